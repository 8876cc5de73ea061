/*
 * Drives the demo as a repeating cycle of idle, run and finish, held in the running and finished
 * flags and advanced by Update. While running, it moves the squad along +Z and compares its
 * position with the next hazard, the enemy group and the stairs, in that order. Runners are the
 * squad's children that carry a CharacterModel; losing one only deactivates it, which lets Restart
 * bring the whole crowd back. DemoScene fills the public fields and DemoHud sets SpeedScale.
 */
using System.Numerics;
using Kiln;

namespace Crowdrun.Demo;

/// <summary>
/// The demo's script: the crowd idles, starts running, passes the hazards (a runner bursts at each),
/// climbs to the stairs where the confetti fires and the bonus camera frames the crowd, then starts over.
/// </summary>
internal sealed class DemoRun : Component
{
    public CameraDirector? Director;
    public FollowCameraRig? Follow;
    public GroupCameraRig? Bonus;
    public ParticleEffect[] Confetti = [];
    public ParticleEffect? Puff, EnemyPuff;
    /// <summary>
    /// Must be in ascending Z, because Update tests only the next index: a near hazard listed after
    /// a far one would burst late.
    /// </summary>
    public List<Transform> Hazards = [];
    public Transform? Enemies;

    const float Speed = 9f;
    float speedScale = 1f;
    bool enemiesMet;
    float idle = 0.8f;
    float finishTimer;
    bool running, finished;
    int nextHazard;

    /// <summary>Pace of the run relative to the normal speed; the legs keep step.</summary>
    public float SpeedScale
    {
        get => speedScale;
        set
        {
            // NaN and the infinities become 1, while 0 becomes 0.1, so the crowd cannot be brought
            // to a standstill.
            speedScale = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 4f) : 1f;
            // Burst runners get the new speed too, so they are in step when they return.
            foreach (var child in Runners())
                if (child.SceneObject.GetComponent<Animator>() is { } a) a.Speed = speedScale;
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (!running)
        {
            idle -= dt;
            if (idle <= 0)
            {
                running = true;
                Animate(Animator.Running);
            }
            return;
        }
        if (finished)
        {
            finishTimer += dt;
            if (finishTimer > 4.5f) Restart();
            return;
        }

        var t = Transform;
        t.Position += new Vector3(MathF.Sin(Time.Now * 0.7f) * 1.2f * dt, 0, Speed * speedScale * dt);
        if (nextHazard < Hazards.Count && t.Position.Z > Hazards[nextHazard].Position.Z)
            Burst(Hazards[nextHazard++].Position);
        if (!enemiesMet && Enemies is not null && t.Position.Z > Enemies.Position.Z - 4)
        {
            enemiesMet = true;
            Clash();
        }
        // At normal pace the squad gets here about 30 seconds after it starts running.
        if (t.Position.Z >= DemoScene.StairsStart - 4)
        {
            finished = true;
            finishTimer = 0;
            Animate(Animator.Idle);
            foreach (var c in Confetti) c.Play();
            if (Bonus is not null && Director is not null)
            {
                Bonus.SetTargets(Runners().Where(r => r.SceneObject.ActiveSelf), 1, 1);
                Director.Activate(Bonus);
            }
        }
    }

    /// <summary>The runner nearest the hazard bursts; it comes back at the next start.</summary>
    void Burst(Vector3 hazard)
    {
        if (Puff is null || Nearest(hazard) is not { } victim) return;
        Splash(Puff, victim.Position);
        victim.SceneObject.SetActive(false);
    }

    /// <summary>Every enemy takes one runner with it.</summary>
    void Clash()
    {
        if (Enemies is null || EnemyPuff is null || Puff is null) return;
        foreach (var enemy in Enemies.Children)
        {
            // Asked again for each enemy: the previous runner is inactive by now, so the next
            // enemy takes a different one. From 30 runners, 4 hazards leave 26 and 24 enemies
            // leave 2. From 20, the remaining 16 run out and 8 enemies stay standing.
            if (Nearest(enemy.Position) is not { } runner) break;
            Splash(EnemyPuff, enemy.Position);
            Splash(Puff, runner.Position);
            enemy.SceneObject.SetActive(false);
            runner.SceneObject.SetActive(false);
        }
    }

    static void Splash(ParticleEffect effect, Vector3 at)
    {
        effect.Transform.Position = at + new Vector3(0, 0.5f, 0);
        effect.Play();
    }

    Transform? Nearest(Vector3 point)
    {
        Transform? best = null;
        var bestD = float.MaxValue;
        foreach (var child in Runners())
        {
            if (!child.SceneObject.ActiveSelf) continue;
            var d = Vector3.DistanceSquared(child.Position, point);
            if (d < bestD) { bestD = d; best = child; }
        }
        return best;
    }

    /// <summary>
    /// Evaluated afresh at each enumeration. The filter leaves out the count bubble, which is a
    /// child of the squad too.
    /// </summary>
    IEnumerable<Transform> Runners() => Transform.Children.Where(c => c.SceneObject.GetComponent<CharacterModel>() is not null);

    void Animate(int state)
    {
        foreach (var child in Runners())
            child.SceneObject.GetComponent<Animator>()?.SetInteger(Animator.StateParameter, state);
    }

    void Restart()
    {
        // The runners are already in the idle state from the finish, and the pace set by the
        // slider is kept.
        finished = running = false;
        idle = 0.8f;
        nextHazard = 0;
        enemiesMet = false;
        Transform.Position = Vector3.Zero;
        foreach (var child in Transform.Children) child.SceneObject.SetActive(true);
        if (Enemies is not null)
            foreach (var enemy in Enemies.Children) enemy.SceneObject.SetActive(true);
        if (Director is not null && Follow is not null)
        {
            // The squad has just jumped back about 272 units, so the follow rig is snapped to it
            // instead of being left to catch up.
            Director.Activate(Follow);
            Follow.Snap();
        }
    }
}
