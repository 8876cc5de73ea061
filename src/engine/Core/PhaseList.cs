namespace Kiln;

/// <summary>
/// Components that take one step hook. Safe to change while stepping: additions wait for the
/// next pass, removals leave a hole that is compacted after the pass.
/// </summary>
internal sealed class PhaseList
{
    Component?[] items = new Component?[64];
    int count;
    int holes;
    bool iterating;

    public int Count => count - holes;

    public void Add(Component c)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = c;
    }

    public void Remove(Component c)
    {
        var i = Array.IndexOf(items, c, 0, count);
        if (i < 0) return;
        items[i] = null;
        holes++;
        if (!iterating) Compact();
    }

    public void ForEach(Action<Component> step, World world)
    {
        iterating = true;
        var n = count;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var c = items[i];
                if (c is null || !c.started || !c.IsActiveAndEnabled) continue;
                world.Guard(c, step);
            }
        }
        finally
        {
            iterating = false;
            if (holes > 0) Compact();
        }
    }

    void Compact()
    {
        var w = 0;
        for (var r = 0; r < count; r++)
            if (items[r] is { } c) items[w++] = c;
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
