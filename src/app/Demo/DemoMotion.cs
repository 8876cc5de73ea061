/*
 * Turns a prop a little each frame and places it on a sine wave around a base position.
 */
using System.Numerics;
using Kiln;

namespace Crowdrun.Demo;

/// <summary>Spins and sways a prop (saw blades, rising spikes).</summary>
internal sealed class DemoMotion : Component
{
    public Vector3 SpinDegreesPerSecond;
    public Vector3 SwayAmplitude;
    public float SwaySeconds = 2f;
    /// <summary>
    /// Counted in whole cycles, not radians: 0.25 starts at full amplitude, 1.5 runs half a cycle
    /// out of step.
    /// </summary>
    public float Phase;
    public Vector3? Base;
    float time;

    protected override void Update()
    {
        time += Time.DeltaTime;
        var t = Transform;
        Base ??= t.LocalPosition;
        if (SpinDegreesPerSecond != Vector3.Zero) t.LocalRotation *= MathX.FromEuler(SpinDegreesPerSecond * Time.DeltaTime);
        if (SwayAmplitude != Vector3.Zero)
            t.LocalPosition = Base.Value + SwayAmplitude * MathF.Sin((time / SwaySeconds + Phase) * MathF.Tau);
    }
}
