namespace ZelvoFramework;

/// <summary>Raised when a dialog is asked for by a path that holds no template.</summary>
public sealed class DialogNotFoundException(string path) : Exception("not find dialog " + path)
{
    public string Path { get; } = path;
}
