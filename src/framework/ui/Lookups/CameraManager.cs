using System.Numerics;
using Kiln;

namespace ZelvoFramework;

/// <summary>The framework's own UI camera, made on first use and kept across scene loads.</summary>
public sealed class CameraManager
{
    static readonly WorldBound<CameraManager> instance = new();
    /// <summary>The manager of the calling thread's world; a world that is not the one it was made in gets a fresh one.</summary>
    public static CameraManager Instance => instance.Get(static () => new CameraManager());

    /// <summary>The framework UI camera (see <see cref="UICamera"/>).</summary>
    public UICamera FMCamera { get; }

    CameraManager()
    {
        var o = new SceneObject("FMCamera") { Layer = UICamera.UILayer };
        o.Transform.Position = new Vector3(0, 1, -10);
        FMCamera = o.AddComponent<UICamera>();
        FMCamera.ClearFlags = CameraClearFlags.Depth;
        FMCamera.CullingMask = 1 << UICamera.UILayer;
        FMCamera.Orthographic = true;
        FMCamera.OrthographicSize = FrameworkConfig.ReferenceResolution.Y / 100f * 0.5f;
        FMCamera.FarClipPlane = 300;
        FMCamera.Depth = FrameworkConfig.FMCameraDepth;
        o.World.KeepAcrossLoads(o);
        Utility.Debug.LogFM("CameraManager init");
    }

    internal static void ResetForTests() => instance.Forget();
}
