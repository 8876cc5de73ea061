using System.Numerics;
using ZelvoFramework;

namespace Framework.Tests.Ui;

/// <summary>Dialog templates for the tests: a panel with optional close button and show/hide effects.</summary>
public static class UiFixtures
{
    /// <summary>A dialog whose show-end calls are counted.</summary>
    public sealed class CountingDialog : Dialog
    {
        public int ShowEnds;
        public object? Param;
        public override void Init(object? param)
        {
            base.Init(param);
            Param = param;
        }
        public override void ShowAnimEnd() => ShowEnds++;
        public void Finish(UIResult result)
        {
            Result = result;
            Close(true);
        }
    }

    /// <summary>
    /// Registers a dialog template at <paramref name="path"/>: a 400 × 300 panel with a "Close" button, a
    /// <see cref="CountingDialog"/> and one scale effect per (in, out) pair of <paramref name="effects"/>.
    /// </summary>
    public static void RegisterDialog(World world, string path, params (float @in, float @out)[] effects) =>
        world.Resources.RegisterTemplate(path, parent =>
        {
            var panel = UI.CreateImage(path.Split('/')[^1], parent!, Color.White, 20);
            panel.RectTransform.SizeDelta = new Vector2(400, 300);
            var close = UI.CreateButton("Close", panel.RectTransform, "x", Color.Gray, null, new Vector2(60, 60));
            foreach (var (i, o) in effects)
            {
                var fx = panel.AddComponent<DialogShowHideScaleAnim>();
                fx.durationIn = i;
                fx.durationOut = o;
            }
            var dialog = panel.AddComponent<CountingDialog>();
            dialog.CloseButton = close;
            return panel.SceneObject;
        });

    /// <summary>A template whose root carries no dialog component.</summary>
    public static void RegisterBare(World world, string path) =>
        world.Resources.RegisterTemplate(path, parent => UI.CreateImage("Bare", parent!, Color.White).SceneObject);

    /// <summary>A full-screen button on a canvas below the framework canvases, counting its clicks.</summary>
    public static Button Background(out Func<int> clicks)
    {
        var canvas = UI.CreateCanvas("GameCanvas", 0);
        var count = 0;
        var button = UI.CreateButton("Behind", canvas.Transform, "", Color.Gray, () => count++);
        ((RectTransform)button.Transform).Stretch();
        clicks = () => count;
        return button;
    }
}
