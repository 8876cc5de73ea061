using System.Numerics;
using Kiln;

namespace Crowdrun.Content;

/// <summary>Keeps an object at an offset from a target after every frame (the count bubble over the squad).</summary>
public sealed class FollowTarget : Component
{
    public Transform? target;
    public Vector3 offset;

    protected override void LateUpdate()
    {
        if (target.Exists()) Transform.Position = target!.Position + offset;
    }
}
