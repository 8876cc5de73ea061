using Kiln;

namespace ZelvoFramework;

/// <summary>A cache of sprite atlases and their sprites by name.</summary>
public interface ISpriteManager
{
    SpriteAtlas? LoadResourceAtlas(string _path);
    void LoadAssecBundleAtlas(string _path);
    Sprite? GetSprite(string name);
    void Unload(string atlas);
    void UnloadAll();
    int GetAtlasCount();
    int GetSpriteCount();
    void LogAtlas();
    void LogSprite();
}
