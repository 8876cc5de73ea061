using System.Numerics;
using Kiln;
using Ostrand;

namespace Crowdrun.Content;

/// <summary>
/// What lies beside the road: water below it, grassy banks on both sides with trees and rocks, buoys along the
/// edge. Laid once the road knows its length (after the road's start), the same for the same level.
/// </summary>
public sealed class Scenery : Component
{
    /// <summary>
    /// On each side the bank runs from x 8 to x 34, and its top lies 1.25 above the water surface.
    /// </summary>
    public const float WaterY = -1.6f, BankTop = -0.35f, BankInner = 8f, BankOuter = 34f;
    public const float PropSpacing = 9f;

    bool built;

    protected override void Update()
    {
        if (built) return;
        built = true;
        // Disabling stops further updates, and the flag keeps a later re-enable from laying
        // everything a second time.
        Enabled = false;
        var finish = RoadManager.GetFinishPosition().Z;
        // A finish that is not finite is replaced by 200. The strip starts at z -40 and runs 160
        // past the finish, so 200 gives -40 to 360.
        Build(Transform, -40f, (float.IsFinite(finish) ? finish : 200f) + 160f);
    }

    public static void Build(Transform parent, float fromZ, float toZ)
    {
        // The clamp also covers a reversed range, which becomes 10 long. Everything below works
        // from this length and not from toZ.
        var length = Math.Clamp(toZ - fromZ, 10f, 5000f);
        var mid = fromZ + length / 2;
        Props.Mesh("Water", parent, Meshes.Box, new Vector3(0, WaterY - 0.5f, mid), new Vector3(400, 1, length + 200), Palette.Water);
        foreach (var side in new[] { -1f, 1f })
        {
            var bankWidth = BankOuter - BankInner;
            // The box is 3 high and centred 1.5 below BankTop, which puts its upper face at
            // BankTop; sideways it is centred at 21 and 26 wide.
            Props.Mesh("Bank", parent, Meshes.Box, new Vector3(side * (BankInner + bankWidth / 2), BankTop - 1.5f, mid),
                new Vector3(bankWidth, 3, length), Palette.Grass);
            // The sand spans x 6.6 to 8.2, so it runs 0.2 under the bank's edge and leaves no gap,
            // and its top is 0.2 lower than the grass.
            Props.Mesh("Shore", parent, Meshes.Box, new Vector3(side * (BankInner - 0.6f), BankTop - 1.7f, mid),
                new Vector3(1.6f, 3, length), Palette.Sand);
        }

        // The same props for the same level: the layout depends on the place only.
        var random = new Random(1234);
        // All props draw from one seeded sequence, so adding, removing or reordering a random call
        // changes every prop placed after it.
        for (var z = fromZ; z < fromZ + length; z += PropSpacing)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var x = side * (BankInner + 2f + (float)random.NextDouble() * 14f);
                // With x between 10 and 24 the prop stands on the bank. The z jitter stays below
                // 7.2 of the 9 unit step, so neighbouring rows keep at least 1.8 between their
                // centres.
                var at = new Vector3(x, BankTop, z + (float)random.NextDouble() * PropSpacing * 0.8f);
                if (random.NextDouble() < 0.7) Tree(parent, at, 0.8f + (float)random.NextDouble() * 0.7f, random.Next(3));
                else Rock(parent, at, 0.6f + (float)random.NextDouble() * 0.8f);
                if (random.NextDouble() < 0.35)
                {
                    var buoy = new Vector3(side * (6.3f + (float)random.NextDouble() * 0.6f), WaterY, z + 3f);
                    Props.Mesh("Buoy", parent, Meshes.Cylinder, buoy + new Vector3(0, 0.25f, 0), new Vector3(0.45f, 0.5f, 0.45f), Palette.Buoy);
                    Props.Mesh("BuoyTop", parent, Meshes.Cone, buoy + new Vector3(0, 0.75f, 0), new Vector3(0.3f, 0.5f, 0.3f), Color.White);
                }
            }
        }
    }

    static void Tree(Transform parent, Vector3 at, float size, int kind)
    {
        // Offsets and scales are both multiplied by size, so the tree grows from its foot: at size
        // 1 the trunk is 1.2 high and centred at 0.6.
        Props.Mesh("Trunk", parent, Meshes.Cylinder, at + new Vector3(0, 0.6f * size, 0), new Vector3(0.35f, 1.2f, 0.35f) * size, Palette.Trunk);
        var leaves = kind == 0 ? Palette.Leaves : kind == 1 ? Palette.LeavesLight : Palette.LeavesDark;
        if (kind == 2)
        {
            Props.Mesh("Crown", parent, Meshes.Cone, at + new Vector3(0, 1.9f * size, 0), new Vector3(1.8f, 2.4f, 1.8f) * size, leaves);
            return;
        }
        Props.Mesh("Crown", parent, Meshes.Sphere, at + new Vector3(0, 1.8f * size, 0), new Vector3(1.9f, 1.7f, 1.9f) * size, leaves);
    }

    static void Rock(Transform parent, Vector3 at, float size) =>
        Props.Mesh("Rock", parent, Meshes.LowSphere, at + new Vector3(0, 0.15f * size, 0), new Vector3(1.3f, 0.8f, 1f) * size, Palette.Rock);
}

/// <summary>
/// The flash and the floating "+N" or "xN" when the squad passes a gate, and the shake of the picture when a
/// runner dies in a run.
/// </summary>
public sealed class RunFeedback : Component
{
    public const float FlashSeconds = 0.3f, FloatSeconds = 0.9f, ShakeSeconds = 0.15f, ShakeMagnitude = 0.09f, ShakeGap = 0.25f;

    public Image? flash;
    public Transform? squad;

    /// <summary>
    /// Negative infinity makes the elapsed time infinite, so the first death passes the gap test
    /// even at time zero.
    /// </summary>
    float lastShake = float.NegativeInfinity;
    Routine? flashing;
    // The death shake is state stepped each frame, not a routine: deaths come by the hundred and a new
    // routine each time would be garbage.
    Camera? shaken;
    float shakeAge;

    protected override void Awake()
    {
        // The events belong to the types and would keep calling this component after its end, so
        // OnDestroy must remove exactly what is added here.
        SquadDetection.OnRunnersAdded += OnRunnersAdded;
        Runner.OnRunnerDied += OnRunnerDied;
    }

    protected override void OnDestroy()
    {
        SquadDetection.OnRunnersAdded -= OnRunnersAdded;
        Runner.OnRunnerDied -= OnRunnerDied;
        EndShake();
    }

    void OnRunnersAdded(int amount)
    {
        if (!squad.Exists()) return;
        var door = PassedDoor(squad!.Position);
        var bonus = door is null ? new Bonus(BonusUtils.BonusType.Add, amount) : squad.Position.X > 0 ? door.rightBonus : door.leftBonus;
        var colour = bonus.bonusType == BonusUtils.BonusType.Multiply ? Palette.GateMultiply : Palette.GateAdd;
        FloatText(BonusUtils.GetBonusString(bonus), colour, door);
        if (flash.Exists())
        {
            StopRoutine(flashing);
            flashing = StartRoutine(Flash(colour));
        }
    }

    /// <summary>The closed pair of gates nearest to the squad (the one it has just passed).</summary>
    Door? PassedDoor(Vector3 at)
    {
        Door? best = null;
        var bestDistance = float.MaxValue;
        foreach (var d in World.FindComponents<Door>())
        {
            // A gate counts as passed only if it has colliders and each of them is destroyed or
            // disabled, so they must be off before the event is raised.
            if (d.doorsColliders.Length == 0 || d.doorsColliders.Any(c => c.Exists() && c.Enabled)) continue;
            var distance = MathF.Abs(d.Transform.Position.Z - at.Z);
            if (distance < bestDistance) (best, bestDistance) = (d, distance);
        }
        // Distance is measured along the road in both directions. A gate 10 or more away is
        // ignored, as is the case of no match, where the distance is still the maximum.
        return bestDistance < 10f ? best : null;
    }

    void FloatText(string text, Color colour, Door? door)
    {
        var o = new SceneObject("GateText");
        o.Transform.Position = squad!.Position + new Vector3(0, 3.4f, 0.5f);
        var label = o.AddComponent<TextLabel3D>();
        label.Text = text;
        label.Size = 1.3f;
        label.Color = Color.White;
        label.OutlineColor = UiFactory.Darker(colour, 0.6f);
        label.OutlineWidth = 0.09f;
        RaiseClear(label, [door?.leftDoorText, door?.rightDoorText, squad.SceneObject.GetComponent<SquadFormation>()?.squadAmountText]);
        o.AddComponent<FloatAway>().seconds = FloatSeconds;
    }

    /// <summary>
    /// Lifts a new floating label until it covers none of the others on screen (the gate's own "+30", the count
    /// bubble). From there it only moves apart from them: it rises while the gate falls behind.
    /// </summary>
    static void RaiseClear(TextLabel3D label, TextLabel3D?[] others)
    {
        if (Camera.Main is not { } camera) return;
        for (var step = 0; step < MaxLiftSteps && label.TryGetScreenRect(camera, out var r); step++)
        {
            if (!others.Any(o => o.Exists() && o!.IsActiveAndEnabled && o.TryGetScreenRect(camera, out var q) && q.Overlaps(r))) return;
            label.Transform.Position += new Vector3(0, LiftStep, 0);
        }
    }

    const float LiftStep = 0.2f;
    const int MaxLiftSteps = 40;

    System.Collections.IEnumerator Flash(Color colour)
    {
        for (var t = 0f; t < FlashSeconds; t += World.Time.DeltaTime)
        {
            // The opacity falls in a straight line from 0.35, so it is 0.175 halfway through.
            flash!.Color = colour with { A = 0.35f * (1 - t / FlashSeconds) };
            yield return null;
        }
        // The last step inside the loop still leaves some opacity, so the image is cleared
        // explicitly.
        flash!.Color = Color.Clear;
    }

    void OnRunnerDied(Runner runner)
    {
        // The gap of 0.25 s is longer than the 0.15 s shake, so a crowd dying at once gives
        // separate jolts instead of one unbroken tremor.
        if (!UIManager.IsGame() || World.Time.Time - lastShake < ShakeGap) return;
        lastShake = World.Time.Time;
        // The main camera may have changed since the last shake, so the earlier one gets its
        // offset reset before a new one is taken.
        EndShake();
        if (Camera.Main is not { } camera) return;
        shaken = camera;
        shakeAge = 0;
        camera.ShakeOffset = ShakesManager.JitterOffset(ShakeMagnitude);
    }

    protected override void LateUpdate()
    {
        if (shaken is null) return;
        // A destroyed camera is only forgotten; there is no offset left to restore.
        if (shaken.IsDestroyed)
        {
            shaken = null;
            return;
        }
        shakeAge += World.Time.DeltaTime;
        if (shakeAge < ShakeSeconds) shaken.ShakeOffset = ShakesManager.JitterOffset(ShakeMagnitude);
        else EndShake();
    }

    void EndShake()
    {
        if (shaken is { IsDestroyed: false } camera) camera.ShakeOffset = Vector3.Zero;
        shaken = null;
    }
}

/// <summary>Rises, follows the squad's pace and fades, then goes.</summary>
public sealed class FloatAway : Component
{
    public float seconds = 0.9f;
    float age;
    TextLabel3D? label;

    protected override void Update()
    {
        label ??= GetComponent<TextLabel3D>();
        var dt = World.Time.DeltaTime;
        age += dt;
        Transform.Position += new Vector3(0, 2.2f * dt, SceneSettings.MoveSpeed * dt);
        if (label is not null)
        {
            // The last frame usually overshoots the lifetime, which would make the fade negative
            // without the clamp; at half the lifetime it is 0.5.
            var fade = Math.Clamp(1 - age / seconds, 0, 1);
            label.Color = label.Color with { A = fade };
            label.OutlineColor = label.OutlineColor with { A = fade };
        }
        if (age >= seconds) SceneObject.Destroy(SceneObject);
    }
}
