using System.Numerics;

namespace ZelvoFramework;

/// <summary>
/// Settings of the framework, fixed at start. The deployment values (server addresses, table key) come from
/// <see cref="FrameworkSettings"/>; the host may still point them elsewhere before the first request (--server).
/// </summary>
public static class FrameworkConfig
{
    public static string Version = "1.0.7";
    /// <summary>Seconds; used when a caller passes a time-out of 0 or less.</summary>
    public static int HttpTimeout = 5;
    /// <summary>The publisher's API server, ending in "/".</summary>
    public static string BaseUrl = "";
    /// <summary>The publisher's data and static-file server, ending in "/".</summary>
    public static string DataUrl = "";
    public static Vector2 ReferenceResolution = new(1920, 1080);
    /// <summary>
    /// The framework's canvases, dialogs and message boxes turn <see cref="ReferenceResolution"/> to the window's shape
    /// (<see cref="Kiln.ScreenShape"/>) and fit again when it is resized: for a resizable desktop window. Off, as on a
    /// phone, they keep the reference's shape and fit once.
    /// </summary>
    public static bool TurnWithScreen;

    /// <summary>The reference resolution for the current screen: turned to its shape when <see cref="TurnWithScreen"/>.</summary>
    public static Vector2 ScreenReference =>
        TurnWithScreen && Kiln.World.CurrentOrNull is { IsDisposed: false } world
            ? Kiln.ScreenShape.Turn(ReferenceResolution, world.Device.ScreenWidth, world.Device.ScreenHeight)
            : ReferenceResolution;
    public static int DialogSortingOrder = 99;
    public static int DialogPlaneDistance = 100;
    public static int AlertSortingOrder = 999;
    public static int AlertPlaneDistance = 100;
    public static int FMCameraDepth = 10;
    public static string FMLoadingPanelPath = "Prefabs/CW_LoadingPanel";
    /// <summary>Empty: the alert manager's built-in message box.</summary>
    public static string FMAlertOKPath = "";
    public static string GameLanguageImagePath = "Textures/Language/";
    public static string GameLanguageTextPath = "Language/";
    public static bool UseFMCamera;
    /// <summary>Render mode of the dialog and alert canvases.</summary>
    public static Kiln.RenderMode RenderMode = Kiln.RenderMode.ScreenSpaceOverlay;
    /// <summary>The one-byte key of the CSV table decoder (its low 8 bits are used).</summary>
    public static int ConfigKey;

    static FrameworkConfig() => ApplyDeployment(FrameworkSettings.Load());

    /// <summary>Takes the server addresses and the table key from loaded settings.</summary>
    public static void ApplyDeployment(FrameworkSettings settings)
    {
        BaseUrl = settings.BaseUrl;
        DataUrl = settings.DataUrl;
        ConfigKey = settings.ConfigKey;
    }
}
