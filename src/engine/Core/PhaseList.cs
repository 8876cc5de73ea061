namespace Kiln;

/// <summary>
/// Components that take one step hook, in the order they were added. Safe to change while stepping:
/// additions wait for the next pass, removals leave a hole (constant time) that is closed after the pass.
/// </summary>
internal sealed class PhaseList(SlotList<Component>.SlotOf slotOf)
{
    readonly SlotList<Component> items = new(slotOf);

    public int Count => items.Count;

    public void Add(Component c) => items.Add(c);

    public void Remove(Component c) => items.Remove(c);

    /// <summary>Looks again whether the component steps: a pass reads only the components marked so.</summary>
    public void Refresh(Component c) => items.SetMark(c, Steps(c));

    // The component's own flags say it is enabled on an active object: no walk to its owner per step.
    static bool Steps(Component c) => c.started && c.enableCalled && !c.destroyed && !c.stepsIdle;

    public void ForEach(Action<Component> step, World world)
    {
        items.Frozen = true;
        var n = items.Span;
        try
        {
            for (var i = 0; i < n; i++)
            {
                // Thousands of idle or switched-off components (a runner's spare skins) are skipped by the mark alone.
                if (!items.Marked(i)) continue;
                var c = items.At(i);
                if (c is null || !Steps(c)) continue;
                world.Guard(c, step);
            }
        }
        finally
        {
            items.Frozen = false;
            items.Compact();
        }
    }
}
