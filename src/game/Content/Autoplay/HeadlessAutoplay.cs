using Kiln;
using Ostrand;

namespace Crowdrun.Content;

/// <summary>
/// Runs the game with no window and the bot at the controls: one designed level when one is named, otherwise
/// from the stored level up to the last designed one (stopping at a lost run). One report per run.
/// </summary>
public static class HeadlessAutoplay
{
    public const double FrameSeconds = 1.0 / 60;
    /// <summary>A run that takes longer than this in game time is cut short.</summary>
    public const double RunLimitSeconds = 300;

    public sealed record Settings
    {
        public int? LevelIndex { get; init; }
        /// <summary>A level from a level file, played instead of the designed ones (once unless <see cref="Runs"/> says).</summary>
        public LevelDesign? Level { get; init; }
        public int? MaxFrames { get; init; }
        public int? Seed { get; init; } = 1;
        /// <summary>Runners every run starts with (<c>--crowd</c>); null: the level's own start.</summary>
        public int? Crowd { get; init; }
        /// <summary>Runs to play (a named level again and again); null plays the named level once, or up to the last designed level.</summary>
        public int? Runs { get; init; }
        /// <summary>Random gate pairs show the worst draw for the squad that meets them.</summary>
        public bool WorstDraws { get; init; }
        /// <summary>False: the bot presses the controls but never steers.</summary>
        public bool Steer { get; init; } = true;
        /// <summary>Physics solves a large crowd's bodies on several cores, as the game's window does.</summary>
        public bool SpreadOverCores { get; init; }
        /// <summary>Called after every frame (a designer's sampler, a memory probe).</summary>
        public Action<World>? AfterFrame { get; init; }
        /// <summary>Gives the world its publisher side (server and native library); what it returns lives as long as the run.</summary>
        public Func<World, IDisposable?>? Connect { get; init; }
    }

    /// <summary>Plays the runs in a fresh world on this thread; the preference store in use is <see cref="Prefs.Store"/>.</summary>
    public static List<RunReport> Run(Settings settings, Action<RunReport>? onReport = null) => Run(settings, onReport, out _, record: false);

    /// <summary>As <see cref="Run(Settings, Action{RunReport}?)"/>, writing the session's input down as it plays.</summary>
    public static List<RunReport> RunRecorded(Settings settings, out RunRecording recording, Action<RunReport>? onReport = null)
    {
        var reports = Run(settings, onReport, out var made, record: true);
        recording = made!;
        return reports;
    }

    static List<RunReport> Run(Settings settings, Action<RunReport>? onReport, out RunRecording? recording, bool record)
    {
        recording = null;
        using var inputs = record ? new InputRecorder(new FixedStepClock(FrameSeconds)) : null;
        using var world = new World(inputs is not null ? inputs : new FixedStepClock(FrameSeconds));
        world.Physics.SpreadOverCores = settings.SpreadOverCores;
        using var publisher = settings.Connect?.Invoke(world);
        var options = new MainSceneOptions
        {
            LevelIndex = settings.LevelIndex, Level = settings.Level, Seed = settings.Seed, WorstDraws = settings.WorstDraws, Crowd = settings.Crowd,
            // A recorded session pins the gift's day, so that its replay on another day meets the same gift.
            GiftDay = record ? DailyGift.DayNumber(DateTime.Now) : null,
        };
        GameScenes.Register(world, options);
        IInputSource bot = new SquadBot(world) { Steers = settings.Steer };
        inputs?.Attach(world, bot, options);
        world.InputSource = inputs is not null ? inputs : bot;
        using var recorder = new RunRecorder(world);
        if (onReport is not null) recorder.RunFinished += onReport;

        var wanted = settings.Runs ?? (settings.LevelIndex is not null || settings.Level is not null ? 1
            : Math.Max(1, LevelCatalog.Levels.Length - PlayerPrefsManager.GetLevel()));
        world.Scenes.LoadNow(GameScenes.LoadingSceneIndex);

        var frames = 0;
        var runFrames = 0;
        var limit = (int)(RunLimitSeconds / FrameSeconds);
        while (recorder.Reports.Count < wanted && !world.QuitRequested)
        {
            if (settings.MaxFrames is { } max && frames >= max) break;
            world.KeepPaceWithOutsideWork(FrameSeconds);
            world.Step();
            settings.AfterFrame?.Invoke(world);
            frames++;
            runFrames = recorder.InRun ? runFrames + 1 : 0;
            if (runFrames > limit) recorder.Flush();
            if (recorder.Reports.Count > 0 && !recorder.Reports[^1].IsWon && settings.LevelIndex is null && settings.Level is null && settings.Runs is null) break;
        }
        recorder.Flush();
        var reports = recorder.Reports.ToList();
        recording = inputs?.Finish();
        return reports;
    }
}
