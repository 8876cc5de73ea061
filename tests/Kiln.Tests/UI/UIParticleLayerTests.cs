/*
 * Follows a particle layer's bursts from launch to arrival or fade-out in a headless scene. Scene
 * stretches the layer over the canvas and anchors a target near the top right corner. Play sends
 * particles to that target and Burst emits them without one; stepping the world then moves them
 * and raises the arrival events. Handlers are attached before the world steps, so no arrival is
 * missed.
 */
using System.Numerics;

namespace Kiln.Tests.UiTests;

public class UIParticleLayerTests
{
    static (UiScene, UIParticleLayer, RectTransform target) Scene()
    {
        var s = new UiScene(800, 600);
        var layer = UI.CreateRect("Fx", s.Root).Stretch().SceneObject.AddComponent<UIParticleLayer>();
        var target = UI.CreateRect("Counter", s.Root);
        target.Place(new Vector2(1, 1), new Vector2(-50, -50), new Vector2(60, 60));
        return (s, layer, target);
    }

    [Fact]
    public void EveryEmittedParticleArrivesOnceAndCapacityCapsTheBurst()
    {
        var (s, layer, target) = Scene();
        using var _s = s;
        layer.Capacity = 50;
        var arrivals = new List<int>();
        var done = 0;
        layer.ParticleArrived += p => arrivals.Add(p.Index);
        layer.AllArrived += () => done++;

        // Play returns the number really emitted: 70 asked for with a capacity of 50 gives 50. The
        // other 20 are dropped, not held for later, since the arrivals below also stop at 50.
        var emitted = layer.Play(70, new Vector2(400, 300), target);
        Assert.Equal(50, emitted);
        s.Step(20);
        Assert.Empty(arrivals); // still bursting
        s.Step(120);

        Assert.Equal(50, arrivals.Count);
        Assert.Equal(50, arrivals.Distinct().Count());
        Assert.Equal(1, done);
        Assert.False(layer.IsPlaying);
        // Extra frames after the end must not raise an arrival a second time.
        s.Step(30);
        Assert.Equal(50, arrivals.Count);
    }

    [Fact]
    public void ParticlesLandOnTheTargetEvenWhenItMoves()
    {
        var (s, layer, target) = Scene();
        using var _s = s;
        var landed = new List<Vector2>();
        layer.ParticleArrived += p => landed.Add(p.Position);
        layer.Play(5, new Vector2(400, 300), target);
        s.Step(10);
        // The target moves in mid-flight, so the particles can land within 0.01 of its new centre
        // only if its position is read again after launch.
        target.AnchoredPosition = new Vector2(-700, -500);
        s.Step(120);
        var center = target.WorldCenter;
        Assert.Equal(5, landed.Count);
        Assert.All(landed, p => Assert.True(Vector2.Distance(p, new Vector2(center.X, center.Y)) < 0.01f));
    }

    [Fact]
    public void TheSameSeedGivesTheSameFlight()
    {
        List<float> Run()
        {
            var (s, layer, target) = Scene();
            using var _s = s;
            var times = new List<float>();
            layer.ParticleArrived += _ => times.Add(s.World.Time.Time);
            layer.Play(12, new Vector2(400, 300), target);
            s.Step(120);
            return times;
        }
        // Each run has its own world and the same settings, so equal arrival times in equal order
        // show that no random state carries over from one layer to the next.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void ABurstWithoutATargetFadesAway()
    {
        var (s, layer, _) = Scene();
        using var _s = s;
        var arrived = 0;
        layer.ParticleArrived += _ => arrived++;
        layer.Burst(10, new Vector2(400, 300));
        s.Step(10);
        Assert.Equal(10, layer.Particles.Count);
        s.Step(120);
        Assert.Empty(layer.Particles);
        Assert.Equal(0, arrived);
    }

    [Fact]
    public void AClonedLayerStartsEmpty()
    {
        var (s, layer, target) = Scene();
        using var _s = s;
        layer.Play(8, new Vector2(400, 300), target);
        // The clone is made with 8 particles in flight: it must not take over that running state,
        // and the source must keep it.
        var copy = SceneObject.Clone(layer.SceneObject, s.Root).GetComponent<UIParticleLayer>()!;
        Assert.Empty(copy.Particles);
        Assert.Equal(8, layer.Particles.Count);
    }
}
