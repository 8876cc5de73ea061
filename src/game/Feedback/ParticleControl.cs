using System.Collections;
using System.Numerics;
using Kiln;
using Ostrand;

/// <summary>
/// The coin flight of the level reward: a burst of coin particles floats for a moment, then every coin flies
/// straight to the counter; each arrival adds one coin, once.
/// </summary>
public class ParticleControl : Component
{
    public const float ArrivalDistance = 0.05f;

    public delegate void OnCoinAdded();
    public delegate void OnControlledParticlesEnded();

    public static event Action? OnCoinsReleasedAction { add => GameWorldState.Current.onCoinsReleased += value; remove => GameWorldState.Current.onCoinsReleased -= value; }
    public static event Action? OnCoinAddedAction { add => GameWorldState.Current.onCoinAdded += value; remove => GameWorldState.Current.onCoinAdded -= value; }
    public event OnCoinAdded? onCoinAdded;
    public event OnControlledParticlesEnded? onControlledParticlesEnded;

    public ParticleEffect? particles;
    public AudioSource? releaseCoinsSound;
    public AudioSource? coinSound;
    public bool fountainSoundPlayed;
    public float timer;
    public float pTime = 0.6f;
    public float waitBeforeMove = 1f;

    /// <summary>Coins of the flight in progress shown but not yet credited.</summary>
    int owed;
    Particle[] buffer = [];
    Vector3[] starts = [];
    bool[] credited = [];
    Routine? flight;

    ParticleEffect? Effect => particles.Exists() ? particles : particles = GetComponent<ParticleEffect>();

    public bool IsPlaying() => Effect?.IsPlaying ?? false;

    /// <summary>
    /// A switched-off effect is not drawn in the 3D scene (its particles live in window pixels for the
    /// interface layer); it is stepped here instead, in the same frame phase.
    /// </summary>
    protected override void Update()
    {
        var effect = Effect;
        if (effect is not null && !effect.Enabled) effect.Simulate(World.Time.DeltaTime);
    }

    public void PlayControlledParticles(Vector2 pos, RectTransform? targetUI, int particleCount)
    {
        var effect = Effect;
        if (effect is null)
        {
            Log.Warning("ParticleControl: no particle effect, the coins were not paid");
            return;
        }
        effect.Bursts = [new ParticleBurst(0f, Math.Max(0, particleCount))];
        Transform.Position = new Vector3(pos.X, pos.Y, 0);
        StopRoutine(flight);
        // A new flight carries its own coins only: what an earlier one still owed is paid, and its leftover
        // particles (stopped, not gone) are not counted again.
        PayOwed();
        effect.Clear();
        flight = StartRoutine(Flight(effect, targetUI));
    }

    IEnumerator Flight(ParticleEffect effect, RectTransform? targetUI)
    {
        fountainSoundPlayed = false;
        if (releaseCoinsSound is not null)
        {
            releaseCoinsSound.Play();
            GameWorldState.Of(World).onCoinsReleased?.Invoke();
        }
        effect.Play();
        owed = effect.ParticleCount;
        yield return Wait.Seconds(waitBeforeMove);

        var count = effect.ParticleCount;
        if (buffer.Length < count)
        {
            buffer = new Particle[count];
            starts = new Vector3[count];
            credited = new bool[count];
        }
        count = effect.GetParticles(buffer);
        for (var i = 0; i < count; i++)
        {
            starts[i] = buffer[i].Position;
            credited[i] = false;
        }

        while (effect.IsPlaying)
        {
            var dt = World.Time.DeltaTime;
            var n = Math.Min(count, effect.GetParticles(buffer));
            var target = TargetPoint(targetUI);
            for (var i = 0; i < n; i++)
            {
                ref var p = ref buffer[i];
                var wasThere = Vector2.Distance(Flat(p.Position), target) < ArrivalDistance;
                p.Position = Step(p.Position, starts[i], target, pTime, dt);
                p.Velocity = Vector3.Zero;
                if (!wasThere) continue;
                p.Color = p.Color.WithAlpha(0);
                if (credited[i]) continue;
                credited[i] = true;
                CoinArrived();
            }
            effect.SetParticles(buffer.AsSpan(0, n));
            timer += dt * 0.5f;
            if (timer > 0.5f) effect.Stop();
            yield return Wait.Seconds(dt * 0.5f);
        }

        // A coin that never reached the counter was still shown as earned.
        PayOwed();
        onControlledParticlesEnded?.Invoke();
        timer = 0;
        flight = null;
    }

    /// <summary>A flight cut short (the next level pressed while the coins fly) still pays every coin shown.</summary>
    protected override void OnDisable() => PayOwed();
    protected override void OnDestroy() => PayOwed();

    void PayOwed()
    {
        if (owed <= 0) return;
        var coins = owed;
        owed = 0;
        UIManager.AddCoins(coins);
    }

    void CoinArrived()
    {
        if (owed > 0) owed--;
        onCoinAdded?.Invoke();
        GameWorldState.Of(World).onCoinAdded?.Invoke();
        UIManager.AddCoins(1);
        if (!fountainSoundPlayed && coinSound is not null)
        {
            coinSound.Play();
            fountainSoundPlayed = true;
        }
    }

    /// <summary>
    /// One frame of a coin's flight: straight at the target at the pace that covers the start-to-target
    /// distance in <paramref name="flightTime"/>, landing exactly on it instead of passing it; Z is 0.
    /// </summary>
    public static Vector3 Step(Vector3 position, Vector3 start, Vector2 target, float flightTime, float dt)
    {
        var from = Flat(position);
        var speed = flightTime > 0 ? Vector2.Distance(Flat(start), target) / flightTime : float.PositiveInfinity;
        var toTarget = target - from;
        var distance = toTarget.Length();
        var step = speed * dt;
        var next = !(step < distance) || distance <= 1e-6f ? target : from + toTarget / distance * step;
        return new Vector3(next, 0);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    static Vector2 TargetPoint(RectTransform? targetUI)
    {
        if (!targetUI.Exists()) return Vector2.Zero;
        var p = targetUI!.WorldCenter;
        return new Vector2(p.X, p.Y);
    }
}
