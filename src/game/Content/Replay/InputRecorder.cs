using System.Numerics;
using Kiln;
using Ostrand;

namespace Crowdrun.Content;

/// <summary>
/// Sits between a world and its clock and input, and writes down every simulated frame: its length, the input
/// the frame started with, and a check of the game once the frame is done. A paused frame simulates nothing
/// and is not written.
/// </summary>
public sealed class InputRecorder : IClock, IInputSource, IDisposable
{
    readonly IClock clock;
    IInputSource? input;
    World? world;
    RunRecorder? runs;
    double lastDt;
    bool polled;
    string? pressed;
    bool full;
    SquadController? squad;

    public InputRecorder(IClock clock) => this.clock = clock;

    public RunRecording Recording { get; } = new();

    /// <summary>
    /// Starts recording <paramref name="world"/>, whose input comes from <paramref name="source"/>; the stored
    /// values the game starts from are read now.
    /// </summary>
    public void Attach(World world, IInputSource? source, MainSceneOptions options)
    {
        this.world = world;
        input = source;
        Recording.LevelIndex = options.LevelIndex;
        Recording.Seed = options.Seed ?? 0;
        Recording.WorstDraws = options.WorstDraws;
        Recording.StartScreen = options.StartScreen;
        Recording.Crowd = options.Crowd;
        Recording.GiftDay = options.GiftDay;
        Recording.ScreenWidth = world.Device.ScreenWidth;
        Recording.ScreenHeight = world.Device.ScreenHeight;
        Recording.Prefs = RecordedPrefs.Read();
        runs = new RunRecorder(world);
        world.FrameEnded += FrameEnded;
        if (source is SquadBot bot) bot.ControlPressed += control => pressed = control;
    }

    public double RealSeconds => clock.RealSeconds;

    public double NextFrameSeconds() => lastDt = clock.NextFrameSeconds();

    public void Poll(InputState state)
    {
        input?.Poll(state);
        if (Recording.Frames.Count >= RunRecording.MaxFrames)
        {
            if (!full)
            {
                Log.Warning($"InputRecorder: the recording stops at {RunRecording.MaxFrames} frames");
                // The results are those of the recorded frames: a run going on is written as unfinished.
                CloseRuns();
            }
            full = true;
            return;
        }
        polled = true;
        var d = world!.Device;
        var buttons = 0;
        for (var b = 0; b < 3; b++) if (state.GetButton(b)) buttons |= 1 << b;
        Recording.Frames.Add(new FrameInput
        {
            Dt = lastDt,
            X = state.PointerPosition.X,
            Y = state.PointerPosition.Y,
            Buttons = buttons,
            Keys = HeldKeys(state),
            Scroll = state.ScrollDelta,
            Width = d.ScreenWidth,
            Height = d.ScreenHeight,
            Press = pressed,
        });
        pressed = null;
    }

    static int[]? HeldKeys(InputState state)
    {
        List<int>? held = null;
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None && state.GetKey(key)) (held ??= []).Add((int)key);
        return held?.ToArray();
    }

    void FrameEnded()
    {
        if (!polled) return;
        polled = false;
        Recording.Checks.Add(Check(world!, ref squad));
    }

    /// <summary>What a replay compares after each frame.</summary>
    public static FrameCheck Check(World world, ref SquadController? squad)
    {
        if (!squad.Exists()) squad = world.FindComponent<SquadController>();
        var p = squad?.Transform.Position ?? Vector3.Zero;
        return new FrameCheck((int)UIManager.gameState, squad?.Transform.ChildCount ?? 0, p.X, p.Z, UIManager.COINS);
    }

    /// <summary>Ends the recording: a run still going is written as unfinished.</summary>
    public RunRecording Finish()
    {
        CloseRuns();
        return Recording;
    }

    void CloseRuns()
    {
        if (runs is null) return;
        runs.Flush();
        Recording.Runs = [.. runs.Reports];
        runs.Dispose();
        runs = null;
    }

    public void Dispose()
    {
        if (world is not null) world.FrameEnded -= FrameEnded;
        runs?.Dispose();
    }
}
