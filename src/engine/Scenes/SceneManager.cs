namespace Kiln;

/// <summary>
/// The scene list and the loaded scenes. Loads asked for during a frame happen at the frame's
/// deferred point, so nothing is torn down under a running step.
/// </summary>
public sealed class SceneManager
{
    readonly World world;
    readonly List<SceneDefinition> list = [];
    readonly List<Scene> loaded = [];
    readonly List<(SceneDefinition def, int index, SceneLoadMode mode)> queued = [];
    readonly List<SceneLoadOperation> loading = [];
    Scene? building;

    internal SceneManager(World world)
    {
        this.world = world;
        Persistent = new Scene("DontDestroyOnLoad", -1);
        Active = new Scene("Untitled", -1);
        loaded.Add(Active);
    }

    /// <summary>The scene of objects kept across loads.</summary>
    public Scene Persistent { get; }
    public Scene Active { get; private set; }
    public IReadOnlyList<Scene> Loaded => loaded;
    public IReadOnlyList<SceneDefinition> List => list;
    /// <summary>How many frames a background load takes to reach 0.9 (a stand-in for disk work).</summary>
    public int BackgroundLoadFrames { get; set; } = 3;

    /// <summary>Raised after a scene has been built, with its load mode.</summary>
    public event Action<Scene, SceneLoadMode>? SceneLoaded;

    internal Scene SceneForNewObjects => building ?? Active;

    public void Add(SceneDefinition def) => list.Add(def);
    public void Add(string name, Action<Scene> build) => list.Add(new SceneDefinition(name, build));

    public int IndexOf(string name) => list.FindIndex(d => d.Name == name);

    /// <summary>Queues a load; it happens at the end of this frame.</summary>
    public void Load(string name, SceneLoadMode mode = SceneLoadMode.Single) => Load(Resolve(name), mode);

    public void Load(int index, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var def = Definition(index);
        queued.Add((def, index, mode));
    }

    /// <summary>Builds a scene right now (start-up, tests). Not to be called from inside a step.</summary>
    public Scene LoadNow(string name, SceneLoadMode mode = SceneLoadMode.Single) => Build(Definition(Resolve(name)), Resolve(name), mode);
    public Scene LoadNow(int index, SceneLoadMode mode = SceneLoadMode.Single) => Build(Definition(index), index, mode);

    public SceneLoadOperation LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Single) => LoadAsync(Resolve(name), mode);

    public SceneLoadOperation LoadAsync(int index, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var op = new SceneLoadOperation(Definition(index), index, mode, BackgroundLoadFrames);
        loading.Add(op);
        return op;
    }

    int Resolve(string name)
    {
        var i = IndexOf(name);
        return i >= 0 ? i : throw new ArgumentException($"Scene '{name}' is not in the scene list");
    }

    SceneDefinition Definition(int index) =>
        index >= 0 && index < list.Count ? list[index] : throw new ArgumentOutOfRangeException(nameof(index), $"No scene at index {index}");

    /// <summary>Advances background loads; called at the start of each frame.</summary>
    internal void ApplyPending()
    {
        if (loading.Count == 0) return;
        foreach (var op in loading.ToArray())
        {
            if (op.framesLoaded < op.FramesToLoad)
            {
                op.framesLoaded++;
                op.Progress = 0.9f * op.framesLoaded / op.FramesToLoad;
                continue;
            }
            if (!op.AllowSceneActivation) continue;
            loading.Remove(op);
            var scene = Build(op.Definition, op.Index, op.Mode);
            op.Complete(scene);
        }
    }

    /// <summary>Applies queued loads at the frame's deferred point; true when something was loaded.</summary>
    internal bool ApplyQueuedLoads()
    {
        if (queued.Count == 0) return false;
        var batch = queued.ToArray();
        queued.Clear();
        foreach (var (def, index, mode) in batch) Build(def, index, mode);
        return true;
    }

    Scene Build(SceneDefinition def, int index, SceneLoadMode mode)
    {
        if (mode == SceneLoadMode.Single)
        {
            foreach (var s in loaded)
            {
                world.DestroySceneObjects(s);
                s.IsLoaded = false;
            }
            loaded.Clear();
            world.FlushForSceneChange();
        }
        var scene = new Scene(def.Name, index);
        loaded.Add(scene);
        if (mode == SceneLoadMode.Single) Active = scene;
        var previous = building;
        building = scene;
        try { def.Build(scene); }
        catch (Exception e) { Log.Error($"Building scene '{def.Name}' failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        finally { building = previous; }
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    /// <summary>Unloads an additive scene and destroys its objects at the end of the frame.</summary>
    public void Unload(Scene scene)
    {
        if (!loaded.Remove(scene)) return;
        scene.IsLoaded = false;
        world.DestroySceneObjects(scene);
        if (Active == scene) Active = loaded.Count > 0 ? loaded[0] : new Scene("Untitled", -1);
    }
}
