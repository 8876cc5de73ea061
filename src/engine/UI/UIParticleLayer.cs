using System.Numerics;

namespace Kiln;

/// <summary>
/// Particles drawn as interface quads over the UI, such as a reward's coins: <see cref="Play"/> bursts
/// them out of a point, lets them float for <see cref="BurstSeconds"/>, then flies each one to a target
/// element in <see cref="FlightSeconds"/>, one after another. Each arrival raises
/// <see cref="ParticleArrived"/> once and removes the particle. At most <see cref="Capacity"/> particles
/// live at a time; a burst beyond that emits fewer. A particle is the <see cref="Sprite"/>, else what
/// <see cref="DrawParticle"/> draws, else a round dot of the particle's colour.
/// It can also draw the particles of a <see cref="Source"/> effect that simulates in canvas world space
/// (window pixels, y up; sizes in pixels), for flights that a game script steers itself.
/// </summary>
public sealed class UIParticleLayer : Graphic
{
    sealed class Store(UIParticleLayer owner)
    {
        public readonly UIParticleLayer Owner = owner;
        public readonly List<UIParticle> List = [];
    }

    Store? store;
    Random? random;
    RectTransform? target;
    Vector2 lastTarget;
    int nextIndex;

    public UIParticleLayer() => RaycastTarget = false;

    public Sprite? Sprite { get; set; }
    /// <summary>Draws one particle into its box with its tint (a game's own look, such as a coin); used without a sprite.</summary>
    public Action<UiDrawContext, UiBox, Color>? DrawParticle { get; set; }
    /// <summary>An effect whose particles are drawn here as well (switch it off so the 3D pass skips it).</summary>
    public ParticleEffect? Source { get; set; }
    Particle[] sourceBuffer = [];
    /// <summary>Particle size in canvas units.</summary>
    public float ParticleSize { get; set; } = 56;
    public int Capacity { get; set; } = 100;
    /// <summary>Seed of the layer's random source (burst directions, speeds, stagger).</summary>
    public int Seed { get; set; } = 1;
    /// <summary>Burst speed range in canvas units per second.</summary>
    public float BurstSpeedMin { get; set; } = 300;
    public float BurstSpeedMax { get; set; } = 900;
    /// <summary>How fast the burst slows down (share of speed lost per second, exponential).</summary>
    public float BurstDrag { get; set; } = 4;
    public float BurstSeconds { get; set; } = 0.6f;
    public float FlightSeconds { get; set; } = 0.6f;
    /// <summary>Largest extra wait before a particle leaves, so they arrive one after another.</summary>
    public float FlightStagger { get; set; } = 0.5f;

    public IReadOnlyList<UIParticle> Particles => particles;

    // A cloned layer starts empty instead of sharing the original's particles.
    List<UIParticle> particles
    {
        get
        {
            if (store is null || !ReferenceEquals(store.Owner, this)) { store = new Store(this); random = null; }
            return store.List;
        }
    }
    public bool IsPlaying => particles.Count > 0;
    public RectTransform? Target => target;

    /// <summary>Raised once for each particle that reaches the target.</summary>
    public event Action<UIParticle>? ParticleArrived;
    /// <summary>Raised when the last particle of a flight has arrived.</summary>
    public event Action? AllArrived;

    /// <summary>Bursts <paramref name="count"/> particles out of a canvas world point and flies them to <paramref name="flyTo"/>; returns how many were emitted.</summary>
    public int Play(int count, Vector2 worldPoint, RectTransform? flyTo)
    {
        target = flyTo;
        if (flyTo is not null && !flyTo.IsDestroyed) lastTarget = Flat(flyTo.WorldCenter);
        return Burst(count, worldPoint, flyTo is not null);
    }

    /// <summary>Bursts particles out of a canvas world point; they only float and fade unless a target is set by <see cref="Play"/>.</summary>
    public int Burst(int count, Vector2 worldPoint) => Burst(count, worldPoint, target is not null);

    public void Clear() => particles.Clear();

    int Burst(int count, Vector2 at, bool fly)
    {
        var list = particles;
        random ??= new Random(Seed);
        var n = Math.Max(0, Math.Min(count, Capacity - list.Count));
        var scale = CanvasScale();
        for (var i = 0; i < n; i++)
        {
            var angle = (float)(random.NextDouble() * Math.PI * 2);
            var speed = BurstSpeedMin + (float)random.NextDouble() * (BurstSpeedMax - BurstSpeedMin);
            list.Add(new UIParticle
            {
                Index = nextIndex++,
                Position = at,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed * scale,
                Size = 0.85f + (float)random.NextDouble() * 0.3f,
                Rotation = (float)random.NextDouble() * 360,
                Spin = ((float)random.NextDouble() - 0.5f) * 360,
                FlyAt = fly ? BurstSeconds + (float)random.NextDouble() * FlightStagger : float.PositiveInfinity,
                Bend = new Vector2(((float)random.NextDouble() - 0.5f) * 0.6f, 0),
            });
        }
        return n;
    }

    protected internal override void Update()
    {
        if (particles.Count == 0) return;
        var dt = World.Time.DeltaTime;
        if (target is not null && !target.IsDestroyed) lastTarget = Flat(target.WorldCenter);
        var arrivedAny = false;
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            p.Rotation += p.Spin * dt;
            if (!p.Flying)
            {
                p.Velocity *= MathF.Exp(-BurstDrag * dt);
                p.Position += p.Velocity * dt;
                if (p.Age >= p.FlyAt)
                {
                    p.Flying = true;
                    p.FlightStart = p.Age;
                    p.From = p.Position;
                }
                else if (float.IsPositiveInfinity(p.FlyAt) && p.Age > BurstSeconds)
                    p.Color = p.Color.WithAlpha(MathX.Clamp01(1 - (p.Age - BurstSeconds) / 0.4f));
                continue;
            }
            var k = FlightSeconds > 0 ? MathX.Clamp01((p.Age - p.FlightStart) / FlightSeconds) : 1;
            var eased = k * k * (2.2f - 1.2f * k);
            var straight = Vector2.Lerp(p.From, lastTarget, eased);
            var dir = lastTarget - p.From;
            var side = new Vector2(-dir.Y, dir.X) * p.Bend.X * MathF.Sin(MathF.PI * k);
            p.Position = straight + side;
            if (k >= 1)
            {
                p.Position = lastTarget;
                particles.RemoveAt(i--);
                arrivedAny = true;
                Raise(p);
            }
        }
        particles.RemoveAll(static p => !p.Flying && p.Color.A <= 0);
        if (arrivedAny && particles.Count == 0) RaiseAll();
    }

    void Raise(UIParticle p)
    {
        try { ParticleArrived?.Invoke(p); }
        catch (Exception e) { Log.Error($"UIParticleLayer arrival listener failed: {e.Message}"); }
    }

    void RaiseAll()
    {
        try { AllArrived?.Invoke(); }
        catch (Exception e) { Log.Error($"UIParticleLayer listener failed: {e.Message}"); }
    }

    float CanvasScale() => Transform.LossyScale.Y is var s && s > 0 ? s : 1;

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    protected internal override void Draw(UiDrawContext ctx)
    {
        DrawSource(ctx);
        var scale = CanvasScale();
        foreach (var p in particles)
        {
            var px = ParticleSize * p.Size * scale;
            var center = ctx.WorldToWindow(p.Position);
            var box = new UiBox(center, new Vector2(px), p.Rotation, scale);
            var tint = ctx.Fade(Color * p.Color);
            DrawOne(ctx, box, tint);
        }
    }

    void DrawOne(UiDrawContext ctx, UiBox box, Color tint)
    {
        if (Sprite is not null) ctx.DrawSprite(Sprite, box, tint);
        else if (DrawParticle is { } draw) draw(ctx, box, tint);
        else
        {
            var d = MathF.Min(box.Size.X, box.Size.Y);
            ctx.FillShape(box with { Size = new Vector2(d), Rotation = 0 }, tint, d * 0.5f);
        }
    }

    void DrawSource(UiDrawContext ctx)
    {
        if (Source is not { } effect || effect.IsDestroyed || effect.ParticleCount == 0) return;
        if (sourceBuffer.Length < effect.ParticleCount) sourceBuffer = new Particle[Math.Max(effect.ParticleCount, 16)];
        var n = effect.GetParticles(sourceBuffer);
        for (var i = 0; i < n; i++)
        {
            ref var p = ref sourceBuffer[i];
            var tint = ctx.Fade(Color * p.Color);
            if (tint.A <= 0 || p.Size <= 0) continue;
            var box = new UiBox(ctx.WorldToWindow(new Vector2(p.Position.X, p.Position.Y)), new Vector2(p.Size), p.Rotation, 1);
            DrawOne(ctx, box, tint);
        }
    }
}
