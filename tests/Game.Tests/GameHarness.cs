using System.Numerics;
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests;

/// <summary>
/// One headless game: a fresh world with the scenes registered, a private in-memory preference store and the
/// static state reset. Steps read like a script: press start, run 3 s, assert 25 runners.
/// </summary>
public sealed class GameHarness : IDisposable
{
    readonly TestWorld test;
    readonly IDisposable prefsScope;
    readonly LogCapture logs;

    /// <param name="language">The device language; Simplified Chinese by default, the language the game's texts were written in.</param>
    public GameHarness(int? levelIndex = null, PreferenceStore? store = null, int seed = 7, bool load = true, double frameSeconds = 1.0 / 60,
        string language = "ChineseSimplified")
    {
        Store = store ?? PreferenceStore.InMemory();
        prefsScope = Prefs.UseOnThisThread(Store);
        logs = new LogCapture();
        test = new TestWorld(frameSeconds);
        test.World.Device.SystemLanguage = language;
        WorldAudio.Use(test.World, Audio);
        GameScenes.Register(World, new MainSceneOptions { LevelIndex = levelIndex, Seed = seed });
        if (load) LoadMain();
    }

    public TestWorld Test => test;
    public World World => test.World;
    public PreferenceStore Store { get; }
    public ScriptedInput Input => test.Input;
    public IReadOnlyList<string> Lines => logs.Texts;
    /// <summary>The world's silent output: the names of the clips started, in order.</summary>
    public SilentAudioBackend Audio { get; } = SilentAudioBackend.Recording();
    public int Played(string clip) => Audio.Played.Count(n => n == clip);
    public MainScene Scene => MainScene.Current ?? throw new InvalidOperationException("Main is not built");

    public SquadController Squad => Scene.Squad;
    public int Runners => Scene.Squad.Transform.ChildCount;

    public void LoadMain()
    {
        World.Scenes.LoadNow(GameScenes.MainSceneIndex);
        World.Step();
    }

    public void Run(int frames) => test.Run(frames);
    public void RunSeconds(double seconds) => test.RunSeconds(seconds);
    public bool RunUntil(Func<bool> condition, double maxSeconds = 120) => test.TryStepUntil(condition, test.FramesIn(maxSeconds));

    public void PressStart()
    {
        Scene.Hud.StartButton.Press();
        World.Step();
    }

    /// <summary>Puts the pointer down at a window point (pixels, origin top left) on the next frame.</summary>
    public void PointerDown(float x, float y) => test.Press(new Vector2(x, y));
    public void PointerMove(float x, float y) => test.MoveTo(new Vector2(x, y));
    public void PointerUp() => test.Release();

    /// <summary>A click with the pointer on the middle of <paramref name="control"/>: pressed on one frame, let go on the next.</summary>
    public void Click(Component control) => test.Click(control);

    public Vector2 ScreenCentre => new(World.Device.ScreenWidth / 2f, World.Device.ScreenHeight / 2f);

    public int LinesContaining(string text)
    {
        return logs.Texts.Count(l => l.Contains(text, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        test.Dispose();
        logs.Dispose();
        prefsScope.Dispose();
    }
}
