using System.Numerics;

namespace Kiln;

/// <summary>
/// A particle system: bursts at set times and a steady rate, start values picked per particle,
/// gravity and drag, drawn as small instanced meshes (cubes by default). Simulated in world space
/// by default, so particles already emitted stay where they are when the emitter moves.
/// <see cref="Play"/> always restarts the emission clock, so a burst effect played twice in quick
/// succession bursts twice; the particles of the first play live on.
/// </summary>
public sealed class ParticleEffect : Component, IIndexedItem
{
    int slot = -1;
    int IIndexedItem.Slot { get => slot; set => slot = value; }

    ParticleRuntime? runtime;
    ParticleRuntime State => Live ?? (runtime = ParticleRuntime.Take(this, Seed ?? SceneObject.Id));
    // Made on first use only: thousands of idle effects (one per runner) then hold no particle state.
    ParticleRuntime? Live => runtime is { } r && r.Owner == this ? r : null;

    // ---- emission ----------------------------------------------------------------------------------
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; }
    public List<ParticleBurst> Bursts { get; set; } = [];
    /// <summary>No more than this many particles live at once; emission beyond it is dropped.</summary>
    public int MaxParticles { get; set; } = 1000;

    // ---- start values ------------------------------------------------------------------------------
    public FloatRange StartLifetime { get; set; } = new(1f);
    public FloatRange StartSpeed { get; set; } = new(5f);
    public FloatRange StartSize { get; set; } = new(0.2f);
    public ParticleColor StartColor { get; set; } = Color.White;
    /// <summary>Spin in degrees per second, picked per particle about a random axis.</summary>
    public FloatRange AngularSpeed { get; set; } = new(0f);

    // ---- motion ------------------------------------------------------------------------------------
    /// <summary>Multiples of 9.81 units/s² pulling down.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }
    public bool SimulateInWorldSpace { get; set; } = true;
    public bool UseUnscaledTime { get; set; }

    // ---- shape -------------------------------------------------------------------------------------
    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    public float ShapeRadius { get; set; } = 0.5f;
    /// <summary>Half angle of the cone, degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    public Vector3 BoxSize { get; set; } = Vector3.One;

    // ---- look --------------------------------------------------------------------------------------
    public Mesh Mesh { get; set; } = Meshes.Box;
    /// <summary>Shape of one particle relative to its size (a flat (1, 0.1, 0.6) makes confetti).</summary>
    public Vector3 ParticleScale { get; set; } = Vector3.One;
    /// <summary>Size at death as a fraction of the start size (linear in between).</summary>
    public float EndSizeFactor { get; set; } = 1f;
    /// <summary>Alpha at death as a fraction of the particle's alpha.</summary>
    public float EndAlpha { get; set; } = 1f;
    public bool Unlit { get; set; }
    /// <summary>Off for effects that are only drawn elsewhere (UI particle layers); they still simulate.</summary>
    public bool DrawIn3D { get; set; } = true;
    /// <summary>Fixes the random sequence (tests, replays); by default each effect has its own.</summary>
    public int? Seed { get; set; }

    // ---- state -------------------------------------------------------------------------------------
    /// <summary>True from <see cref="Play"/> until stopped, or until a non-looping cycle is over and its particles are gone.</summary>
    public bool IsPlaying => Live is { Playing: true } s && (Loop || s.Time < Duration || s.Count > 0);
    public bool IsEmitting => Live is { Playing: true } s && (Loop || s.Time < Duration);
    public bool IsAlive => IsPlaying || ParticleCount > 0;
    public int ParticleCount => Live?.Count ?? 0;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => Live?.Time ?? 0;

    protected internal override void OnEnable()
    {
        if (Live is { } s && (s.Playing || s.Count > 0)) RenderRegistry.Of(World).Particles.Add(this);
        if (PlayOnAwake && Live is not { Playing: true }) Play();
    }

    /// <summary>
    /// Sleeps or wakes the effect's steps, and with them its place among what is gathered for drawing: only an effect
    /// with something to draw is visited, not every runner's idle burst of a crowd.
    /// </summary>
    void Idle(bool idle)
    {
        SetStepsIdle(idle);
        var particles = RenderRegistry.Of(World).Particles;
        if (idle) particles.Remove(this);
        else if (IsActiveAndEnabled) particles.Add(this);
    }

    protected internal override void OnDisable() => RenderRegistry.Of(World).Particles.Remove(this);

    // A destroyed effect's state goes back to the pool: a thousand runners bursting as they die make no garbage.
    protected internal override void OnDestroy()
    {
        if (Live is { } s) ParticleRuntime.Release(s);
        runtime = null;
    }

    protected internal override void Update()
    {
        // Neither playing nor holding particles: it sleeps until played or given particles (a burst on every runner of a crowd).
        if (Live is not { } s || (!s.Playing && s.Count == 0)) { Idle(true); return; }
        var dt = UseUnscaledTime ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime;
        Simulate(dt);
    }

    /// <summary>Starts (or restarts) the emission cycle; bursts at time 0 fire now.</summary>
    public void Play()
    {
        var s = State;
        Idle(false);
        s.Playing = true;
        s.Time = 0;
        s.RateCarry = 0;
        FireBursts(s, -1f, 0f);
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        if (Live is not { } s) return;
        s.Playing = false;
        if (clear) Clear();
    }

    public void Clear()
    {
        if (Live is { } s) s.Count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now (capped by <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        var s = State;
        Idle(false);
        for (var i = 0; i < count && s.Count < MaxParticles; i++) s.Add(NewParticle(s.Random));
    }

    /// <summary>Copies the live particles, oldest first, into <paramref name="into"/>; returns how many.</summary>
    public int GetParticles(Span<Particle> into)
    {
        var s = State;
        var n = Math.Min(into.Length, s.Count);
        s.Items.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>Replaces the live particles (at most <see cref="MaxParticles"/>); a particle whose age reaches its lifetime dies at the next step.</summary>
    public void SetParticles(ReadOnlySpan<Particle> particles)
    {
        var s = State;
        Idle(false);
        s.Count = 0;
        foreach (var p in particles)
        {
            if (s.Count >= MaxParticles) break;
            s.Add(p);
        }
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds: emission, ageing, motion.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        // Neither playing nor holding particles: a step changes nothing.
        if (Live is not { } s || (!s.Playing && s.Count == 0)) return;

        if (IsEmitting)
        {
            var t0 = s.Time;
            var t1 = t0 + dt;
            var rateSpan = dt;
            if (!Loop && t1 > Duration) rateSpan = MathF.Max(0, Duration - t0);
            FireBursts(s, t0, MathF.Min(t1, Duration));
            if (Loop && Duration > 0)
            {
                while (t1 >= Duration)
                {
                    t1 -= Duration;
                    FireBursts(s, -1f, MathF.Min(t1, Duration));
                }
            }
            s.Time = t1;
            if (EmissionRate > 0)
            {
                s.RateCarry += EmissionRate * rateSpan;
                var n = (int)s.RateCarry;
                s.RateCarry -= n;
                Emit(n);
            }
        }

        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        var keep = MathF.Max(0, 1 - Drag * dt);
        var items = s.Items;
        var alive = 0;
        for (var i = 0; i < s.Count; i++)
        {
            var p = items[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            items[alive++] = p; // keeps birth order, which callers that track particles rely on
        }
        s.Count = alive;
    }

    void FireBursts(ParticleRuntime s, float after, float upTo)
    {
        foreach (var b in Bursts)
            if (b.Time > after && b.Time <= upTo) Emit(b.Count);
    }

    Particle NewParticle(Random rng)
    {
        Vector3 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                dir = RandomUnit(rng);
                pos = dir * ShapeRadius * MathF.Cbrt(rng.NextSingle());
                break;
            case ParticleShape.Cone:
            {
                var a = rng.NextSingle() * MathF.Tau;
                var r = ShapeRadius * MathF.Sqrt(rng.NextSingle());
                pos = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
                var tilt = Math.Clamp(ConeAngle, 0, 180) * MathX.Deg2Rad * MathF.Sqrt(rng.NextSingle());
                var spin = rng.NextSingle() * MathF.Tau;
                dir = new Vector3(MathF.Sin(tilt) * MathF.Cos(spin), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(spin));
                break;
            }
            case ParticleShape.Box:
                pos = (new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle()) - new Vector3(0.5f)) * BoxSize;
                dir = Vector3.UnitY;
                break;
            default:
                pos = Vector3.Zero;
                dir = RandomUnit(rng);
                break;
        }

        var speed = StartSpeed.Pick(rng);
        var p = new Particle
        {
            Position = pos,
            Velocity = dir * speed,
            Color = StartColor.Pick(rng),
            Size = StartSize.Pick(rng),
            RotationAxis = RandomUnit(rng),
            Rotation = rng.NextSingle() * 360f,
            AngularVelocity = AngularSpeed.Pick(rng),
            Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(rng)),
        };
        if (SimulateInWorldSpace)
        {
            var m = Transform.LocalToWorld;
            p.Position = Vector3.Transform(p.Position, m);
            p.Velocity = Vector3.TransformNormal(p.Velocity, m);
            var scale = ViewInfo.MaxScale(m);
            if (scale > 1e-6f) p.Velocity /= scale; // speed is in world units whatever the emitter's scale
        }
        return p;
    }

    static Vector3 RandomUnit(Random rng)
    {
        var z = rng.NextSingle() * 2 - 1;
        var a = rng.NextSingle() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    internal void Collect(DrawList list, in ViewInfo view)
    {
        if (Live is not { } s || s.Count == 0 || !DrawIn3D) return;
        var mesh = Mesh;
        var toWorld = SimulateInWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;
        var radius = mesh.BoundsRadius * MathF.Max(ParticleScale.X, MathF.Max(ParticleScale.Y, ParticleScale.Z));
        for (var i = 0; i < s.Count; i++)
        {
            ref readonly var p = ref s.Items[i];
            var t = p.NormalizedAge;
            var size = p.Size * (1 + (EndSizeFactor - 1) * t);
            if (size <= 1e-5f) continue;
            var pos = SimulateInWorldSpace ? p.Position : Vector3.Transform(p.Position, toWorld);
            if (!view.SphereVisible(pos, radius * size)) continue;
            var color = p.Color;
            color = color with { A = color.A * (1 + (EndAlpha - 1) * t) };
            if (color.A <= 0.004f) continue;
            var world = Matrix4x4.CreateScale(ParticleScale * size)
                * Matrix4x4.CreateFromAxisAngle(p.RotationAxis, p.Rotation * MathX.Deg2Rad)
                * Matrix4x4.CreateTranslation(pos);
            list.Add(mesh, world, color, 0, 0, Unlit);
        }
    }

    /// <summary>The live state of one effect; a cloned effect gets its own on first use.</summary>
    sealed class ParticleRuntime(ParticleEffect owner, int seed)
    {
        const int PoolCap = 4096;
        [ThreadStatic] static Stack<ParticleRuntime>? pool;

        public ParticleEffect? Owner = owner;
        public readonly SeededRandom Random = new(seed);
        public Particle[] Items = new Particle[16];
        public int Count;
        public float Time;
        public float RateCarry;
        public bool Playing;

        public static ParticleRuntime Take(ParticleEffect owner, int seed)
        {
            if (pool is not { Count: > 0 }) return new ParticleRuntime(owner, seed);
            var s = pool.Pop();
            s.Owner = owner;
            s.Random.Reseed(seed);
            return s;
        }

        public static void Release(ParticleRuntime s)
        {
            s.Owner = null;
            s.Count = 0;
            s.Time = 0;
            s.RateCarry = 0;
            s.Playing = false;
            pool ??= new Stack<ParticleRuntime>();
            // Big buffers are left to the collector so the pool stays small.
            if (pool.Count < PoolCap && s.Items.Length <= 256) pool.Push(s);
        }

        public void Add(in Particle p)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = p;
        }
    }
}
