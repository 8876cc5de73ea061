namespace Kiln;

/// <summary>
/// The platform's native side as the game reaches it: static methods called by class and method name.
/// Answers that come later arrive as text messages through <see cref="NativeBridge.SendMessage"/>.
/// </summary>
public interface INativeBridge
{
    /// <summary>Calls the static method; throws when the call fails (no such class or method, or the method threw).</summary>
    object? CallStatic(string className, string method, object?[] args);
}
