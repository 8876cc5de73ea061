using System.Numerics;
using Kiln;
using Ostrand;
using ZelvoFramework;

namespace Crowdrun.Content;

/// <summary>The loading scene (scene 0): title, a crowd of little figures, the bar, its percentage and the licence line.</summary>
public static class LoadingSceneBuilder
{
    /// <summary>The licence line the scene shows until the online configuration gives one.</summary>
    public const string DefaultMessage = "抵制不良游戏，拒绝盗版游戏。注意自我保护，谨防受骗上当。\n适度游戏益脑，沉迷游戏伤身。合理安排时间，享受健康生活。";

    public static Loading Build()
    {
        PauseOverlay.Ensure(World.Current);
        var look = BuildLook();
        var loading = look.Canvas.SceneObject.AddComponent<Loading>();
        loading.loadingImage = look.Bar;
        loading.loadingText = look.Percent;
        loading.messageText = look.Message;
        return loading;
    }

    /// <summary>What the scene shows, without the component that starts the SDK and loads the game.</summary>
    public static (Canvas Canvas, Image Bar, Text Percent, Text Message) BuildLook()
    {
        var canvas = UiFactory.CreateCanvas("LoadingCanvas", 0);
        var root = canvas.Transform;

        var back = UiFactory.Box("Background", root, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, Color.FromBytes(64, 120, 250));
        back.RectTransform.Stretch();
        var glow = UiFactory.Box("Glow", root, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(900, 900), Color.FromBytes(120, 170, 255, 90), 450);
        glow.RaycastTarget = false;

        // A landscape screen is short: the title and its line move up, clear of the figures.
        var title = UiFactory.OutlinedLabel("Title", root, new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(1000, 220), GameTexts.Title, 150, Palette.Title, Palette.TitleOutline, 10);
        title.FontStyle = FontStyle.Bold;
        title.InLandscape(new Vector2(0.5f, 0.82f), Vector2.Zero);
        UiFactory.Label("Subtitle", root, new Vector2(0.5f, 0.7f), new Vector2(0, -175), new Vector2(900, 80), GameTexts.LoadingSubtitle, 44)
            .InLandscape(new Vector2(0.5f, 0.82f), new Vector2(0, -175));

        // A row of little runners in the skin colours, the game's promise at a glance.
        for (var i = 0; i < 9; i++)
        {
            var color = Palette.Skins[i % Palette.Skins.Length];
            var x = (i - 4) * 92f;
            var lift = MathF.Abs(i - 4) * -14f;
            UiFactory.Box("Head" + i, root, new Vector2(0.5f, 0.5f), new Vector2(x, 96 + lift), new Vector2(48, 48), color, 24);
            UiFactory.Box("Body" + i, root, new Vector2(0.5f, 0.5f), new Vector2(x, 30 + lift), new Vector2(56, 80), color, 22);
        }

        var frame = UiFactory.Box("BarFrame", root, new Vector2(0.5f, 0.26f), Vector2.Zero, new Vector2(820, 64), Color.FromBytes(20, 30, 80, 200), 32);
        var bar = UiFactory.Box("Bar", frame.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(800, 44), Palette.Coin, 22);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;
        var percent = UiFactory.Label("Percent", root, new Vector2(0.5f, 0.26f), new Vector2(0, 80), new Vector2(400, 70), "0 %", 52);
        var message = UiFactory.Label("Message", root, new Vector2(0.5f, 0.08f), Vector2.Zero, new Vector2(1000, 140), LanguageManager.Instance.GetText("game_loading_notice", DefaultMessage), 30);
        message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // A wide window is short: the notice goes wider and higher, clear of the banner strip along the bottom.
        message.InLandscape(new Vector2(0.5f, 0.14f), Vector2.Zero, new Vector2(1500, 120));
        message.FontStyle = FontStyle.Regular;
        return (canvas, bar, percent, message);
    }
}
