/*
 * Checks that a recorded session, played again, gives the same game frame for frame, and that
 * unusable recordings are refused. RecordScriptedSession drives a real world with scripted pointer
 * input through an InputRecorder and returns the recording; ReplaySession.Play runs it again and
 * reports the first frame whose check differs. The recording holds input frames, starting
 * preferences and one check of the game's state per frame. Tests then replay it from memory or
 * from disk, alter it, or replace it with damaged text.
 */
using System.Numerics;
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Scenario;

[Collection("game")]
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test has its own folder,
    /// removed by Dispose.
    /// </summary>
    readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// A player's session on level 1, recorded: START clicked with the pointer, a drag to the left through
    /// both left gates, a drag back to the right, then the pointer let go; 1 500 frames of 1/60 s. With
    /// <paramref name="pause"/> the player also pauses the run by its button and resumes a second later.
    /// </summary>
    static RunRecording RecordScriptedSession(bool pause = false)
    {
        using var store = PreferenceStore.InMemory();
        store.SetInt(PlayerPrefsManager.COINSKEY, 120);
        using var scope = Prefs.UseOnThisThread(store);
        // A fixed step takes real time out of the recording, so the session does not depend on how
        // fast the machine runs.
        using var recorder = new InputRecorder(new FixedStepClock(1.0 / 60));
        using var world = new World(recorder);
        var options = new MainSceneOptions { LevelIndex = 0, Seed = 5, GiftDay = -1 };
        GameScenes.Register(world, options);
        var script = new ScriptedInput();
        // The recorder sits between script and world: it reads the script and is itself the
        // world's input source. It is attached before any scene loads, so the loading frames are
        // recorded as well.
        recorder.Attach(world, script, options);
        world.InputSource = recorder;
        // Current is static and may still hold a scene from an earlier test; unless cleared, the
        // wait below would end at once with the wrong scene.
        MainScene.Current = null;
        world.Scenes.LoadNow(GameScenes.LoadingSceneIndex);
        Assert.True(world.RunUntil(() => MainScene.Current is not null, 600));
        world.Run(3);

        var d = world.Device;
        var start = ((RectTransform)MainScene.Current!.Hud.StartButton.Transform).GetScreenRect().Center;
        // All script times count from this frame, because the number of frames spent loading is
        // not known beforehand.
        var f = script.Frame;
        script.At(f + 2).Press(start.X, start.Y);
        script.At(f + 4).Release();
        script.At(f + 20).Press(d.ScreenWidth / 2f, 500);
        // Drags 110 to the left in ten steps; the next loop goes back 200 in twenty, ending 90
        // right of the centre.
        for (var i = 1; i <= 10; i++) script.At(f + 20 + i).MoveTo(d.ScreenWidth / 2f - 11 * i, 500);
        for (var i = 1; i <= 20; i++) script.At(f + 400 + i).MoveTo(d.ScreenWidth / 2f - 110 + 10 * i, 500);
        script.At(f + 700).Release();
        if (pause)
        {
            static Vector2 Centre(Button b) => ((RectTransform)b.Transform).GetScreenRect().Center;
            var pauseAt = Centre(MainScene.Current!.Hud.PauseButton);
            var resumeAt = Centre(world.FindComponent<PauseOverlay>()!.ResumeButton!);
            // Pressed at f + 720 and resumed at f + 780: about 60 paused frames, one second at
            // 1/60 s. The pointer was let go at f + 700, so this is a fresh press.
            script.At(f + 720).Press(pauseAt.X, pauseAt.Y);
            script.At(f + 722).Release();
            script.At(f + 780).Press(resumeAt.X, resumeAt.Y);
            script.At(f + 782).Release();
        }
        // The frames already used for loading count towards the total, so the recording is 1500
        // long whatever the loading took.
        world.Run(1500 - script.Frame);
        var recording = recorder.Finish();
        return recording;
    }

    [Fact]
    public void A_recorded_session_replays_to_the_same_game_frame_for_frame_and_from_its_file()
    {
        var recording = RecordScriptedSession();
        Assert.Equal(1500, recording.Frames.Count);
        Assert.Equal(120, recording.Prefs[PlayerPrefsManager.COINSKEY]);
        // The session really played: the squad left the start, grew at the gates and moved across the road.
        Assert.Contains(recording.Checks, c => c.State == (int)GameState.GAME);
        Assert.Contains(recording.Checks, c => c.Runners > 10);
        Assert.Contains(recording.Checks, c => c.X < -2f);

        var replay = ReplaySession.Play(recording);
        Assert.True(replay.Matched, $"differs at frame {replay.FirstMismatch}: {replay.Expected} vs {replay.Actual}");
        Assert.Equal(1500, replay.Frames);
        Assert.Equal(recording.Runs, replay.Runs);

        // The same session goes through its file, to show that saving and loading lose nothing the
        // replay needs.
        var path = Path.Combine(temp.Path, "session.json");
        recording.Save(path);
        var loaded = RunRecording.Load(path, out var error);
        Assert.Null(error);
        var again = ReplaySession.Play(loaded!);
        Assert.True(again.Matched, $"differs at frame {again.FirstMismatch}: {again.Expected} vs {again.Actual}");
    }

    [Fact]
    public void A_session_the_player_paused_and_resumed_replays_frame_for_frame()
    {
        var recording = RecordScriptedSession(pause: true);
        Assert.Equal(1500, recording.Frames.Count);
        // The pause really held: a second of frames in which the running squad did not move.
        var still = 0;
        // Counts neighbouring checks that are equal while the run is on. A moving squad changes
        // its Z from frame to frame, so about 60 equal pairs can only come from the pause; the
        // range leaves room for the frames around the press and release.
        for (var i = 1; i < recording.Checks.Count; i++)
            if (recording.Checks[i].State == (int)GameState.GAME && recording.Checks[i] == recording.Checks[i - 1]) still++;
        Assert.InRange(still, 55, 70);

        var replay = ReplaySession.Play(recording);
        Assert.True(replay.Matched, $"differs at frame {replay.FirstMismatch}: {replay.Expected} vs {replay.Actual}");
        Assert.Equal(recording.Runs, replay.Runs);
    }

    [Fact]
    public void A_replay_names_the_first_frame_whose_game_differs_from_the_recording()
    {
        var recording = RecordScriptedSession();
        // Steer further left from frame 330 on than the player did.
        var changed = -1;
        // Alters the recording in place, and only where the pointer is held (bit 1 of Buttons).
        // The first frame touched is kept, as the replay must match up to there.
        for (var i = 330; i < recording.Frames.Count; i++)
            if ((recording.Frames[i].Buttons & 1) != 0)
            {
                if (changed < 0) changed = i;
                recording.Frames[i].X -= 60;
            }
        Assert.True(changed > 0);
        var replay = ReplaySession.Play(recording);
        Assert.False(replay.Matched);
        // The altered input may take a few frames to show in the squad's position, hence the small
        // window after the change.
        Assert.InRange(replay.FirstMismatch, changed, changed + 5);
        Assert.NotEqual(replay.Expected, replay.Actual);
    }

    [Fact]
    public void An_autoplayed_run_with_the_bot_pressing_the_panels_replays_to_the_same_result()
    {
        using var prefs = Prefs.UseOnThisThread(PreferenceStore.InMemory());
        using var quiet = LogCapture.Silence();
        var reports = HeadlessAutoplay.RunRecorded(new HeadlessAutoplay.Settings { LevelIndex = 2, Seed = 3 }, out var recording);
        var report = Assert.Single(reports);
        Assert.True(report.IsWon, report.ToString());
        // The bot's presses are stored by the control's name, not as a pointer position, so this
        // run covers a different way of replaying input than the scripted sessions.
        Assert.Contains(recording.Frames, f => f.Press == SquadBot.Start);
        var replay = ReplaySession.Play(recording);
        Assert.True(replay.Matched, $"differs at frame {replay.FirstMismatch}: {replay.Expected} vs {replay.Actual}");
        Assert.Equal(reports, replay.Runs);
    }

    [Theory]
    [InlineData("not json at all", "is not a recording")]
    [InlineData("null", "holds no recording")]
    [InlineData("""{"Version":2}""", "version 2")]
    [InlineData("""{"Version":1,"ScreenWidth":540,"ScreenHeight":960,"Frames":[{"Dt":-1}],"Checks":[{"State":0,"Runners":1,"X":0,"Z":0,"Coins":0}]}""", "length of -1")]
    [InlineData("""{"Version":1,"ScreenWidth":540,"ScreenHeight":960,"Frames":[{"Dt":0.016}],"Checks":[]}""", "do not match")]
    [InlineData("""{"Version":1,"ScreenWidth":0,"ScreenHeight":960}""", "screen size")]
    [InlineData("""{"Version":1,"ScreenWidth":540,"ScreenHeight":960,"LevelIndex":99}""", "not a designed level")]
    [InlineData("""{"Version":1,"ScreenWidth":540,"ScreenHeight":960,"Frames":[{"Dt":0.016,"Press":"rm -rf"}],"Checks":[{"State":0,"Runners":1,"X":0,"Z":0,"Coins":0}]}""", "unknown control")]
    public void A_damaged_recording_is_refused_with_one_line(string content, string reason)
    {
        // Each text breaks one rule, from not being JSON at all to a frame without its check or a
        // control name nobody knows. Load must return null with a reason rather than throw, and
        // keep it to one line.
        var path = Path.Combine(temp.Path, "bad.json");
        File.WriteAllText(path, content);
        Assert.Null(RunRecording.Load(path, out var error));
        Assert.Contains(reason, error);
        Assert.DoesNotContain('\n', error!);
    }

    [Fact]
    public void A_recording_too_large_or_missing_is_refused_unread()
    {
        var path = Path.Combine(temp.Path, "huge.json");
        // SetLength gives the file its size without writing any content; one byte over the limit
        // is the smallest size that must be refused.
        using (var f = File.Create(path)) f.SetLength(RunRecording.MaxFileBytes + 1);
        Assert.Null(RunRecording.Load(path, out var error));
        Assert.Contains("larger than", error);
        Assert.Null(RunRecording.Load(Path.Combine(temp.Path, "none.json"), out error));
        Assert.Contains("no recording", error);
    }
}
