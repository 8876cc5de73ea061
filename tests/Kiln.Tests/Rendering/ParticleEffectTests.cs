/*
 * Drives ParticleEffect through a TestWorld whose clock moves in fixed steps, and checks counts,
 * ages, motion and drawing. Tests that use an effect open the world first, build the effect on a
 * new SceneObject, call Play or Emit, run some steps and then read the particles back with
 * GetParticles. Drawing is checked without a window by collecting the scene into a DrawList. The
 * last tests compare SeededRandom with System.Random and a reused effect state with a fresh one.
 */
using System.Numerics;
using Kiln.Tests.Core;

namespace Kiln.Tests.Rendering;

public class ParticleEffectTests
{
    /// <summary>
    /// The fixed seed makes each run repeatable. The setup callback runs last, so it can replace
    /// the seed and the one-second lifetime set here.
    /// </summary>
    static ParticleEffect Effect(Action<ParticleEffect>? setup = null)
    {
        var e = new SceneObject("Effect").AddComponent<ParticleEffect>();
        e.Seed = 7;
        e.StartLifetime = 1f;
        setup?.Invoke(e);
        return e;
    }

    [Fact]
    public void Bursts_fire_when_the_clock_passes_their_time()
    {
        using var t = new TestWorld(0.02);
        // The burst at time 0 fires inside Play, before any step. After 0.48 s, 24 steps of 0.02,
        // the clock is still short of 0.5; two more steps take it to 0.52 and the second burst
        // adds 5.
        var e = Effect(x => x.Bursts = [new(0, 10), new(0.5f, 5)]);
        Assert.Equal(0, e.ParticleCount);
        e.Play();
        Assert.Equal(10, e.ParticleCount);
        t.RunSeconds(0.48);
        Assert.Equal(10, e.ParticleCount);
        t.RunSeconds(0.04);
        Assert.Equal(15, e.ParticleCount);
    }

    [Fact]
    public void Capacity_caps_a_burst()
    {
        using var t = new TestWorld();
        // A burst of 70 meets a limit of 50: the first 50 are born and the remaining 20 are
        // dropped.
        var e = Effect(x => { x.MaxParticles = 50; x.Bursts = [new(0, 70)]; });
        e.Play();
        Assert.Equal(50, e.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_the_effect_stops_playing()
    {
        using var t = new TestWorld(0.02);
        // At 0.56 s the duration of 0.5 is over but the shortest lifetime, 0.6, is not, so the
        // effect must still count as playing. At 1.06 s even the longest lifetime, 1, has passed.
        var e = Effect(x => { x.Duration = 0.5f; x.StartLifetime = new FloatRange(0.6f, 1f); x.Bursts = [new(0, 20)]; });
        e.Play();
        t.RunSeconds(0.56);
        Assert.True(e.IsPlaying);
        Assert.InRange(e.ParticleCount, 1, 20);
        t.RunSeconds(0.5);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void Stop_ends_playing_at_once_but_lets_particles_live_unless_cleared()
    {
        using var t = new TestWorld();
        var e = Effect(x => { x.Loop = true; x.Bursts = [new(0, 10)]; });
        e.Play();
        e.Stop();
        // IsPlaying ends with Stop, while IsAlive holds as long as particles remain.
        Assert.False(e.IsPlaying);
        Assert.True(e.IsAlive);
        Assert.Equal(10, e.ParticleCount);
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void A_looping_effect_bursts_every_cycle()
    {
        using var t = new TestWorld(0.05);
        // The lifetime of 10 s outlasts the run, so the count is the sum of the bursts: three
        // cycles of 3 make 9.
        var e = Effect(x => { x.Loop = true; x.Duration = 0.5f; x.StartLifetime = 10f; x.Bursts = [new(0, 3)]; });
        e.Play();
        t.RunSeconds(1.2); // cycles start at 0, 0.5 and 1.0
        Assert.Equal(9, e.ParticleCount);
    }

    [Fact]
    public void Playing_again_bursts_again_and_keeps_the_first_particles()
    {
        using var t = new TestWorld();
        var e = Effect(x => x.Bursts = [new(0, 4)]);
        e.Play();
        t.Run(2);
        e.Play();
        Assert.Equal(8, e.ParticleCount);
    }

    [Fact]
    public void Emission_rate_spreads_particles_over_time()
    {
        using var t = new TestWorld(0.02);
        // Emission lasts for the duration of 1 s, not for the 2 s that are run, so 30 per second
        // gives about 30. The lifetime of 5 s keeps deaths out of the count, and the range leaves
        // room for one particle lost to rounding.
        var e = Effect(x => { x.EmissionRate = 30; x.Duration = 1; x.StartLifetime = 5; });
        e.Play();
        t.RunSeconds(2);
        Assert.InRange(e.ParticleCount, 29, 30);
    }

    [Fact]
    public void Start_colour_between_two_gives_each_particle_a_blend_of_them()
    {
        using var t = new TestWorld();
        Color a = new(1, 0, 0), b = new(0, 0, 1);
        var e = Effect(x => { x.StartColor = ParticleColor.Between(a, b); x.Bursts = [new(0, 40)]; });
        e.Play();
        var ps = new Particle[40];
        Assert.Equal(40, e.GetParticles(ps));
        foreach (var p in ps)
        {
            // A blend of red and blue by t has R = 1 - t and B = t, so the two add up to 1 and
            // green stays 0.
            Assert.Equal(1f, p.Color.R + p.Color.B, 3);
            Assert.Equal(0f, p.Color.G);
        }
        // Many distinct colours show that the blend is drawn for each particle and not once for
        // the burst.
        Assert.True(ps.Select(p => p.Color).Distinct().Count() > 30);
    }

    [Fact]
    public void A_palette_start_colour_uses_every_colour_of_it()
    {
        using var t = new TestWorld();
        Color[] palette = [Color.Red, Color.Yellow, Color.Blue, Color.Green];
        var e = Effect(x => { x.StartColor = ParticleColor.OneOf(palette); x.Bursts = [new(0, 200)]; });
        e.Play();
        var ps = new Particle[200];
        e.GetParticles(ps);
        // Distinct keeps the order of first appearance, which depends on the draws, so both sides
        // are sorted by hash code just to line them up. With 200 draws from four colours, missing
        // one is practically impossible.
        Assert.Equal(palette.OrderBy(c => c.GetHashCode()), ps.Select(p => p.Color).Distinct().OrderBy(c => c.GetHashCode()));
    }

    [Fact]
    public void Gravity_pulls_particles_down()
    {
        using var t = new TestWorld(0.01);
        // With no start speed and a point shape, gravity is the only source of motion. After 0.5 s
        // at twice 9.81 the speed is 9.81 downwards and the fall is about 2.45, hence the bound of
        // -2.
        var e = Effect(x => { x.GravityModifier = 2; x.StartSpeed = 0; x.Shape = ParticleShape.Point; x.Bursts = [new(0, 1)]; });
        e.Play();
        t.RunSeconds(0.5);
        var ps = new Particle[1];
        e.GetParticles(ps);
        Assert.Equal(-9.81f * 2 * 0.5f, ps[0].Velocity.Y, 1);
        Assert.True(ps[0].Position.Y < -2f);
    }

    [Theory]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Box)]
    public void Cone_and_box_shapes_throw_particles_up_from_the_emitter(ParticleShape shape)
    {
        using var t = new TestWorld();
        var e = Effect(x => { x.Shape = shape; x.ConeAngle = 20; x.StartSpeed = 4; x.Bursts = [new(0, 50)]; });
        e.Transform.Position = new Vector3(10, 0, 0);
        e.Play();
        var ps = new Particle[50];
        e.GetParticles(ps);
        Assert.All(ps, p =>
        {
            // The particles are read before any step, so these are their starting values. A cone
            // of 20 degrees with one degree of slack gives at least 4 * cos 21°, about 3.73,
            // upwards.
            Assert.True(p.Velocity.Y > 4 * MathF.Cos(21 * MathX.Deg2Rad), $"{p.Velocity}");
            Assert.InRange(p.Position.X, 9.4f, 10.6f);
        });
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_emitter_moves()
    {
        using var t = new TestWorld();
        var world = Effect(x => { x.StartSpeed = 0; x.Shape = ParticleShape.Point; x.Bursts = [new(0, 1)]; });
        var local = Effect(x => { x.StartSpeed = 0; x.Shape = ParticleShape.Point; x.SimulateInWorldSpace = false; x.Bursts = [new(0, 1)]; });
        world.Play();
        local.Play();
        // Both emitters move after their bursts. The world-space particle stays at z 0, while the
        // local one is carried along to z 20.
        world.Transform.Position = local.Transform.Position = new Vector3(0, 0, 20);
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var list = new DrawList();
        SceneCollector.Collect(t.World, cam, list);
        var drawn = list.Find(Meshes.Box)!;
        // Both effects draw the same box mesh and land in one batch, so the depths are sorted to
        // make the check independent of instance order.
        var zs = Enumerable.Range(0, drawn.Count).Select(i => InstanceData.World(drawn.Instances[i]).Translation.Z).OrderBy(z => z).ToArray();
        Assert.Equal([0f, 20f], zs);
    }

    [Fact]
    public void Particles_can_be_read_changed_and_written_back_in_birth_order()
    {
        using var t = new TestWorld(0.1);
        var e = Effect(x => { x.StartLifetime = 10; x.Bursts = [new(0, 3)]; });
        e.Play();
        var ps = new Particle[3];
        e.GetParticles(ps);
        ps[0].Age = ps[0].Lifetime; // dies at the next step
        ps[2].Color = Color.Green;
        var third = ps[2].Position;
        e.SetParticles(ps);
        t.Run(1);
        var after = new Particle[3];
        // The first particle is gone and the others move up one place, so the former ps[2] is now
        // after[1]. It kept its new colour and moved by one step of 0.1 s.
        Assert.Equal(2, e.GetParticles(after));
        Assert.Equal(Color.Green, after[1].Color);
        Assert.Equal(third + after[1].Velocity * 0.1f, after[1].Position);
    }

    [Fact]
    public void Fading_particles_are_drawn_see_through_and_shrink()
    {
        using var t = new TestWorld(0.1);
        // Half-way through a lifetime of 1 s, alpha has gone from 1 to 0.5 and size from 1 to
        // 0.75, the middle between 1 and the end factor 0.5.
        var e = Effect(x => { x.StartLifetime = 1; x.StartSpeed = 0; x.EndAlpha = 0; x.EndSizeFactor = 0.5f; x.StartSize = 1; x.Bursts = [new(0, 1)]; });
        e.Transform.Position = new Vector3(0, 0, 10);
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        e.Play();
        t.RunSeconds(0.5);
        var list = new DrawList();
        SceneCollector.Collect(t.World, cam, list);
        // A particle with alpha below 1 belongs in the see-through batch, so the opaque lookup
        // must find nothing.
        Assert.Null(list.Find(Meshes.Box));
        var batch = list.Find(Meshes.Box, seeThrough: true)!;
        var (color, _, _, _) = InstanceData.Unpack(batch.Instances[0]);
        Assert.InRange(color.A, 0.45f, 0.55f);
        Assert.InRange(ViewInfo.MaxScale(InstanceData.World(batch.Instances[0])), 0.7f, 0.8f);
    }

    [Fact]
    public void A_cloned_effect_has_its_own_particles()
    {
        using var t = new TestWorld();
        var e = Effect(x => x.Bursts = [new(0, 5)]);
        e.Play();
        // The clone takes over the burst settings but not the five living particles. Its own Play
        // adds 5 and Emit adds 3, which makes 8, while the first effect keeps its 5.
        var copy = SceneObject.Clone(e.SceneObject).GetComponent<ParticleEffect>()!;
        Assert.Equal(0, copy.ParticleCount);
        copy.Play();
        copy.Emit(3);
        Assert.Equal(5, e.ParticleCount);
        Assert.Equal(8, copy.ParticleCount);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled()
    {
        using var t = new TestWorld();
        var o = new SceneObject("Confetti");
        // The object is switched off before the component is added, so that PlayOnAwake and the
        // burst are in place when it is enabled.
        o.SetActive(false);
        var e = o.AddComponent<ParticleEffect>();
        e.PlayOnAwake = true;
        e.Bursts = [new(0, 6)];
        Assert.False(e.IsPlaying);
        o.SetActive(true);
        Assert.True(e.IsPlaying);
        Assert.Equal(6, e.ParticleCount);
    }

    /// <summary>
    /// The ways in which an idle effect gets particles again; the last one also switches the object
    /// off and on while the effect is idle.
    /// </summary>
    public enum Wake { Play, Emit, SetParticles, PlayAfterReactivation }

    [Theory]
    [InlineData(Wake.Play)]
    [InlineData(Wake.Emit)]
    [InlineData(Wake.SetParticles)]
    [InlineData(Wake.PlayAfterReactivation)]
    public void An_effect_idle_for_frames_steps_its_particles_from_the_frame_it_is_woken(Wake wake)
    {
        using var t = new TestWorld(0.02);
        var e = Effect(x => { x.StartSpeed = 0; x.Bursts = [new(0, 4)]; });
        t.Run(5); // nothing to play: it sleeps
        switch (wake)
        {
            case Wake.Play: e.Play(); break;
            case Wake.Emit: e.Emit(4); break;
            case Wake.SetParticles: e.SetParticles([new Particle { Lifetime = 1, Size = 1 }]); break;
            default:
                e.SceneObject.SetActive(false);
                t.Run(2);
                e.SceneObject.SetActive(true);
                t.Run(2);
                e.Play();
                break;
        }
        t.Run(3);
        var into = new Particle[8];
        var n = e.GetParticles(into);
        // Without this check the loop below would pass on an empty effect.
        Assert.True(n > 0);
        // Three steps of 0.02 after waking make 0.06. Counting the five idle frames as well would
        // give 0.16, and missing the first step would give 0.04.
        for (var i = 0; i < n; i++) Assert.Equal(0.06f, into[i].Age, 1e-4f);
        t.RunSeconds(1.1);
        Assert.Equal(0, e.ParticleCount);
        e.Play(); // idle again after its particles died, and woken again
        t.Run(2);
        // The buffer still holds particles from the earlier read, so the slice keeps to those just
        // written.
        Assert.Equal(0.04f, into[..e.GetParticles(into)].Max(p => p.Age), 1e-4f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-12345)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Seeded_random_gives_the_sequence_of_a_seeded_system_random(int seed)
    {
        var expected = new Random(seed);
        // The generator starts from a different seed, since XOR with 99 changes any value, so the
        // match proves that Reseed replaces the whole state.
        var actual = new SeededRandom(seed ^ 99);
        actual.Reseed(seed);
        // The kinds of call are mixed because each one uses up draws: a call that took one too
        // many or too few would throw off those after it. The last range is wider than an int can
        // hold.
        for (var i = 0; i < 500; i++)
        {
            Assert.Equal(expected.NextSingle(), actual.NextSingle());
            Assert.Equal(expected.Next(7), actual.Next(7));
            Assert.Equal(expected.NextDouble(), actual.NextDouble());
            Assert.Equal(expected.Next(-5, 40), actual.Next(-5, 40));
            Assert.Equal(expected.Next(int.MinValue, int.MaxValue), actual.Next(int.MinValue, int.MaxValue));
        }
    }

    [Fact]
    public void An_effect_on_a_destroyed_effects_state_bursts_as_a_fresh_one()
    {
        // With reuse, a larger burst of 40 is played, aged and destroyed first, and one more frame
        // lets the destruction finish. Anything left over from it would show as extra or altered
        // particles in the burst of 12.
        Particle[] Burst(TestWorld t, bool reuse)
        {
            if (reuse)
            {
                var old = Effect(x => x.Bursts = [new(0, 40)]);
                old.Play();
                t.Run(3);
                SceneObject.Destroy(old.SceneObject);
                t.Run(1);
                Assert.Equal(0, old.ParticleCount);
            }
            var e = Effect(x => x.Bursts = [new(0, 12)]);
            e.Play();
            t.Run(2);
            var into = new Particle[20];
            return into[..e.GetParticles(into)];
        }
        // The particles are compared element by element. World b is opened after the fresh result
        // has been taken and closed before a.
        using (var a = new TestWorld()) { var fresh = Burst(a, false); using var b = new TestWorld(); Assert.Equal(fresh, Burst(b, true)); }
    }
}
