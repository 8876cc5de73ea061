using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Kiln;

/// <summary>
/// The seam between the game and the platform's native side. Calls go out by class and method name to
/// <see cref="Current"/>; messages come back as text to a named scene object and are delivered on the receiving
/// world's main thread, to every method of that name (one text parameter) on the object's components.
/// </summary>
public static class NativeBridge
{
    static volatile INativeBridge current = AbsentNativeBridge.Instance;
    static volatile World? receiver;
    [ThreadStatic] static INativeBridge? threadBridge;
    [ThreadStatic] static World? threadReceiver;
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    /// <summary>The calling thread's own native side when it chose one, else the process's.</summary>
    public static INativeBridge Current => threadBridge ?? current;

    /// <summary>Chooses the native side and the world its messages go to (null: the world current at the time of sending).</summary>
    public static void Use(INativeBridge? bridge, World? receivingWorld = null)
    {
        current = bridge ?? AbsentNativeBridge.Instance;
        receiver = receivingWorld;
    }

    /// <summary>
    /// Chooses a native side for the calling thread only, until the returned scope ends (a test running a world on
    /// its own thread while other tests run theirs).
    /// </summary>
    public static IDisposable UseOnThisThread(INativeBridge bridge, World? receivingWorld = null)
    {
        var (oldBridge, oldReceiver) = (threadBridge, threadReceiver);
        threadBridge = bridge;
        threadReceiver = receivingWorld;
        return new Scope(() => (threadBridge, threadReceiver) = (oldBridge, oldReceiver));
    }

    sealed class Scope(Action end) : IDisposable
    {
        Action? end = end;
        public void Dispose() => Interlocked.Exchange(ref end, null)?.Invoke();
    }

    public static void CallStatic(string className, string method, params object?[] args) => Current.CallStatic(className, method, args);

    /// <summary>Calls and converts the answer; a wrong type of answer throws like a failed call.</summary>
    public static T CallStatic<T>(string className, string method, params object?[] args)
    {
        var answer = Current.CallStatic(className, method, args);
        if (answer is T t) return t;
        if (answer is null && default(T) is null) return default!;
        try { return (T)Convert.ChangeType(answer, typeof(T), CultureInfo.InvariantCulture)!; }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentNullException)
        {
            throw new NativeCallException($"{className}.{method}: answered {answer?.GetType().Name ?? "null"}, not {typeof(T).Name}");
        }
    }

    /// <summary>Sends a text message to the named object; safe from any thread, delivered on the next frame.</summary>
    public static void SendMessage(string objectName, string method, string message)
    {
        var world = (threadBridge is not null ? threadReceiver : receiver) ?? World.CurrentOrNull;
        if (world is null || world.IsDisposed)
        {
            Log.Warning($"NativeBridge.SendMessage: no world to deliver {objectName}.{method}");
            return;
        }
        world.Post(() => Deliver(world, objectName, method, message));
    }

    static void Deliver(World world, string objectName, string method, string message)
    {
        var target = world.Find(objectName);
        if (target is null)
        {
            Log.Warning($"NativeBridge.SendMessage: no object named '{objectName}' for {method}");
            return;
        }
        var delivered = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var m = methods.GetOrAdd((c.GetType(), method), static key => Find(key.Item1, key.Item2));
            if (m is null) continue;
            delivered = true;
            try { m.Invoke(c, [message]); }
            catch (TargetInvocationException e) { Log.Error($"NativeBridge.SendMessage {objectName}.{method}: {e.InnerException?.GetType().Name}: {e.InnerException?.Message}"); }
        }
        if (!delivered) Log.Warning($"NativeBridge.SendMessage: '{objectName}' has no method {method}(string)");
    }

    static MethodInfo? Find(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, [typeof(string)]);
            if (m is not null && !m.IsStatic) return m;
        }
        return null;
    }
}
