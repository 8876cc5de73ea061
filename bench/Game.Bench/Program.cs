using BenchmarkDotNet.Running;
using Game.Bench;

if (args.Length > 0 && args[0] == "--quick") QuickRun.Run(args[1..]);
else if (args.Length > 0 && args[0] == "--reload") ReloadRun.Run(args[1..]);
else BenchmarkSwitcher.FromAssembly(typeof(SquadFrameBench).Assembly).Run(args);
