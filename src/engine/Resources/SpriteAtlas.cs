namespace Kiln;

/// <summary>A packaged set of sprites loaded by path. Like the engines it imitates, it hands out copies named "name(Clone)".</summary>
public sealed class SpriteAtlas(string name, IEnumerable<Sprite> sprites)
{
    readonly Sprite[] sprites = [.. sprites];

    public string Name { get; } = name;
    public int SpriteCount => sprites.Length;

    /// <summary>Fresh copies of every sprite, each named after its original with "(Clone)" appended.</summary>
    public Sprite[] GetSprites()
    {
        var copies = new Sprite[sprites.Length];
        for (var i = 0; i < sprites.Length; i++)
        {
            var s = sprites[i];
            copies[i] = Sprite.Create(s.Picture, s.Region, s.Name + "(Clone)", s.Border);
        }
        return copies;
    }
}
