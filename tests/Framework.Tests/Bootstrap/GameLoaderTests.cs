/*
 * Checks that the loader component turns the engine's frame, pause and quit hooks into the static
 * FrameworkEvent events, once per hook even when two loaders exist. The constructor subscribes
 * handlers that append a word to the shared heard list; a test then makes a loader, drives the
 * simulated World with Step, Run, SetPaused or Quit, and asserts on the order or count of the
 * words. The handlers must be in place before a loader is made, or early events would be missed.
 */
using ZelvoFramework;

namespace Framework.Tests.Bootstrap;

[Collection(FrameworkCollection.Name)]
public sealed class GameLoaderTests : FrameworkTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this list starts empty every
    /// time.
    /// </summary>
    readonly List<string> heard = [];

    public GameLoaderTests()
    {
        FrameworkEvent.MonoUpdate += () => heard.Add("update");
        FrameworkEvent.MonoFixedUpdate += () => heard.Add("fixed");
        FrameworkEvent.MonoLateUpdate += () => heard.Add("late");
        FrameworkEvent.MonoApplicationPause += p => heard.Add("pause " + p);
        FrameworkEvent.MonoApplicationQuit += () => heard.Add("quit");
    }

    GameLoader MakeLoader() => new SceneObject("GameLoader").AddComponent<GameLoader>();

    [Fact]
    public void Creating_the_loader_starts_the_framework_and_makes_the_audio_object()
    {
        var loader = MakeLoader();
        // Last takes the newest line with this prefix, so the completed message must also be the
        // final one the framework logs while starting.
        Assert.Equal("ZVFM.ZVFramework Init Completed", Logs.Texts.Last(t => t.StartsWith("ZVFM.ZVFramework")));
        Assert.NotNull(World.Find("AudioManager"));
        Assert.NotNull(GI.Audio);
        Assert.Same(World.Scenes.Persistent, loader.SceneObject.Scene);
    }

    [Fact]
    public void Frame_hooks_become_events_in_frame_order()
    {
        MakeLoader();
        // The fixed step equals the frame length here, so three frames give three fixed, update,
        // late groups.
        World.Time.FixedDeltaTime = 1f / 60;
        World.Run(3);
        Assert.Equal(["fixed", "update", "late", "fixed", "update", "late", "fixed", "update", "late"], heard);
    }

    [Fact]
    public void A_fixed_step_shorter_than_the_frame_raises_several_fixed_events_per_frame()
    {
        MakeLoader();
        // A frame lasts 1/60 s, so a step of 1/180 s fits in three times, while update still comes
        // once.
        World.Time.FixedDeltaTime = 1f / 180;
        World.Step();
        Assert.Equal(3, heard.Count(h => h == "fixed"));
        Assert.Equal(1, heard.Count(h => h == "update"));
    }

    [Fact]
    public void Pause_and_resume_raise_true_then_false_and_quit_raises_once()
    {
        MakeLoader();
        World.SetPaused(true);
        World.SetPaused(false);
        World.Quit();
        // The second Quit must add no word to the list.
        World.Quit();
        Assert.Equal(["pause True", "pause False", "quit"], heard);
    }

    [Fact]
    public void The_loader_survives_scene_loads_and_keeps_raising()
    {
        World.Scenes.Add("A", _ => { });
        World.Scenes.Add("B", _ => { });
        World.Scenes.LoadNow("A");
        MakeLoader();
        World.Scenes.Load("B");
        World.Run(2);
        Assert.NotNull(World.Find("GameLoader"));
        Assert.NotNull(World.Find("GCoroutineMono"));
        Assert.NotNull(World.Find("AudioManager"));
        Assert.Equal(2, heard.Count(h => h == "update"));
    }

    [Fact]
    public void A_second_loader_raises_nothing_twice_and_makes_no_second_audio_object()
    {
        MakeLoader();
        MakeLoader();
        World.Step();
        World.SetPaused(true);
        World.Quit();
        Assert.Equal(1, heard.Count(h => h == "update"));
        Assert.Equal(1, heard.Count(h => h == "late"));
        Assert.Equal(1, heard.Count(h => h == "pause True"));
        Assert.Equal(1, heard.Count(h => h == "quit"));
        Assert.Single(World.RootObjects, o => o.Name == "AudioManager");
        Assert.Single(Logs.Texts, t => t == "ZVFM.ZVFramework Init Completed");
    }

    [Fact]
    public void When_the_first_loader_is_gone_the_second_one_takes_over()
    {
        var first = MakeLoader();
        MakeLoader();
        SceneObject.Destroy(first.SceneObject);
        // This step lets the destruction and the hand-over happen. Whatever it raises is cleared,
        // so the two updates counted below come from the two frames after it.
        World.Step();
        heard.Clear();
        World.Run(2);
        Assert.Equal(2, heard.Count(h => h == "update"));
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_and_the_others_still_hear_the_event()
    {
        // The throwing handler sits between the constructor's handler and the counter. A plain
        // multicast invoke stops at the first exception, so the counter reaching 2 shows that
        // handlers are called one by one.
        FrameworkEvent.MonoUpdate += () => throw new InvalidOperationException("subscriber bug");
        var after = 0;
        FrameworkEvent.MonoUpdate += () => after++;
        FrameworkEvent.MonoApplicationPause += _ => throw new InvalidOperationException("pause bug");
        MakeLoader();
        World.Run(2);
        World.SetPaused(true);
        Assert.Equal(2, after);
        Assert.Equal(2, heard.Count(h => h == "update"));
        Assert.Contains("pause True", heard);
        Assert.Equal(2, Logs.Lines.Count(l => l.level == LogLevel.Error && l.text.Contains("subscriber bug")));
        Assert.Contains(Logs.Lines, l => l.level == LogLevel.Error && l.text.Contains("pause bug"));
    }

    [Fact]
    public void Unsubscribed_handlers_hear_nothing_and_no_subscriber_is_fine()
    {
        // Drops the constructor's handlers too, so that after Handler is removed the events really
        // have no subscriber.
        FrameworkEvent.ResetForTests();
        var n = 0;
        void Handler() => n++;
        FrameworkEvent.MonoUpdate += Handler;
        MakeLoader();
        World.Step();
        FrameworkEvent.MonoUpdate -= Handler;
        World.Run(2);
        World.SetPaused(true);
        World.Quit();
        Assert.Equal(1, n);
    }
}
