using Kiln;

namespace Crowdrun.Demo;

/// <summary>
/// Drag sideways anywhere on the road to move the crowd. A press that started on the interface belongs
/// to it (<see cref="InputState.PointerOverUI"/>), so pressing a button or dragging a slider never steers.
/// </summary>
public sealed class DemoSteer : Component
{
    /// <summary>How far from the road's centre line the crowd may be pushed.</summary>
    public float Limit { get; set; } = 1.5f;
    /// <summary>Total sideways distance moved by drags, whichever way.</summary>
    public float Steered { get; private set; }

    float? lastX;

    protected override void Update()
    {
        var input = World.Input;
        if (!input.GetButton(0) || input.PointerOverUI)
        {
            lastX = null;
            return;
        }
        var x = input.PointerPosition.X;
        if (lastX is { } last && x != last)
        {
            // A drag across the whole window moves the crowd across the whole road.
            var dx = (x - last) * DemoScene.RoadWidth / Math.Max(1, World.Device.ScreenWidth);
            var p = Transform.Position;
            var nx = Math.Clamp(p.X + dx, -Limit, Limit);
            Steered += MathF.Abs(nx - p.X);
            Transform.Position = p with { X = nx };
        }
        lastX = x;
    }
}
