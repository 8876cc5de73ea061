using Kiln;

namespace ZelvoFramework;

/// <summary>One entry of the image loader's memory cache.</summary>
public sealed class CacheImage(string url, Picture texture)
{
    /// <summary>The address the image was loaded from.</summary>
    public string url = url;
    public Picture texture = texture;
}
