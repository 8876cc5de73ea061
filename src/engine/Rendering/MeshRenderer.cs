namespace Kiln;

/// <summary>Draws one shared <see cref="Kiln.Mesh"/> with the object's transform and the material's colour.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    internal override void Collect(DrawList list, in ViewInfo view)
    {
        var mesh = Mesh;
        if (mesh is null) return;
        var world = Transform.LocalToWorld;
        if (!view.IsVisible(mesh, world)) return;
        var m = Material;
        list.Add(mesh, world, m.BaseColor, 0, 0, m.Unlit);
    }
}
