/*
 * Turns runner and enemy deaths into particle splashes. Awake subscribes one handler per death
 * event and OnDestroy removes the same two, so a destroyed manager is no longer called. Both
 * handlers end in Splash, which moves, tints and replays a single effect per kind.
 */
using System.Numerics;
using Kiln;

/// <summary>Splashes where runners (and enemies) die, tinted by their colour.</summary>
public class EffectsManager : Component
{
    public ParticleEffect? runnerSplashParticles;
    public ParticleEffect? enemySplashParticles;

    protected override void Awake()
    {
        Runner.OnRunnerDied += PlaySplashParticle;
        Enemy.OnEnemyDied += PlayEnemySplashParticle;
    }

    protected override void OnDestroy()
    {
        Runner.OnRunnerDied -= PlaySplashParticle;
        Enemy.OnEnemyDied -= PlayEnemySplashParticle;
    }

    public void PlaySplashParticle(Runner runner) => Splash(runnerSplashParticles, runner.Transform.Position, runner.GetColor());

    public void PlayEnemySplashParticle(Vector3 position, Color color) => Splash(enemySplashParticles, position, color);

    // Deaths come in bursts; the few splash colours a level has are made once.
    readonly Dictionary<Color, ParticleColor> splashColors = [];

    void Splash(ParticleEffect? effect, Vector3 position, Color color)
    {
        if (!effect.Exists()) return;
        effect!.Transform.Position = position + new Vector3(0, 0.01f, 0);
        // Only green survives: (0.8, 0.5, 0.2) becomes (0, 0.5, 0, 1), so colours differing just
        // in red or blue share a cache entry.
        var tint = new Color(0, color.G, 0, 1);
        if (!splashColors.TryGetValue(tint, out var start))
        {
            start = tint;
            // With 64 tints stored, a new one is still used but not kept.
            if (splashColors.Count < 64) splashColors[tint] = start;
        }
        effect.StartColor = start;
        effect.Play();
    }
}
