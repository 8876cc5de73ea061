namespace Kiln;

/// <summary>
/// Gathers what a camera sees into a draw list: every enabled renderer and particle effect, culled to the view.
/// A large crowd of renderers is gathered on several cores, each into a list of its own; the lists are joined
/// in the registry's order, so the result is the same as one by one.
/// </summary>
internal static class SceneCollector
{
    public static void Collect(World world, Camera camera, DrawList list)
    {
        list.Clear();
        var view = new ViewInfo(camera.ViewProjectionMatrix, camera.Transform.Position, camera.EffectiveLodDistance, camera.EffectiveFlatDistance, camera.EffectiveBlobDistance);
        var reg = RenderRegistry.Of(world);
        if (reg.Renderers.Count + reg.Particles.Count >= reg.Spread.Threshold && Environment.ProcessorCount > 1) reg.Spread.Collect(reg, list, view);
        else
        {
            CollectRenderers(reg.Renderers, 0, reg.Renderers.Count, list, view);
            CollectParticles(reg.Particles, 0, reg.Particles.Count, list, view);
        }
        camera.AdaptDetail(list.FigureDistances);
    }

    internal static void CollectRenderers(IndexedSet<Renderer> renderers, int from, int to, DrawList list, in ViewInfo view)
    {
        for (var i = from; i < to; i++)
        {
            var r = renderers[i];
            if (r.IsActiveAndEnabled) r.Collect(list, view);
        }
    }

    internal static void CollectParticles(IndexedSet<ParticleEffect> effects, int from, int to, DrawList list, in ViewInfo view)
    {
        for (var i = from; i < to; i++)
        {
            var p = effects[i];
            if (p.IsActiveAndEnabled) p.Collect(list, view);
        }
    }
}

/// <summary>
/// The several-core gathering of one world's renderers. Transforms cache their world matrix when it is first
/// read; the transforms above more than one renderer (the crowd's parents) are brought up to date here first,
/// so the workers write only caches no other worker reads.
/// </summary>
internal sealed class SpreadCollection
{
    /// <summary>Fewest renderers and effects gathered on several cores; below it one core is as quick.</summary>
    public int Threshold { get; set; } = 1024;

    readonly List<Transform> shared = [];
    readonly HashSet<Transform> seen = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Transform> sharedSet = new(ReferenceEqualityComparer.Instance);
    long attachVersion = -1;
    DrawList[] parts = [];
    readonly SpreadJob job = new();

    public void Collect(RenderRegistry reg, DrawList into, ViewInfo view)
    {
        // Only an addition can make a transform the parent of two: a node put under another calls for a new look at
        // all of them; a renderer or effect that came (a burst played as a runner dies) for a walk up from it alone.
        if (attachVersion != Transform.AttachVersion || !WalkUpAdded(reg.Renderers) || !WalkUpAdded(reg.Particles)) FindShared(reg);
        foreach (var t in shared)
            if (!t.IsDestroyed) _ = t.LocalToWorld;
        // More parts than workers: the workers wake one after another, and the first ones take more parts.
        var count = WorkerGang.Shared.Width * 4;
        if (parts.Length != count)
        {
            parts = new DrawList[count];
            for (var i = 0; i < count; i++) parts[i] = new DrawList();
        }
        // Renderers first, then particle effects, as one by one: the parts are joined in that order.
        job.Reg = reg;
        job.View = view;
        job.Lists = parts;
        Spread(reg.Renderers.Count, particles: false, into);
        Spread(reg.Particles.Count, particles: true, into);
    }

    void Spread(int n, bool particles, DrawList into)
    {
        job.N = n;
        job.Particles = particles;
        WorkerGang.Shared.Run(job, parts.Length);
        foreach (var list in parts) into.Append(list);
    }

    /// <summary>One slice of the renderers (or effects) gathered into the slice's own list.</summary>
    sealed class SpreadJob : IGangJob
    {
        public RenderRegistry Reg = null!;
        public ViewInfo View;
        public DrawList[] Lists = [];
        public int N;
        public bool Particles;

        public void Run(int k)
        {
            var list = Lists[k];
            list.Clear();
            var count = Lists.Length;
            int from = (int)((long)N * k / count), to = (int)((long)N * (k + 1) / count);
            if (Particles) SceneCollector.CollectParticles(Reg.Particles, from, to, list, View);
            else SceneCollector.CollectRenderers(Reg.Renderers, from, to, list, View);
        }
    }

    /// <summary>
    /// Walks up from every renderer until a transform an earlier walk passed: that one lies above two renderers
    /// (and so does everything above it, which reading its matrix updates too).
    /// </summary>
    void FindShared(RenderRegistry reg)
    {
        seen.Clear();
        sharedSet.Clear();
        shared.Clear();
        for (var i = 0; i < reg.Renderers.Count; i++) WalkUp(reg.Renderers[i].Transform);
        for (var i = 0; i < reg.Particles.Count; i++) WalkUp(reg.Particles[i].Transform);
        // What was walked stays for the walks from later additions (a node they pass is above two then).
        attachVersion = Transform.AttachVersion;
        reg.Renderers.StartJournal();
        reg.Particles.StartJournal();
    }

    /// <summary>Walks up from what the set gained since the last look; false when it kept no account (the full look is due).</summary>
    bool WalkUpAdded<T>(IndexedSet<T> set) where T : Component, IIndexedItem
    {
        if (set.Journal is not { } added) return false;
        foreach (var item in added)
            if (set.Contains(item)) WalkUp(item.Transform);
        added.Clear();
        return true;
    }

    void WalkUp(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            if (seen.Add(t)) continue;
            if (sharedSet.Add(t)) shared.Add(t);
            return;
        }
    }
}
