namespace Kiln;

/// <summary>
/// A list of listeners a UI element calls (a click, an edit). A listener that throws is logged and the
/// others still run. Listeners added in code belong to the element they were added to: a clone of the
/// element starts with none.
/// </summary>
public sealed class UIEvent
{
    readonly List<Action> listeners = [];
    internal readonly object? owner;

    public UIEvent() { }
    internal UIEvent(object owner) => this.owner = owner;

    public int ListenerCount => listeners.Count;
    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Error($"UI listener failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }

    /// <summary>The event of <paramref name="owner"/>: a fresh one when the field came along from a cloned element.</summary>
    internal static UIEvent Own(ref UIEvent? field, object owner)
    {
        if (field is null || !ReferenceEquals(field.owner, owner)) field = new UIEvent(owner);
        return field;
    }
}
