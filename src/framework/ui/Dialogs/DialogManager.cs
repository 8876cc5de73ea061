using Kiln;

namespace ZelvoFramework;

/// <summary>
/// Opens dialogs from templates by path on the persistent dialog canvas, with an optional mask behind each, and
/// keeps the table of open dialogs (at most one per path) and a queue that opens requests one after another.
/// </summary>
public sealed class DialogManager
{
    public const string MaskPath = "Prefabs/CW_UIMask";

    /// <summary>One queued open request.</summary>
    public sealed class OpenData
    {
        public string path = "";
        public object? data;
        public Action<object>? closCallback;
        public PanelMaskMode maskMode = PanelMaskMode.Block;
    }

    static readonly WorldBound<DialogManager> instance = new();
    /// <summary>The manager of the calling thread's world; a world that is not the one it was made in gets a fresh one.</summary>
    public static DialogManager Instance => instance.Get(static () => new DialogManager());

    Canvas? _dialogCanvas;
    readonly Queue<OpenData> _panelsQueue = new();
    OpenData? _openData;
    World? _sceneWorld;

    /// <summary>The dialogs open now, by the path they were opened with.</summary>
    public Dictionary<string, Dialog> Dialogs { get; } = new(StringComparer.Ordinal);

    /// <summary>The canvas dialogs go under by default (rebuilt on the next scene load if something destroyed it).</summary>
    public Canvas DialogCanvas
    {
        get
        {
            if (!_dialogCanvas.Exists()) InitCanvas();
            return _dialogCanvas!;
        }
    }

    /// <summary>The queued request whose dialog is on screen, or null.</summary>
    public OpenData? CurrentOpenData => _openData;
    public int QueuedCount => _panelsQueue.Count;

    DialogManager()
    {
        Utility.Debug.LogFM("DialogManager init");
        InitCanvas();
        Init();
    }

    public void InitCanvas()
    {
        if (!_dialogCanvas.Exists())
        {
            FrameworkTemplates.EnsureRegistered(World.Current.Resources);
            _dialogCanvas = FrameworkCanvas.Create("DialogCanvas", FrameworkConfig.DialogSortingOrder, FrameworkConfig.DialogPlaneDistance, CanvasScaleMode.ScaleWithScreenSize);
        }
        FrameworkCanvas.SetWorldCamera(_dialogCanvas!);
    }

    public void Init()
    {
        var world = World.Current;
        if (_sceneWorld == world) return;
        _sceneWorld = world;
        world.Scenes.SceneLoaded += OnSceneLoaded;
    }

    void OnSceneLoaded(Scene scene, SceneLoadMode mode) => InitCanvas();

    // ---- opening at once ------------------------------------------------------------------------

    public Dialog? Create(string path, Action<object>? cb) => CreateDialog(path, null, null, PanelMaskMode.Block, cb);
    public Dialog? Create(string path, object? _param, Action<object>? cb) => CreateDialog(path, _param, null, PanelMaskMode.Block, cb);
    public Dialog? Create(string path, object? _param, Transform? parent, Action<object>? cb) => CreateDialog(path, _param, parent, PanelMaskMode.Block, cb);
    public Dialog? Create(string path, object? _param, PanelMaskMode _maskMode, Action<object>? cb) => CreateDialog(path, _param, null, _maskMode, cb);

    /// <summary>
    /// Opens the template at <paramref name="path"/> under <paramref name="parent"/> (the dialog canvas when null).
    /// Null when that path is open already; <see cref="DialogNotFoundException"/> when it holds no template
    /// (nothing is left on screen, no mask included).
    /// </summary>
    Dialog? CreateDialog(string path, object? param, Transform? parent, PanelMaskMode maskMode, Action<object>? cb)
    {
        if (Dialogs.TryGetValue(path ?? "", out var open))
        {
            if (open.Exists() && !open.IsReleased)
            {
                Log.Error("Dialog already exists，path:" + path);
                return null;
            }
            Dialogs.Remove(path!); // a dead entry never blocks its path
        }
        var resources = World.Current.Resources;
        var template = string.IsNullOrEmpty(path) ? null : resources.Load<Template>(path);
        // Looked up before the mask is placed, so a missing template never leaves a mask blocking the screen.
        if (template is null) throw new DialogNotFoundException(path ?? "");
        var under = parent is not null && !parent.IsDestroyed ? parent : DialogCanvas.Transform;

        SceneObject? maskObj = null;
        if (maskMode is PanelMaskMode.Block or PanelMaskMode.ClickDisappear)
        {
            var maskTemplate = resources.Load<Template>(MaskPath);
            if (maskTemplate is null) Log.Error("ZVFM.DialogManager.CreateDialog.error no mask template " + MaskPath);
            else
            {
                maskObj = maskTemplate.Instantiate(under);
                maskObj.Transform.SetAsLastSibling();
            }
        }

        SceneObject obj;
        try { obj = template.Instantiate(under); }
        catch
        {
            if (maskObj is not null) ReleaseMask(maskObj);
            throw;
        }
        obj.Transform.SetAsLastSibling();
        var dialog = obj.GetComponent<Dialog>() ?? obj.AddComponent<Dialog>();
        dialog._manager = this;
        // A subclass whose Init fails still opens, so its mask, path and callback are looked after as for any other.
        try { dialog.Init(param); }
        catch (Exception e) { Log.Error($"ZVFM.DialogManager.CreateDialog.Init.error {path}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        dialog.InitMask(maskObj, maskMode == PanelMaskMode.ClickDisappear);
        dialog.InitCallback(cb);
        dialog.DialogPath = path!;
        Dialogs[path!] = dialog;
        return dialog;
    }

    // ---- the queue ------------------------------------------------------------------------------

    public void Open(string path, Action<object>? cb) => Open(path, null, PanelMaskMode.Block, cb);
    public void Open(string path, object? param, Action<object>? cb) => Open(path, param, PanelMaskMode.Block, cb);
    public void Open(string path, object? param, PanelMaskMode maskMode, Action<object>? cb)
    {
        Add(path, param, maskMode, cb);
        TryOpen();
    }

    public void Add(string path, Action<object>? cb) => Add(path, null, PanelMaskMode.Block, cb);
    public void Add(string path, object? param, Action<object>? cb) => Add(path, param, PanelMaskMode.Block, cb);
    public void Add(string path, object? param, PanelMaskMode maskMode, Action<object>? cb) =>
        _panelsQueue.Enqueue(new OpenData { path = path, data = param, closCallback = cb, maskMode = maskMode });

    /// <summary>Opens the next queued request unless a queued dialog is on screen. A request that cannot open is logged and skipped.</summary>
    public void TryOpen()
    {
        while (_openData is null && _panelsQueue.Count > 0)
        {
            var next = _panelsQueue.Dequeue();
            _openData = next;
            Dialog? dialog;
            try { dialog = Create(next.path, next.data, next.maskMode, next.closCallback); }
            catch (DialogNotFoundException e)
            {
                Log.Error("ZVFM.DialogManager.TryOpen.error " + e.Message);
                dialog = null;
            }
            if (dialog is null) _openData = null; // nothing of this request is on screen: the next one may open
        }
    }

    public void DelOpenData() => _openData = null;

    /// <summary>True when the head of the queue has exactly this path (only the head is compared).</summary>
    public bool NeedTryOpen(string prefPath) => _panelsQueue.Count > 0 && _panelsQueue.Peek().path == prefPath;

    public bool HasDialog(string path) => Dialogs.ContainsKey(path);
    public bool HasDialog() => Dialogs.Count > 0;

    public void ReleaseMask(SceneObject? mask) => SceneObject.Destroy(mask);

    // The dialog's own bookkeeping at destruction: its path leaves the table (only if the entry is still this dialog).
    internal void Forget(Dialog dialog)
    {
        if (Dialogs.TryGetValue(dialog.DialogPath, out var d) && d == dialog) Dialogs.Remove(dialog.DialogPath);
    }

    internal static void ResetForTests() => instance.Forget();
}
