using System.Numerics;
using Kiln;

namespace ZelvoFramework;

/// <summary>
/// The framework's orthographic camera for its own canvases: it sees only the user-interface layer and clears
/// depth only, so it adds the interface over whatever the game's camera drew. It is not a 3D camera of the
/// engine: it never becomes the main camera and never draws the 3D scene.
/// </summary>
public sealed class UICamera : Component
{
    public const int UILayer = 5;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Depth;
    /// <summary>Bit mask of the layers drawn (32 = layer 5, the user interface).</summary>
    public int CullingMask { get; set; } = 1 << UILayer;
    public bool Orthographic { get; set; } = true;
    /// <summary>Half the height of the view in world units.</summary>
    public float OrthographicSize { get; set; } = 5;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 300;
    /// <summary>Cameras draw in ascending depth; this one draws after the game's.</summary>
    public float Depth { get; set; }

    /// <summary>Whether an object on <paramref name="layer"/> is drawn by this camera.</summary>
    public bool Sees(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>A window pixel (origin top left) as a world point on the plane <paramref name="distance"/> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, float distance)
    {
        var (w, h) = (Math.Max(1, World.Device.ScreenWidth), Math.Max(1, World.Device.ScreenHeight));
        var halfH = OrthographicSize;
        var halfW = halfH * w / h;
        var x = (screen.X / w * 2 - 1) * halfW;
        var y = (1 - screen.Y / h * 2) * halfH;
        return Transform.Position + Vector3.Transform(new Vector3(x, y, distance), Transform.Rotation);
    }

    /// <summary>A world point as a window pixel (origin top left); z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (w, h) = (Math.Max(1, World.Device.ScreenWidth), Math.Max(1, World.Device.ScreenHeight));
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var halfH = OrthographicSize;
        var halfW = halfH * w / h;
        return new Vector3((local.X / halfW + 1) * 0.5f * w, (1 - local.Y / halfH) * 0.5f * h, local.Z);
    }
}
