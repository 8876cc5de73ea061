namespace Kiln;

/// <summary>A native call that could not be made or that failed on the native side.</summary>
public sealed class NativeCallException(string message) : Exception(message);
