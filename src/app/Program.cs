using Crowdrun.Cli;
using Crowdrun.Headless;
using Kiln;

var options = AppOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"Crowdrun: {error}");
    return 2;
}
if (options.Help)
{
    Console.Write(AppOptions.Usage);
    return 0;
}
// Every line goes to the profile's log file; the console shows warnings and errors unless asked for all.
Log.ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;
if (options.ReplayPath is not null) return Crowdrun.Replay.ReplayCommand.Run(options, Console.Out);
if (options.CheckLevelsDir is not null) return Crowdrun.Levels.CheckLevelsCommand.Run(options, Console.Out);
if (options.BalancePath is not null) return Crowdrun.Balance.BalanceCommand.Run(options, Console.Out);
if (options.Headless && options.Autoplay) return Crowdrun.Autoplay.AutoplayCommand.Run(options, Console.Out);
if (options.Headless) return HeadlessRunner.Run(options, Console.Out);

// Methods the last start compiled are compiled again on spare cores while this one opens its window.
StartupJit.Start(options);
if (options.Demo) return Crowdrun.Demo.DemoWindow.Run(options);
if (options.UiGallery) return Crowdrun.Gallery.GalleryWindow.Run(options);
return Crowdrun.Window.GameWindow.Run(options);
