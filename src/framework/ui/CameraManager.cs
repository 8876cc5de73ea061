using Kiln;

namespace ZelvoFramework;

/// <summary>The framework's own UI camera, made on first use and kept across scene loads.</summary>
public sealed class CameraManager
{
    static CameraManager? instance;
    public static CameraManager Instance => instance ??= new CameraManager();

    /// <summary>The object of the framework UI camera.</summary>
    public SceneObject FMCamera { get; }

    CameraManager()
    {
        FMCamera = new SceneObject("FMCamera");
        FMCamera.World.KeepAcrossLoads(FMCamera);
        Utility.Debug.LogFM("CameraManager init");
    }

    internal static void ResetForTests() => instance = null;
}
