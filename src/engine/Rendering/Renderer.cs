namespace Kiln;

/// <summary>
/// Anything the 3D pass draws. Only renderers that are enabled on active objects are drawn;
/// disabling one hides it at once.
/// </summary>
public abstract class Renderer : Component, IIndexedItem
{
    int slot = -1;
    int IIndexedItem.Slot { get => slot; set => slot = value; }

    /// <summary>The material; a shared instance recolours every renderer holding it.</summary>
    public Material Material { get; set; } = new(Color.White);

    protected internal sealed override void OnEnable() => RenderRegistry.Of(World).Renderers.Add(this);
    protected internal sealed override void OnDisable() => RenderRegistry.Of(World).Renderers.Remove(this);

    /// <summary>Adds this renderer's instances for the frame seen by <paramref name="view"/>.</summary>
    internal abstract void Collect(DrawList list, in ViewInfo view);
}
