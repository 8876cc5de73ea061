/*
 * Builds the whole interface in code and ties its controls to the running crowd and the confetti.
 * Build creates the canvas, adds this component to the canvas object, then fills the header, the
 * control panel, the confetti layer and the sound in that order, since later steps use what
 * earlier ones stored. From then on events drive it: a slider change goes to the label and the
 * DemoRun, and a button click goes to Celebrate. Start fires one opening burst out of the header.
 */
using System.Globalization;
using System.Numerics;
using Kiln;

namespace Crowdrun.Demo;

/// <summary>
/// The demo's interface on a 540×960 reference canvas: a header with the level title and a tip, and a
/// control panel with a speed slider for the crowd and a button that fires confetti with a click.
/// </summary>
public sealed class DemoHud : Component
{
    /// <summary>
    /// Asked afresh on each read, but the texts are read only while the interface is built, so a
    /// later language change does not relabel it. Needs a current World.
    /// </summary>
    static bool Chinese => ZelvoFramework.LanguageManager.Choose(World.Current.Device.Language) == SystemLanguage.ChineseSimplified;
    static string TitleText => Chinese ? "关卡 12" : "Level 12";
    static string TipText => Chinese ? "温馨提示：随机皮肤的解锁概率为12.5%" : "Tip: the chance to unlock a random skin is 12.5%";
    public const float MinSpeed = 0.5f, MaxSpeed = 2f;

    static readonly Color Ink = Color.FromBytes(44, 58, 110);
    static readonly Color Sky = Color.FromBytes(56, 150, 255);
    static readonly Color Orange = Color.FromBytes(255, 138, 40);
    static readonly Color PanelWhite = new(1, 1, 1, 0.94f);

    /// <summary>
    /// Build and its two helpers fill these properties; until then they hold null despite their
    /// non-null types.
    /// </summary>
    public Canvas Canvas { get; private set; } = null!;
    public RectTransform Header { get; private set; } = null!;
    public Text Title { get; private set; } = null!;
    public Text Tip { get; private set; } = null!;
    public Slider SpeedSlider { get; private set; } = null!;
    public Text SpeedLabel { get; private set; } = null!;
    public Button BurstButton { get; private set; } = null!;
    public DemoConfetti Confetti { get; private set; } = null!;
    public AudioSource Sound { get; private set; } = null!;
    /// <summary>Null when the sound bank has no click (the button then only fires confetti).</summary>
    public AudioClip? Click { get; private set; }

    /// <summary>Builds the canvas; the slider sets <paramref name="speed"/>'s pace.</summary>
    internal static DemoHud Build(DemoRun? speed)
    {
        var canvas = UI.CreateCanvas("Demo UI", 10, new Vector2(540, 960));
        var root = canvas.RectTransform!;
        var hud = canvas.SceneObject.AddComponent<DemoHud>();
        hud.Canvas = canvas;
        hud.BuildHeader(root);
        hud.BuildControls(root, speed);
        hud.Confetti = DemoConfetti.Create(canvas);
        hud.Sound = canvas.SceneObject.AddComponent<AudioSource>();
        hud.Click = Crowdrun.Content.GameSounds.Shared.Get(Crowdrun.Content.GameSounds.Click);
        // Hooked up last because BurstButton exists only after BuildControls, and Celebrate uses
        // Confetti, Sound and Click.
        hud.BurstButton.OnClick.AddListener(hud.Celebrate);
        return hud;
    }

    /// <summary>
    /// Relies on running after Build has assigned Header and Confetti. The header sits at the top
    /// edge, so the cone is turned to shoot down, fanning 70 degrees to either side.
    /// </summary>
    protected override void Start() => Confetti.BurstFrom(Header, tiltDegrees: 180, spreadDegrees: 70);

    /// <summary>What the button does: a click and a burst of confetti out of it.</summary>
    public void Celebrate()
    {
        if (Click is not null) Sound.PlayOneShot(Click);
        Confetti.BurstFrom((RectTransform)BurstButton.Transform);
    }

    void BuildHeader(RectTransform root)
    {
        var header = UI.CreatePanel("Header", root, PanelWhite, 30);
        // Hangs 18 units below the canvas's top edge; 500 of the 540 reference units leave 20 free
        // on each side.
        Header = header.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(500, 134));

        Title = UI.CreateText("Title", Header, TitleText, 46, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        Title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(460, 64));
        Title.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Title.ShadowColor = Ink.WithAlpha(0.15f);

        var pill = UI.CreateImage("Tip Back", Header, Color.FromBytes(255, 243, 208), 20);
        pill.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(470, 44));
        Tip = UI.CreateText("Tip", pill.RectTransform, TipText, 21, Color.FromBytes(176, 104, 12));
        Tip.RectTransform.Stretch(new Vector4(14, 0, 14, 0));
        // One line, shrunk rather than wrapped if a longer tip does not fit.
        Tip.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Tip.BestFit = true;
        Tip.MinSize = 12;
    }

    void BuildControls(RectTransform root, DemoRun? speed)
    {
        var panel = UI.CreatePanel("Controls", root, PanelWhite, 32).RectTransform;
        panel.Place(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(500, 196));

        var caption = UI.CreateText("Speed Caption", panel, Chinese ? "速度" : "Speed", 28, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        caption.RectTransform.Place(new Vector2(0, 1), new Vector2(30, -24), new Vector2(80, 48));

        SpeedSlider = UI.CreateSlider("Speed", panel, new Vector2(250, 22), Color.FromBytes(222, 228, 242), Sky, Color.White);
        ((RectTransform)SpeedSlider.Transform).Place(new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(250, 22), new Vector2(0.5f));
        if (SpeedSlider.HandleRect?.SceneObject.GetComponent<Image>() is { } knob)
        {
            knob.OutlineColor = Sky;
            knob.OutlineWidth = 5;
        }
        SpeedSlider.MinValue = MinSpeed;
        SpeedSlider.MaxValue = MaxSpeed;
        // Sets the starting position without raising the change event, so the label gets its own
        // Times(1) below and the run keeps its own pace until the slider moves.
        SpeedSlider.SetValueWithoutNotify(1);

        SpeedLabel = UI.CreateText("Speed Value", panel, Times(1), 28, Sky, TextAnchor.MiddleRight, FontStyle.Bold);
        SpeedLabel.RectTransform.Place(new Vector2(1, 1), new Vector2(-30, -24), new Vector2(90, 48));
        // The label shows a rounded value while the run gets the exact one: 1.26 reads ×1.3 but
        // sets 1.26. Without a run only the label changes.
        SpeedSlider.OnValueChanged.AddListener(v =>
        {
            SpeedLabel.Value = Times(v);
            if (speed is not null) speed.SpeedScale = v;
        });

        BurstButton = UI.CreateButton("Burst", panel, Chinese ? "撒花 GO!" : "Confetti GO!", Orange, size: new Vector2(320, 88));
        ((RectTransform)BurstButton.Transform).Place(new Vector2(0.5f, 0), new Vector2(0, 24 + 44), new Vector2(320, 88), new Vector2(0.5f));
        BurstButton.HighlightedColor = new Color(0.93f, 0.93f, 0.93f);
    }

    /// <summary>
    /// The invariant culture keeps a decimal point on every system: 2 gives ×2.0.
    /// </summary>
    static string Times(float v) => "×" + v.ToString("0.0", CultureInfo.InvariantCulture);
}
