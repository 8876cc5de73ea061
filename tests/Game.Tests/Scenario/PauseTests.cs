/*
 * Checks that a paused game freezes completely, still draws its overlay, and goes on from the very
 * state it stopped in. Snapshot turns the world into text, so two moments, or two separate runs,
 * can be compared as strings. PlayTo brings a game to a chosen moment and PlayAndSnapshot runs it
 * on from there, with or without a pause in between. The other tests cover sound, the framework's
 * pause and quit events, the pause button and keys, and a pause caused by losing focus.
 */
using System.Globalization;
using System.Text;
using Crowdrun.Content;
using Kiln;
using Ostrand;
using ZelvoFramework;

namespace Game.Tests.Scenario;

[Collection("game")]
public sealed class PauseTests
{
    /// <summary>Counts the frames drawn and draws the interface of the last one into a recorder.</summary>
    sealed class CountingRenderer : IFrameRenderer
    {
        public int Frames;
        public readonly RecordingUiBackend Ui = new();

        public void Render(World world)
        {
            Frames++;
            Ui.Draw(world);
        }
    }

    /// <summary>Everything that moves: every object's place, every particle, the clocks and the coins.</summary>
    static string Snapshot(World world)
    {
        // Any difference in the text means something moved, so a value left out here is one the
        // pause tests cannot notice changing.
        var sb = new StringBuilder();
        void Walk(Transform t)
        {
            sb.Append(t.SceneObject.Name).Append(' ').Append(t.Position).Append(' ').Append(t.Rotation).Append('\n');
            foreach (var c in t.Children) Walk(c);
        }
        foreach (var root in world.RootObjects) Walk(root.Transform);
        // One buffer serves all the effects; only the first n entries belong to the effect just
        // read, the rest are left over from earlier ones.
        var buffer = new Particle[4096];
        foreach (var effect in world.FindComponents<ParticleEffect>(includeInactive: true))
        {
            var n = effect.GetParticles(buffer);
            for (var i = 0; i < n; i++) sb.Append(buffer[i].Position).Append(';');
        }
        sb.Append(CultureInfo.InvariantCulture, $"\nt={world.Time.Time} u={world.Time.UnscaledTime} coins={UIManager.COINS} state={UIManager.gameState}");
        return sb.ToString();
    }

    /// <summary>
    /// Recognises a coin by its drawing call: a rounded shape with strong red, green near 0.8 and
    /// little blue. A change to the coin's colour must be matched here, or the count below falls
    /// short.
    /// </summary>
    static bool IsCoinFace(UiCall c) => c.Op == "rounded" && c.Color.R > 0.9f && c.Color.G is > 0.75f and < 0.85f && c.Color.B < 0.25f;

    public enum Moment { Running, CoinsInFlight }

    /// <summary>
    /// Both moments are chosen so that something is in motion; a still scene would pass the pause
    /// test without proving anything.
    /// </summary>
    static void PlayTo(GameHarness game, Moment moment)
    {
        if (moment == Moment.Running)
        {
            game.PressStart();
            game.RunSeconds(1.5);
            return;
        }
        game.Scene.Hud.CoinFlight.PlayControlledParticles(Utils.GetScreenCenter(), game.Scene.Hud.LevelCompleteCoinImage, 40);
        game.RunSeconds(1.2); // past the burst: the coins are on their way to the counter
    }

    static string PlayAndSnapshot(Moment moment, int framesAfter, Action<GameHarness>? inBetween)
    {
        using var game = new GameHarness(levelIndex: 0);
        PlayTo(game, moment);
        inBetween?.Invoke(game);
        game.Run(framesAfter);
        // Guards the choice of frames: if the coins had already landed, the comparison would no
        // longer cover particles in flight.
        if (moment == Moment.CoinsInFlight) Assert.True(game.Scene.Hud.CoinFlight.particles!.ParticleCount > 0);
        return Snapshot(game.World);
    }

    [Theory]
    [InlineData(Moment.Running)]
    [InlineData(Moment.CoinsInFlight)]
    public void A_paused_game_stands_still_draws_its_overlay_and_resumes_exactly_where_it_stopped(Moment moment)
    {
        var unpaused = PlayAndSnapshot(moment, 40, null);

        // 39 frames here and one run inside the callback make the same 40 as the unpaused game, so
        // the 60 paused frames must leave no trace in the final snapshot.
        var resumed = PlayAndSnapshot(moment, 39, game =>
        {
            var overlay = game.World.FindComponent<PauseOverlay>()!;
            var renderer = new CountingRenderer();
            game.World.Renderer = renderer;
            var before = Snapshot(game.World);
            Assert.False(overlay.IsShown);
            Assert.DoesNotContain(PauseOverlay.Title, renderer.Ui.Draw(game.World).TextDrawn());
            if (moment == Moment.CoinsInFlight) // the game's gold coins, drawn by the interface pass
                Assert.True(renderer.Ui.Calls.Count(IsCoinFace) >= game.Scene.Hud.CoinFlight.particles!.ParticleCount);

            game.World.SetPaused(true);
            game.Input.Next().Press(game.ScreenCentre.X, game.ScreenCentre.Y); // input while paused is not seen
            game.Run(60);
            Assert.Equal(before, Snapshot(game.World));
            // The world stood still, yet it was rendered on each of the 60 frames, which is what
            // keeps the overlay on screen.
            Assert.Equal(60, renderer.Frames);
            Assert.True(overlay.IsShown);
            Assert.Contains(PauseOverlay.Title, renderer.Ui.TextDrawn());

            game.World.SetPaused(false);
            Assert.False(overlay.IsShown);
            // Detaches the recorder; only the state of the world matters from here on.
            game.World.Renderer = null;
            game.Run(1); // the 40th frame after the moment
            Assert.NotEqual(before, Snapshot(game.World)); // it was moving: standing still above meant something
        });

        Assert.Equal(unpaused, resumed);
    }

    [Fact]
    public void Sounds_hold_while_paused_and_the_framework_hears_the_pause_and_the_quit()
    {
        using var game = new GameHarness(levelIndex: 0);
        new SceneObject("GameLoader").AddComponent<GameLoader>();
        var heard = new List<string>();
        FrameworkEvent.MonoApplicationPause += p => heard.Add(p ? "pause" : "resume");
        FrameworkEvent.MonoApplicationQuit += () => heard.Add("quit");

        var samples = new float[44100 * 4];
        var music = new SceneObject("Music").AddComponent<AudioSource>();
        music.Clip = new AudioClip("tone", samples, 44100);
        music.Loop = true;
        music.Play();
        var held = new SceneObject("Held").AddComponent<AudioSource>();
        held.Clip = music.Clip;
        held.Play();
        // Without this second source, a resume that simply started everything again would go
        // unnoticed.
        held.Pause(); // paused by the game itself: the resume leaves it paused
        game.Run(30);
        var at = music.Time;
        // 30 frames of 1/60 s make about 0.5 s of playback, so the position held below is not
        // simply the start.
        Assert.True(at > 0.4f);

        game.World.SetPaused(true);
        game.Run(60);
        Assert.True(music.IsPaused);
        Assert.False(music.IsPlaying);
        Assert.Equal(at, music.Time);

        game.World.SetPaused(false);
        Assert.True(music.IsPlaying);
        Assert.True(held.IsPaused);
        game.Run(6);
        // 6 frames of 1/60 s are 0.1 s: playback continues from the held position and does not
        // skip over the paused time.
        Assert.Equal(at + 0.1f, music.Time, 3);

        game.World.Quit();
        Assert.Equal(["pause", "resume", "quit"], heard);
    }

    /// <summary>
    /// Press and release fall in separate frames, so the game sees the key go down and then up. It
    /// works during a pause too, since a paused world still steps and reads keys.
    /// </summary>
    static void Tap(GameHarness game, Key key)
    {
        game.Input.Next().KeyDown(key);
        game.World.Step();
        game.Input.Next().KeyUp(key);
        game.World.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_run_pauses_under_the_overlay_until_resume_and_nothing_below_takes_the_pointer(bool keys)
    {
        using var game = new GameHarness(levelIndex: 0);
        game.PressStart();
        game.RunSeconds(1);
        var overlay = game.World.FindComponent<PauseOverlay>()!;
        var resume = overlay.ResumeButton!;
        Assert.False(resume.SceneObject.ActiveInHierarchy);

        // Both ways in and out are covered: P then Escape on the keyboard, or the pause button
        // then the resume button.
        if (keys) Tap(game, Key.P);
        else game.Click(game.Scene.Hud.PauseButton);
        Assert.True(game.World.IsPaused);
        Assert.True(overlay.IsShown && overlay.IsPausedByPlayer);
        Assert.True(resume.SceneObject.ActiveInHierarchy);
        var before = Snapshot(game.World);

        // A drag across the road and a press where the pause button sits reach nothing under the overlay.
        var pauseAt = ((RectTransform)game.Scene.Hud.PauseButton.Transform).GetScreenRect().Center;
        // The overlay's dimming layer is the topmost hit even right over the pause button, so it
        // takes the pointer before anything below can.
        Assert.Equal("Dim", UiEventSystem.Of(game.World).Raycast(pauseAt)?.SceneObject.Name);
        game.PointerDown(100, 500);
        game.PointerMove(400, 500);
        game.PointerUp();
        game.Run(30);
        Assert.True(game.World.IsPaused);
        Assert.Equal(before, Snapshot(game.World));

        if (keys) Tap(game, Key.Escape);
        else game.Click(resume);
        Assert.False(game.World.IsPaused);
        Assert.False(overlay.IsShown);
        // Measured after the resume, so that the advance shows the run itself going on and not
        // merely the pause flag being cleared.
        var z = game.Squad.Transform.Position.Z;
        game.Run(10);
        Assert.True(game.Squad.Transform.Position.Z > z);
        Assert.Equal(GameState.GAME, UIManager.gameState);
    }

    [Fact]
    public void A_pause_for_lost_focus_shows_how_to_go_on_not_resume()
    {
        using var game = new GameHarness(levelIndex: 0);
        game.PressStart();
        // Losing focus pauses by itself, without the player's flag. The resume button stays hidden
        // because coming back to the foreground is what ends this pause.
        game.World.SetInBackground(true);
        game.Run(1);
        var overlay = game.World.FindComponent<PauseOverlay>()!;
        Assert.True(overlay.IsShown);
        Assert.False(overlay.IsPausedByPlayer);
        Assert.False(overlay.ResumeButton!.SceneObject.ActiveInHierarchy);
        game.World.SetInBackground(false);
        Assert.False(overlay.IsShown);
    }
}
