/*
 * Checks the life of the framework behind GI: the first touch of an accessor builds the managers
 * in a fixed order, later touches reuse them, and the framework moves when another world becomes
 * current. Start-up is judged by the log lines that begin with ZVFM., compared with StartUpLines.
 * The later tests follow what must not cross from one world to the next, such as event subscribers
 * and posted actions, and what must survive.
 */
using ZelvoFramework;

namespace Framework.Tests.Bootstrap;

[Collection(FrameworkCollection.Name)]
public sealed class GITests : FrameworkTest
{
    /// <summary>
    /// Compared as a whole sequence, so adding, renaming or reordering a manager's start-up line
    /// means changing this list too.
    /// </summary>
    static readonly string[] StartUpLines =
    [
        "ZVFM.ZVFramework Init Start Version: 1.0.7",
        "ZVFM.CoroutineManager init",
        "ZVFM.TimerManager.init",
        "ZVFM.HttpManager init",
        "ZVFM.DialogManager init",
        "ZVFM.AlertManager init",
        "ZVFM.ObjectPoolManager init",
        "ZVFM.SpriteManager init",
        "ZVFM.ConfigReader init",
        "ZVFM.AssetsManager init",
        "ZVFM.ZVFramework Init Completed",
    ];

    [Fact]
    public void The_first_touch_builds_every_manager_in_order_once()
    {
        _ = GI.Assets;
        Assert.Equal(StartUpLines, FrameworkLines());
        Assert.NotNull(World.Find("GCoroutineMono"));
        Assert.Null(World.Find("FMCamera"));

        // Other accessors and an explicit Init must add no line and no second routine object.
        _ = GI.Timer;
        _ = GI.Http;
        GI.Init();
        Assert.Equal(StartUpLines, FrameworkLines());
        Assert.Single(World.RootObjects, o => o.Name == "GCoroutineMono");
    }

    [Fact]
    public void With_the_framework_camera_its_line_comes_after_the_http_client()
    {
        FrameworkConfig.UseFMCamera = true;
        _ = GI.DialogMgr;
        var expected = StartUpLines.ToList();
        // Counting from 0, the HttpManager line is at index 3, so 4 puts the camera right after
        // it.
        expected.Insert(4, "ZVFM.CameraManager init");
        Assert.Equal(expected, FrameworkLines());
        Assert.Same(World.Find("FMCamera"), GI.Camera.SceneObject);
        Assert.Same(World.Scenes.Persistent, GI.Camera.SceneObject.Scene);
    }

    // The language tables of this test host are absent: their load errors go to the SDK channel.
    string[] FrameworkLines() => [.. Logs.Texts.Where(t => t.StartsWith("ZVFM.", StringComparison.Ordinal))];

    [Fact]
    public void Accessors_return_their_singletons_and_the_aliases_agree()
    {
        Assert.Same(RoutineManager.Instance, GI.GRoutine);
        Assert.Same(TimerManager.Instance, GI.Timer);
        Assert.Same(ZelvoFramework.SceneManager.Instance, GI.SceneManager);
        Assert.Same(HttpManager.Instance, GI.Http);
        Assert.Same(GI.Alert, GI.AlertMgr);
        Assert.Same(DialogManager.Instance, GI.DialogMgr);
        Assert.Same(LanguageManager.Instance, GI.Language);
        Assert.Same(ObjectPoolManager.Instance, GI.PoolMgr);
        Assert.Same(SpriteManager.Instance, GI.Sprite);
        Assert.Same(ConfigReader.Instance, GI.Config);
        Assert.Same(AssetsManager.Instance, GI.Assets);
        Assert.Same(GI.Http.GetImageLoder(), GI.Http.GetImageLoder());
    }

    [Fact]
    public void The_audio_manager_is_nothing_until_init_makes_its_object()
    {
        // Reading the accessor does not create the audio object; only Init does, and a second Init
        // must not add another.
        Assert.Null(GI.Audio);
        GI.Init();
        var audio = GI.Audio;
        Assert.NotNull(audio);
        Assert.Same(audio, GI.AudioMgr);
        Assert.Equal("AudioManager", audio!.SceneObject.Name);
        GI.Init();
        Assert.Single(World.RootObjects, o => o.Name == "AudioManager");
    }

    [Fact]
    public void A_manager_that_cannot_start_is_logged_and_the_others_still_start()
    {
        // No world on this thread: the routine host cannot be built.
        var t = new Thread(() => _ = GI.Config);
        t.Start();
        // Joining first makes sure that start-up on the other thread is over before the log is
        // read.
        t.Join();
        var texts = Logs.Texts;
        Assert.Contains(Logs.Lines, l => l.level == LogLevel.Error && l.text.StartsWith("ZVFM.GI.Init.RoutineManager.error"));
        // One manager failing must not stop the rest: the lines of the others are all required,
        // and the completion line still comes last.
        foreach (var line in StartUpLines.Where(l => l != "ZVFM.CoroutineManager init"))
            Assert.Contains(line, texts);
        Assert.Equal("ZVFM.ZVFramework Init Completed", texts[^1]);
    }

    [Fact]
    public void A_second_world_gets_a_clean_framework_and_the_first_keeps_nothing_of_it()
    {
        var routines = GI.GRoutine;
        new SceneObject("GameLoader").AddComponent<GameLoader>();
        var game = new SceneObject("GameThing");
        // An ordinary game object that survives scene loads, used at the end to show that clean-up
        // removes only the framework's own objects.
        World.KeepAcrossLoads(game);
        var released = 0;
        // The event is static, so the handler is taken off again in the finally block; otherwise
        // it would go on counting in later tests.
        GI.Released += OnReleased;
        void OnReleased() => released++;
        try
        {
            // Throws if it is ever called, so a subscriber carried over into the second world
            // would show up in the log.
            FrameworkEvent.MonoUpdate += Stale;
            using (var second = new World(new FixedStepClock(1.0 / 60)))
            {
                Logs.Clear();
                var again = GI.GRoutine;
                Assert.NotSame(routines, again);
                Assert.Same(second, GI.BoundWorld);
                // Moving to the second world releases the framework once; disposing that world
                // releases it again, which makes the 2 checked further down.
                Assert.Equal(1, released);
                Assert.Contains("ZVFM.ZVFramework Init Start Version: 1.0.7", Logs.Texts);
                Assert.Same(second, again.GetRunObject().World);
                Assert.NotNull(second.Find("GCoroutineMono"));
                var heard = 0;
                FrameworkEvent.MonoUpdate += () => heard++;
                new SceneObject("GameLoader").AddComponent<GameLoader>();
                second.Run(1);
                Assert.Equal(1, heard); // the subscriber of the first world was let go
                Assert.DoesNotContain(Logs.Texts, t => t.Contains("a world that is gone"));
            }
            // Its world gone, the framework holds nothing; the first world starts a fresh one on its next touch.
            Assert.Null(GI.BoundWorld);
            Assert.Equal(2, released);
            // The framework binds to the current world, so the first one has to be made current
            // before GI is touched again.
            World.MakeCurrent();
            Assert.Same(World, GI.GRoutine.GetRunObject().World);
            World.Step();
            Assert.Single(World.RootObjects, o => o.Name == "GCoroutineMono");
            Assert.DoesNotContain(World.RootObjects, o => o.Name is "GameLoader" or "AudioManager");
            Assert.False(game.IsDestroyed); // what is not the framework's stays
        }
        finally { GI.Released -= OnReleased; }

        static void Stale() => throw new InvalidOperationException("a subscriber of a world that is gone ran");
    }

    [Fact]
    public void Actions_posted_for_a_framework_that_was_let_go_do_not_run()
    {
        var ran = 0;
        GI.GRoutine.ExecuteOnMainThread(() => ran++);
        // Touching GI here is what makes the framework leave the first world, and the action
        // waiting there is dropped with it. The new world is disposed at once.
        using (new World(new FixedStepClock(1.0 / 60))) _ = GI.GRoutine; // the framework moves to another world
        World.MakeCurrent();
        World.Run(2);
        Assert.Equal(0, ran);
        // Posting again after the return shows that the queue works and that only the old action
        // was lost.
        GI.GRoutine.ExecuteOnMainThread(() => ran++);
        World.Run(1);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Actions_posted_before_start_up_run_once_the_framework_has_a_world()
    {
        var ran = new List<int>();
        // Records the thread it runs on, because it is posted from one thread and has to run on
        // the one that steps the world.
        var t = new Thread(() => RoutineHost.ExecuteOnMainThread(() => ran.Add(Environment.CurrentManagedThreadId)));
        t.Start();
        t.Join();
        // Neither a step without a framework nor Start itself may run the action; it runs in the
        // first step after Start.
        World.Step();
        Assert.Empty(ran);
        GI.Start();
        Assert.Empty(ran);
        World.Step();
        Assert.Equal([Environment.CurrentManagedThreadId], ran);
    }

    [Fact]
    public void The_scene_wrapper_loads_by_name_and_names_the_active_scene()
    {
        World.Scenes.Add("Loading", _ => new SceneObject("spinner"));
        World.Scenes.Add("Main", _ => new SceneObject("road"));
        World.Scenes.LoadNow("Loading");
        Assert.Equal("Loading", GI.SceneManager.GetCurSceneName());

        GI.SceneManager.LoadScene("Main");
        // A load by name takes effect in the next step, not inside the call.
        World.Step();
        Assert.Equal("Main", GI.SceneManager.GetCurSceneName());

        var op = GI.SceneManager.LoadSceneAsync("Loading")!;
        StepUntil(() => op.IsDone);
        Assert.Equal("Loading", GI.SceneManager.GetCurSceneName());

        // An unknown scene must not throw: the asynchronous call returns null, and the direct one
        // leaves an error in the log.
        Assert.Null(GI.SceneManager.LoadSceneAsync("Nowhere"));
        GI.SceneManager.LoadScene("Nowhere");
        Assert.Contains(Logs.Texts, t => t.StartsWith("ZVFM.SceneManager.LoadScene.error"));
    }

    [Fact]
    public async Task Skipping_the_splash_screen_is_a_background_task_that_ends()
    {
        // WaitAsync throws once the five seconds are over, so a task that never ends fails the
        // test instead of hanging the run.
        await SkipSplashScreen.Skip().WaitAsync(TimeSpan.FromSeconds(5));
    }
}
