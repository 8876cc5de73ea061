using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Game.Bench.SquadFrameBench).Assembly).Run(args);
