using BenchmarkDotNet.Running;
using Game.Bench;

if (args.Length > 0 && args[0] == "--quick") QuickRun.Run(args[1..]);
else if (args.Length > 0 && args[0] == "--reload") ReloadRun.Run(args[1..]);
// Worlds made and disposed one after another: the heap must not grow with their number.
else if (args.Length == 2 && args[0] == "--worlds" && int.TryParse(args[1], out var worlds) && worlds > 0)
    return WorldsInTurn.Run(worlds, Console.Out);
// A run of many autoplayed levels is measured once, not by BenchmarkDotNet: it takes minutes.
else if (args.Length is 2 or 4 && args[0] == "--memory-runs" && int.TryParse(args[1], out var runs) && runs > 0)
{
    // "--level N" plays designed level N every run.
    int? level = args.Length == 4 && args[2] == "--level" && int.TryParse(args[3], out var n) && n >= 1 ? n - 1 : null;
    return MemoryOverRuns.Run(runs, Console.Out, level);
}
else BenchmarkSwitcher.FromAssembly(typeof(SquadFrameBench).Assembly).Run(args);
return 0;
