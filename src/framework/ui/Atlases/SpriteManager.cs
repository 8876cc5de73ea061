using Kiln;

namespace ZelvoFramework;

/// <summary>
/// Loads sprite atlases by resource path and keeps every sprite of every loaded atlas by name ("(Clone)" removed).
/// Sprite names are unique across atlases: an atlas with a name already taken registers none of its sprites.
/// </summary>
public sealed class SpriteManager : ISpriteManager
{
    static readonly WorldBound<SpriteManager> instance = new();
    /// <summary>The manager of the calling thread's world; a world that is not the one it was made in gets a fresh one.</summary>
    public static ISpriteManager Instance => instance.Get(static () => new SpriteManager());

    readonly Dictionary<string, SpriteAtlas> atlasDic = new(StringComparer.Ordinal);
    readonly Dictionary<string, Sprite> spriteDic = new(StringComparer.Ordinal);
    // The names each cached atlas registered, so unloading removes exactly those.
    readonly Dictionary<string, string[]> namesByAtlas = new(StringComparer.Ordinal);

    SpriteManager() => Utility.Debug.LogFM("SpriteManager init");

    public SpriteAtlas? LoadResourceAtlas(string _path)
    {
        if (string.IsNullOrEmpty(_path)) return null;
        if (atlasDic.TryGetValue(_path, out var cached)) return cached;
        var atlas = World.Current.Resources.Load<SpriteAtlas>(_path);
        if (atlas is null) return null;
        if (!Register(_path, atlas)) return null;
        atlasDic[_path] = atlas;
        return atlas;
    }

    public void LoadAssecBundleAtlas(string _path)
    {
        if (string.IsNullOrEmpty(_path) || World.Current.Resources.Load<SpriteAtlas>(_path) is null)
        {
            Log.Warning("this atlas not exit:" + _path);
            return;
        }
        LoadResourceAtlas(_path);
    }

    bool Register(string path, SpriteAtlas atlas)
    {
        var sprites = atlas.GetSprites();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var sprite in sprites)
        {
            sprite.Name = sprite.Name.Replace("(Clone)", "", StringComparison.Ordinal);
            if (spriteDic.ContainsKey(sprite.Name) || !names.Add(sprite.Name))
            {
                Log.Error("same sprite name " + sprite.Name);
                return false;
            }
        }
        foreach (var sprite in sprites) spriteDic.Add(sprite.Name, sprite);
        namesByAtlas[path] = [.. names];
        return true;
    }

    public Sprite? GetSprite(string name) => name is not null && spriteDic.TryGetValue(name, out var s) ? s : null;

    public void Unload(string atlas)
    {
        if (atlas is null || !atlasDic.Remove(atlas)) return;
        if (namesByAtlas.Remove(atlas, out var names))
            foreach (var n in names) spriteDic.Remove(n);
    }

    public void UnloadAll()
    {
        atlasDic.Clear();
        spriteDic.Clear();
        namesByAtlas.Clear();
    }

    public int GetAtlasCount() => atlasDic.Count;
    public int GetSpriteCount() => spriteDic.Count;

    public void LogAtlas() => LogList("AtlasUseInfo", atlasDic.Keys);
    public void LogSprite() => LogList("SpriteUseInfo", spriteDic.Keys);

    static void LogList(string what, IEnumerable<string> items)
    {
        Utility.Debug.LogFM($"Start+++++{what}+++++");
        var any = false;
        foreach (var item in items)
        {
            any = true;
            Utility.Debug.LogFM(item);
        }
        if (!any) Utility.Debug.LogFM("Not use any atlas");
        Utility.Debug.LogFM($"End+++++{what}+++++");
    }

    internal static void ResetForTests() => instance.Forget();
}
