namespace Kiln;

/// <summary>A loaded scene: a name, its index in the scene list, and the objects built into it.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    /// <summary>Position in the scene list; -1 for the persistent scene.</summary>
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    public override string ToString() => Name;
}

/// <summary>An entry of the scene list: a name and the code that builds its content.</summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build);

public enum SceneLoadMode { Single, Additive }
