using Kiln;

namespace ZelvoFramework;

/// <summary>
/// A small animation state machine for UI objects: named states, each a timed curve applied to the object, one
/// playing at a time. The default state plays whenever the object becomes active.
/// </summary>
public sealed class UIAnimator : Component
{
    readonly Dictionary<string, (float duration, Action<UIAnimator, float> apply)> _states = new(StringComparer.Ordinal);
    float _elapsed;

    public string DefaultState { get; set; } = "";
    /// <summary>The state playing or last played; empty before any.</summary>
    public string CurrentState { get; private set; } = "";
    public bool IsPlaying { get; private set; }

    /// <summary>Adds or replaces a state: <paramref name="apply"/> gets the progress 0..1 over <paramref name="duration"/> seconds.</summary>
    public UIAnimator AddState(string name, float duration, Action<UIAnimator, float> apply)
    {
        _states[name] = (Math.Max(0, duration), apply);
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>Starts the state from its beginning; an unknown name is logged and ignored.</summary>
    public void Play(string name)
    {
        if (!_states.ContainsKey(name))
        {
            Utility.Debug.LogFM("UIAnimator.Play.error no state " + name + " on " + Name);
            return;
        }
        CurrentState = name;
        _elapsed = 0;
        IsPlaying = true;
        Apply();
    }

    protected override void OnEnable()
    {
        if (DefaultState.Length > 0 && _states.ContainsKey(DefaultState)) Play(DefaultState);
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        _elapsed += World.Time.DeltaTime;
        Apply();
    }

    void Apply()
    {
        var (duration, apply) = _states[CurrentState];
        var k = duration <= 0 ? 1 : Math.Clamp(_elapsed / duration, 0, 1);
        if (k >= 1) IsPlaying = false;
        try { apply(this, k); }
        catch (Exception e)
        {
            IsPlaying = false;
            Log.Error($"ZVFM.UIAnimator.{CurrentState}.error {e.GetType().Name}: {e.Message}");
        }
    }
}
