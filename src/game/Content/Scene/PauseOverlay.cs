using System.Numerics;
using Kiln;

namespace Crowdrun.Content;

/// <summary>
/// Shows "PAUSED" over the frozen game while the application is paused (the window lost focus, or a pause
/// was asked for), and hides it on resume. It sits above every other canvas and never takes the pointer.
/// </summary>
public sealed class PauseOverlay : Component
{
    public static string Title => GameTexts.Paused;
    public const string Hint = "Click the window to continue";

    SceneObject? panel;

    public bool IsShown => panel is { ActiveSelf: true };

    /// <summary>The world's one overlay, made on first use; it survives scene loads, so every scene has it.</summary>
    public static PauseOverlay Ensure(World world)
    {
        if (world.FindComponent<PauseOverlay>() is { } existing) return existing;
        var overlay = Build();
        world.KeepAcrossLoads(overlay.SceneObject);
        return overlay;
    }

    static PauseOverlay Build()
    {
        var canvas = UiFactory.CreateCanvas("PauseCanvas", 1000);
        var overlay = canvas.SceneObject.AddComponent<PauseOverlay>();
        var group = UiFactory.Panel("Paused", canvas.Transform);
        group.BlocksRaycasts = false;
        var centre = new Vector2(0.5f);
        UiFactory.Box("Dim", group.Transform, centre, Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.03f, 0.1f, 0.6f)).RectTransform.Stretch(-4);
        UiFactory.OutlinedLabel("Title", group.Transform, centre, new Vector2(0, 60), new Vector2(1000, 180), Title, 130,
            Palette.Title, Palette.TitleOutline, 9);
        UiFactory.Label("Hint", group.Transform, centre, new Vector2(0, -80), new Vector2(1000, 90), Hint, 48);
        overlay.panel = group.SceneObject;
        group.SceneObject.SetActive(overlay.World.IsPaused);
        return overlay;
    }

    protected override void OnPause(bool paused) => panel?.SetActive(paused);
}
