namespace Kiln;

/// <summary>
/// Layer masks are plain ints: bit n stands for layer n (0..31). The name table is shared by every world,
/// like the project's layer settings.
/// </summary>
public static class LayerMask
{
    public const int Everything = -1;
    public const int Nothing = 0;

    static readonly string?[] names = CreateNames();
    static readonly Lock gate = new();

    static string?[] CreateNames()
    {
        var n = new string?[32];
        n[0] = "Default";
        n[5] = "UI";
        return n;
    }

    /// <summary>Mask of the given layers; a span parameter, so a call allocates nothing.</summary>
    public static int GetMask(params ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var l in layers)
        {
            if (l is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), l, "layers are 0..31");
            mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params ReadOnlySpan<string> layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var l = NameToLayer(name);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and <= 31 && (mask & (1 << layer)) != 0;

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (gate)
        {
            for (var i = 0; i < names.Length; i++)
                if (names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer)
    {
        if (layer is < 0 or > 31) return "";
        lock (gate) return names[layer] ?? "";
    }

    /// <summary>Names a layer; null or "" clears the name. A name given to another layer moves here.</summary>
    public static void SetLayerName(int layer, string? name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
        lock (gate)
        {
            if (!string.IsNullOrEmpty(name))
                for (var i = 0; i < names.Length; i++)
                    if (names[i] == name) names[i] = null;
            names[layer] = string.IsNullOrEmpty(name) ? null : name;
        }
    }
}
