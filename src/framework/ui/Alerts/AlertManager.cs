using System.Numerics;
using Kiln;

namespace ZelvoFramework;

/// <summary>
/// Toasts, the loading indicator and message boxes on the alert canvas, which draws above everything, dialogs
/// included, and survives scene loads. A destroyed alert canvas is rebuilt on the next use.
/// </summary>
public sealed class AlertManager
{
    public const string AlertPath = "Prefabs/CW_Alert";
    public const string LandscapeAlertOKPath = "Prefabs/CW_LSAlertOK";
    public const string PortraitAlertOKPath = "Prefabs/CW_PAlertOK";

    static readonly WorldBound<AlertManager> instance = new();
    /// <summary>The manager of the calling thread's world; a world that is not the one it was made in gets a fresh one.</summary>
    public static AlertManager Instance => instance.Get(static () => new AlertManager());

    Canvas? _alertCanvas;
    AlertLoading? _loadingPanel;
    Routine? _loadingRoutine;
    World? _sceneWorld;

    AlertManager()
    {
        Utility.Debug.LogFM("AlertManager init");
        InitCanvas();
        var world = World.Current;
        _sceneWorld = world;
        world.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>The canvas that holds every alert.</summary>
    public Canvas AlertCanvas
    {
        get
        {
            if (!_alertCanvas.Exists())
            {
                if (_alertCanvas is not null) Utility.Debug.LogFM("AlertManager.AlertCanvas destroyed, making a new one");
                InitCanvas();
            }
            return _alertCanvas!;
        }
    }

    /// <summary>The loading indicator, once made.</summary>
    public AlertLoading? LoadingPanel => _loadingPanel.Exists() ? _loadingPanel : null;
    /// <summary>Whether the automatic hide of the loading indicator is pending.</summary>
    public bool LoadingHidePending => _loadingRoutine is { IsDone: false };

    void InitCanvas()
    {
        FrameworkTemplates.EnsureRegistered(World.Current.Resources);
        // The scaler starts in its default mode; the CanvasFix switches it to scale with the screen.
        _alertCanvas = FrameworkCanvas.Create("AlertCanvas", FrameworkConfig.AlertSortingOrder, FrameworkConfig.AlertPlaneDistance,
            CanvasScaleMode.ConstantPixelSize, new Vector3(0, 0, 90));
    }

    void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        if (_alertCanvas.Exists()) FrameworkCanvas.SetWorldCamera(_alertCanvas!);
    }

    public void SetCamera(Component? camera)
    {
        if (_alertCanvas.Exists()) _alertCanvas!.WorldCamera = camera;
    }

    // ---- toasts -----------------------------------------------------------------------------------

    /// <summary>A new toast with the text, removed <paramref name="_time"/> + 0.5 seconds later; null when its template is missing.</summary>
    public Alert? Show(string _str, float _time)
    {
        var template = World.Current.Resources.Load<Template>(AlertPath);
        if (template is null)
        {
            Log.Error("ZVFM.AlertManager.Show.error no template " + AlertPath);
            return null;
        }
        var o = template.Instantiate(AlertCanvas.Transform);
        var alert = o.GetComponent<Alert>() ?? o.AddComponent<Alert>();
        alert.Init(_str, _time);
        return alert;
    }

    public Alert? ShowLan(string _lanKey, float _time) => Show(LanguageManager.Instance.GetText(_lanKey), _time);

    // ---- message boxes ------------------------------------------------------------------------------

    /// <summary>The message box path: the configured one, else the landscape or portrait template by the reference resolution.</summary>
    public static string GetPath()
    {
        if (!string.IsNullOrEmpty(FrameworkConfig.FMAlertOKPath)) return FrameworkConfig.FMAlertOKPath;
        var r = FrameworkConfig.ScreenReference;
        return r.X > r.Y ? LandscapeAlertOKPath : PortraitAlertOKPath;
    }

    /// <summary>A box with one OK button; null (nothing configured, no callback later) while another box is open.</summary>
    public AlertOK? AlertOK(string message, Action? okBtnClick)
    {
        var box = OpenBox(result =>
        {
            if (IsOk(result)) okBtnClick?.Invoke();
        });
        box?.ShowAlertOK(message);
        return box;
    }

    /// <summary>A box with OK and Cancel: OK runs on <see cref="UIResult.OK"/>, cancel on any other result.</summary>
    public AlertOK? AlertOkAndCancel(string message, Action? okBtnClick, Action? cancelBtnClick)
    {
        var box = OpenBox(result =>
        {
            if (IsOk(result)) okBtnClick?.Invoke();
            else cancelBtnClick?.Invoke();
        });
        box?.ShowAlertAndCancel(message);
        return box;
    }

    static bool IsOk(object result) => result is UIResult r && r == UIResult.OK;

    AlertOK? OpenBox(Action<object> onResult)
    {
        var path = GetPath();
        var dialog = DialogManager.Instance.Create(path, null, AlertCanvas.Transform, onResult);
        if (dialog is null) return null;
        if (dialog is AlertOK box) return box;
        Log.Error("ZVFM.AlertManager.AlertOK.error " + path + " carries no AlertOK");
        dialog.InitCallback(null); // refused: neither of the caller's callbacks runs
        dialog.Close(false);
        return null;
    }

    // ---- loading indicator ------------------------------------------------------------------------

    /// <summary>Shows the one loading indicator and hides it by itself after <paramref name="timeut"/> seconds (restarted by every call).</summary>
    public AlertLoading? ShowLoading(float timeut, string? msg = null)
    {
        StopLoadingRoutine();
        if (!_loadingPanel.Exists())
        {
            var template = World.Current.Resources.Load<Template>(FrameworkConfig.FMLoadingPanelPath);
            if (template is null)
            {
                Log.Error("ZVFM.AlertManager.ShowLoading.error no template " + FrameworkConfig.FMLoadingPanelPath);
                return null;
            }
            var o = template.Instantiate(AlertCanvas.Transform);
            _loadingPanel = o.GetComponent<AlertLoading>() ?? o.AddComponent<AlertLoading>();
        }
        _loadingPanel!.Show(msg);
        _loadingRoutine = RoutineManager.Instance.Delay(timeut, HideLoading);
        return _loadingPanel;
    }

    public void HideLoading()
    {
        StopLoadingRoutine();
        if (_loadingPanel.Exists()) _loadingPanel!.Hide();
    }

    void StopLoadingRoutine()
    {
        if (_loadingRoutine is not null) RoutineManager.Instance.Stop(_loadingRoutine);
        _loadingRoutine = null;
    }

    internal static void ResetForTests() => instance.Forget();
}
