using System.Numerics;

namespace Kiln;

/// <summary>
/// A person figure drawn instanced with the character shader: limbs swing by the <see cref="Animator"/>
/// on this object or a parent (standing still when there is none). Beyond the camera's level-of-detail
/// distance the cheaper <see cref="FarMesh"/> is drawn, beyond its flat distance the cut-out
/// <see cref="FlatMesh"/>, turned to face the camera, and beyond its outline distance the plainer <see cref="BlobMesh"/>.
/// </summary>
public sealed class CharacterModel : Renderer
{
    Animator? animator;
    bool animatorLooked;

    public Mesh NearMesh { get; set; } = PersonMesh.Near;
    public Mesh FarMesh { get; set; } = PersonMesh.Far;
    /// <summary>A silhouette in the XY plane facing −Z; null keeps <see cref="FarMesh"/> at every distance.</summary>
    public Mesh? FlatMesh { get; set; } = PersonMesh.Flat;
    /// <summary>An outline in the XY plane facing −Z for the farthest; null keeps <see cref="FlatMesh"/> there.</summary>
    public Mesh? BlobMesh { get; set; } = PersonMesh.Blob;

    /// <summary>The animator that drives the pose; found on this object or the nearest parent when not set.</summary>
    public Animator? Animator
    {
        get
        {
            if (animator is { IsDestroyed: true }) { animator = null; animatorLooked = false; }
            if (animator is null && !animatorLooked)
            {
                animator = GetComponentInParent<Animator>();
                animatorLooked = true;
            }
            return animator;
        }
        set { animator = value; animatorLooked = true; }
    }

    internal override void Collect(DrawList list, in ViewInfo view)
    {
        var world = Transform.LocalToWorld;
        var near = NearMesh;
        if (!view.IsVisible(near, world)) return;
        var toCamera = view.CameraPosition - world.Translation;
        var d2 = toCamera.LengthSquared();
        list.AddFigure(d2);
        var mesh = d2 > view.LodDistance * view.LodDistance ? FarMesh : near;
        if (FlatMesh is { } flat && d2 > view.FlatDistance * view.FlatDistance)
        {
            if (BlobMesh is { } blob && d2 > view.BlobDistance * view.BlobDistance) mesh = blob;
            else
            {
                mesh = flat;
                list.FlatFigures++;
            }
            world = FacingCamera(world, toCamera);
        }
        else if (ReferenceEquals(mesh, near)) list.NearFigures++;
        else list.FarFigures++;
        float phase = 0, blend = 0;
        Animator?.Pose(out phase, out blend);
        var m = Material;
        list.Add(mesh, world, m.BaseColor, phase, blend, m.Unlit);
    }

    /// <summary>Same place and size, turned about the vertical so that local −Z points at the camera.</summary>
    static Matrix4x4 FacingCamera(in Matrix4x4 world, Vector3 toCamera)
    {
        var scale = ViewInfo.MaxScale(world);
        // The turn's cosine and sine straight from the horizontal direction to the camera: no angle, no products.
        var horizontal = MathF.Sqrt(toCamera.X * toCamera.X + toCamera.Z * toCamera.Z);
        float cos = 1, sin = 0;
        if (horizontal > 1e-6f)
        {
            cos = -toCamera.Z / horizontal;
            sin = -toCamera.X / horizontal;
        }
        var t = world.Translation;
        return new Matrix4x4(
            scale * cos, 0, -scale * sin, 0,
            0, scale, 0, 0,
            scale * sin, 0, scale * cos, 0,
            t.X, t.Y, t.Z, 1);
    }
}
