using Kiln;

namespace ZelvoFramework;

/// <summary>
/// Base of every modal panel opened by <see cref="DialogManager"/>. The path it was opened with is its identity
/// while it is open; its <see cref="Result"/> goes to the caller's closing callback once, after the path has
/// left the manager's table.
/// </summary>
public class Dialog : BaseBehaviour
{
    /// <summary>When set, a click closes the dialog with animation.</summary>
    public Button? CloseButton;
    public string DialogPath = "";
    /// <summary>Whether a click on a <see cref="PanelMaskMode.ClickDisappear"/> mask closes the dialog.</summary>
    public bool touchEnable = true;
    public SceneObject? mask;
    Action<object>? _closedCallback;
    DialogShowHideBaseAnim[] _showHideEffects = [];
    // The manager's own bookkeeping (path table, queue); separate so InitCallback cannot drop it.
    internal DialogManager? _manager;
    bool _closing, _released;

    /// <summary>The value handed to the closing callback.</summary>
    public object Result { get; protected set; } = UIResult.None;

    internal IReadOnlyList<DialogShowHideBaseAnim> ShowHideEffects => _showHideEffects;
    /// <summary>True once the dialog has been destroyed and its callback has run.</summary>
    public bool IsReleased => _released;

    public virtual void Init(object? param)
    {
        Result = UIResult.None;
        _showHideEffects = SceneObject.GetComponents<DialogShowHideBaseAnim>();
        if (_showHideEffects.Length > 0) _showHideEffects[0].SetShowAnimEndCallback(ShowAnimEnd);
        CloseButton?.OnClick.AddListener(OnCloseBtnClick);
    }

    /// <summary>Runs once when the show animation of the first effect ends.</summary>
    public virtual void ShowAnimEnd() { }

    /// <summary>Closes at once, or after the longest hide animation when <paramref name="_anim"/> is set.</summary>
    public virtual void Close(bool _anim)
    {
        if (_released) return;
        if (!_anim || _showHideEffects.Length == 0)
        {
            DestaroyPanel();
            return;
        }
        if (_closing) return; // the hide animation is already running; its end destroys the dialog
        _closing = true;
        var longest = 0;
        for (var i = 1; i < _showHideEffects.Length; i++)
            if (_showHideEffects[i].durationOut > _showHideEffects[longest].durationOut) longest = i;
        for (var i = 0; i < _showHideEffects.Length; i++)
            _showHideEffects[i].CloseWithAnim(i == longest ? DestaroyPanel : null);
    }

    public void InitMask(SceneObject? maskObj, bool _clickDisappear)
    {
        mask = maskObj;
        if (mask is null || !_clickDisappear) return;
        var trigger = mask.GetComponent<PointerTrigger>() ?? mask.AddComponent<PointerTrigger>();
        trigger.PointerClick.AddListener(_ => OnClickMask());
    }

    /// <summary>Replaces the caller's closing callback; the manager's bookkeeping stays.</summary>
    public void InitCallback(Action<object>? callback) => _closedCallback = callback;

    public void SetMaskColor(Color color)
    {
        if (mask.Exists() && mask!.GetComponent<Image>() is { } image) image.Color = color;
    }

    public void FadeInMask(float _time)
    {
        if (mask.Exists()) mask!.GetComponent<UIMask>()?.FadeIn(_time);
    }

    protected void OnCloseBtnClick() => Close(true);

    protected void OnClickMask()
    {
        if (touchEnable) Close(true);
    }

    /// <summary>Destroys the dialog and its mask, frees its path, hands over the result and lets the queue move on. Once only.</summary>
    protected void DestaroyPanel()
    {
        if (_released) return;
        _released = true;
        if (!IsDestroyed) SceneObject.Destroy(SceneObject);
        Finish();
    }

    // Destroyed by other means (a scene change, a parent destroyed): the path and the queue are freed all the same.
    protected override void OnDestroy()
    {
        if (_released) return;
        _released = true;
        Finish();
    }

    void Finish()
    {
        var manager = _manager;
        if (mask is not null)
        {
            if (manager is not null) manager.ReleaseMask(mask);
            else SceneObject.Destroy(mask);
        }
        manager?.Forget(this);
        var cb = _closedCallback;
        _closedCallback = null;
        if (cb is not null)
        {
            try { cb(Result); }
            catch (Exception e) { Log.Error($"ZVFM.Dialog.closedCallback.error {DialogPath}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
        if (manager is null) return;
        manager.DelOpenData();
        manager.TryOpen();
    }
}
