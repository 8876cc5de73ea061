namespace Kiln;

/// <summary>Gathers what a camera sees into a draw list: every enabled renderer and particle effect, culled to the view.</summary>
internal static class SceneCollector
{
    public static void Collect(World world, Camera camera, DrawList list)
    {
        list.Clear();
        var view = new ViewInfo(camera.ViewProjectionMatrix, camera.Transform.Position, camera.EffectiveLodDistance, camera.EffectiveFlatDistance, camera.EffectiveBlobDistance);
        var reg = RenderRegistry.Of(world);
        for (var i = 0; i < reg.Renderers.Count; i++)
        {
            var r = reg.Renderers[i];
            if (r.IsActiveAndEnabled) r.Collect(list, view);
        }
        for (var i = 0; i < reg.Particles.Count; i++)
        {
            var p = reg.Particles[i];
            if (p.IsActiveAndEnabled) p.Collect(list, view);
        }
        camera.AdaptDetail(list.FigureDistances);
    }
}
