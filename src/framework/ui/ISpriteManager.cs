namespace ZelvoFramework;

/// <summary>A cache of sprite atlases and their sprites by name.</summary>
public interface ISpriteManager
{
}
