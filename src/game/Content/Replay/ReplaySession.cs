using Kiln;
using Ostrand;

namespace Crowdrun.Content;

/// <summary>What a replay found: how far it matched the recording, and the runs it played.</summary>
public sealed record ReplayResult(int Frames, int FirstMismatch, FrameCheck? Expected, FrameCheck? Actual, List<RunReport> Runs, bool RunsMatch)
{
    public bool Matched => FirstMismatch < 0 && RunsMatch;
}

/// <summary>
/// Plays a recording again in a fresh world with no window, on its own in-memory copy of the stored values it
/// started from (the player's saves are never touched), comparing the game with the recording after every frame.
/// </summary>
public static class ReplaySession
{
    public static ReplayResult Play(RunRecording recording, bool stopAtMismatch = true)
    {
        using var store = PreferenceStore.InMemory();
        RecordedPrefs.Write(store, recording.Prefs);
        using var scope = Prefs.UseOnThisThread(store);
        var player = new RecordedInput(recording);
        using var world = new World(player);
        player.World = world;
        world.InputSource = player;
        world.Device.ScreenWidth = recording.ScreenWidth;
        world.Device.ScreenHeight = recording.ScreenHeight;
        GameScenes.Register(world, new MainSceneOptions
        {
            LevelIndex = recording.LevelIndex,
            Seed = recording.Seed,
            WorstDraws = recording.WorstDraws,
            StartScreen = recording.StartScreen,
            Crowd = recording.Crowd,
            // A recording made before the gift met none.
            GiftDay = recording.GiftDay ?? -1,
        });
        using var runs = new RunRecorder(world);
        world.Scenes.LoadNow(GameScenes.LoadingSceneIndex);

        SquadController? squad = null;
        var mismatch = -1;
        FrameCheck? expected = null, actual = null;
        while (!player.Finished && !world.QuitRequested)
        {
            var frame = player.Played;
            world.Step();
            var check = InputRecorder.Check(world, ref squad);
            if (mismatch < 0 && check != recording.Checks[frame])
            {
                mismatch = frame;
                expected = recording.Checks[frame];
                actual = check;
                if (stopAtMismatch) break;
            }
        }
        runs.Flush();
        var played = runs.Reports.ToList();
        var runsMatch = played.SequenceEqual(recording.Runs);
        return new ReplayResult(player.Played, mismatch, expected, actual, played, runsMatch);
    }
}
