namespace Kiln;

/// <summary>No native side at all: every call throws, so callers' fallbacks run.</summary>
public sealed class AbsentNativeBridge : INativeBridge
{
    public static readonly AbsentNativeBridge Instance = new();

    public object? CallStatic(string className, string method, object?[] args) =>
        throw new NativeCallException($"{className}.{method}: there is no native library on this platform");
}
