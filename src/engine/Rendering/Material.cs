namespace Kiln;

/// <summary>
/// Surface settings shared by every renderer that holds the same instance: changing the colour of a
/// shared material recolours all of them. <see cref="Clone"/> gives a renderer its own copy.
/// </summary>
public sealed class Material
{
    public const string BaseColorProperty = "_BaseColor";
    readonly Dictionary<string, Color> extraColors = [];

    public string Name { get; set; }
    /// <summary>The colour the lighting shades; alpha below 1 draws the surface see-through.</summary>
    public Color BaseColor { get; set; }
    /// <summary>Drawn at full colour without light or shade (glowing signs, particles).</summary>
    public bool Unlit { get; set; }

    public Material(Color baseColor, string name = "Material", bool unlit = false)
    {
        BaseColor = baseColor;
        Name = name;
        Unlit = unlit;
    }

    public bool IsTransparent => BaseColor.A < 0.999f;

    /// <summary>A named colour: "_BaseColor" and "_Color" are the base colour; others are kept for whoever reads them.</summary>
    public Color GetColor(string property) =>
        IsBase(property) ? BaseColor : extraColors.TryGetValue(property, out var c) ? c : Color.Black;

    public void SetColor(string property, Color color)
    {
        if (IsBase(property)) BaseColor = color;
        else extraColors[property] = color;
    }

    public bool HasColor(string property) => IsBase(property) || extraColors.ContainsKey(property);

    public Material Clone()
    {
        var m = new Material(BaseColor, Name, Unlit);
        foreach (var (k, v) in extraColors) m.extraColors[k] = v;
        return m;
    }

    static bool IsBase(string property) => property is BaseColorProperty or "_Color";

    public override string ToString() => $"{Name} {BaseColor}";
}
