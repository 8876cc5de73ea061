using System.Numerics;
using Kiln;

namespace Crowdrun.Content;

/// <summary>
/// Shows "PAUSED" over the frozen game while the application is paused (the window lost focus, or a pause
/// was asked for), and hides it on resume. It sits above every other canvas. A pause the player asked for
/// (the run's pause button, <see cref="PauseByPlayer"/>) shows RESUME and takes the pointer; any other pause
/// shows how to go on and takes nothing.
/// </summary>
public sealed class PauseOverlay : Component
{
    public static string Title => GameTexts.Paused;
    public static string Hint => GameTexts.PausedHint;

    SceneObject? panel;
    PanelGroup? group;
    SceneObject? hint;

    public bool IsShown => panel is { ActiveSelf: true };
    public Button? ResumeButton { get; private set; }
    /// <summary>True while the player's own pause holds (RESUME shows).</summary>
    public bool IsPausedByPlayer => World.IsPaused && World.IsInterfaceLiveWhilePaused;

    /// <summary>The world's one overlay, made on first use; it survives scene loads, so every scene has it.</summary>
    public static PauseOverlay Ensure(World world)
    {
        if (world.FindComponent<PauseOverlay>() is { } existing) return existing;
        var overlay = Build();
        world.KeepAcrossLoads(overlay.SceneObject);
        return overlay;
    }

    /// <summary>Holds the game under the overlay until RESUME (or Escape); only the overlay takes input meanwhile.</summary>
    public static void PauseByPlayer(World world)
    {
        if (world.IsPaused) return;
        Ensure(world);
        world.SetPaused(true, interfaceLive: true);
    }

    public void Resume()
    {
        if (IsPausedByPlayer) World.SetPaused(false);
    }

    static PauseOverlay Build()
    {
        var canvas = UiFactory.CreateCanvas("PauseCanvas", 1000);
        var overlay = canvas.SceneObject.AddComponent<PauseOverlay>();
        var group = UiFactory.Panel("Paused", canvas.Transform);
        var centre = new Vector2(0.5f);
        // The dim takes the pointer while RESUME shows, so a click beside it reaches nothing below.
        var dim = UiFactory.Box("Dim", group.Transform, centre, Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.03f, 0.1f, 0.6f));
        dim.RectTransform.Stretch(-4);
        dim.RaycastTarget = true;
        // The words stand on a plate of their own: the dimmed game, its floating labels and count bubble included, never reads through them.
        var plate = UiFactory.Box("Plate", group.Transform, centre, new Vector2(0, -25), new Vector2(980, 430), Palette.Card, 60);
        plate.OutlineColor = Palette.CardEdge;
        plate.OutlineWidth = 6;
        UiFactory.OutlinedLabel("Title", group.Transform, centre, new Vector2(0, 60), new Vector2(1000, 180), Title, 130,
            Palette.Title, Palette.TitleOutline, 9);
        overlay.hint = UiFactory.Label("Hint", group.Transform, centre, new Vector2(0, -80), new Vector2(1000, 90), Hint, 48).SceneObject;
        overlay.ResumeButton = UiFactory.Button("ResumeButton", group.Transform, centre, new Vector2(0, -150), new Vector2(460, 150),
            GameTexts.Resume, Palette.ButtonGreen, overlay.Resume, 64);
        overlay.panel = group.SceneObject;
        overlay.group = group;
        overlay.Refresh(overlay.World.IsPaused);
        return overlay;
    }

    protected override void Awake() => World.InputProcessed += ReadKeys;
    protected override void OnDestroy() => World.InputProcessed -= ReadKeys;

    // Paused frames run no component steps: the key is read where the paused frame routes its input.
    void ReadKeys()
    {
        if (IsPausedByPlayer && World.Input.GetKeyDown(Key.Escape)) Resume();
    }

    protected override void OnPause(bool paused) => Refresh(paused);

    void Refresh(bool paused)
    {
        panel?.SetActive(paused);
        var byPlayer = paused && World.IsInterfaceLiveWhilePaused;
        if (group is not null) group.BlocksRaycasts = byPlayer;
        hint?.SetActive(!byPlayer);
        ResumeButton?.SceneObject.SetActive(byPlayer);
    }
}
