/*
 * Calls listeners in the order they were added with one value, logging any that throws, while Own
 * ties the event to the element whose field holds it.
 */
namespace Kiln;

/// <summary>A list of listeners that take one value (a slider's value, a field's text); see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> listeners = [];
    internal readonly object? owner;

    public UIEvent() { }
    internal UIEvent(object owner) => this.owner = owner;

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        // Iterates over a copy, so a listener may add or remove listeners mid-call; the change
        // counts from the next Invoke.
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Error($"UI listener failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }

    internal static UIEvent<T> Own(ref UIEvent<T>? field, object owner)
    {
        // An owner mismatch replaces only this field's reference, leaving the other element's
        // listeners intact.
        if (field is null || !ReferenceEquals(field.owner, owner)) field = new UIEvent<T>(owner);
        return field;
    }
}
