using Kiln;

namespace ZelvoFramework;

/// <summary>The set-up shared by the dialog and alert canvases.</summary>
internal static class FrameworkCanvas
{
    /// <summary>A persistent canvas on the user-interface layer with a scaler, a pointer hit-tester and a <see cref="CanvasFix"/>.</summary>
    public static Canvas Create(string name, int sortingOrder, float planeDistance, CanvasScaleMode scalerMode, System.Numerics.Vector3? position = null)
    {
        var rt = UI.CreateRect(name);
        var o = rt.SceneObject;
        if (position is { } p) rt.LocalPosition = p;
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = FrameworkConfig.RenderMode;
        canvas.PlaneDistance = planeDistance;
        o.Layer = UICamera.UILayer;
        canvas.SortingOrder = sortingOrder;
        SetWorldCamera(canvas);
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = scalerMode;
        o.AddComponent<CanvasRaycaster>();
        o.AddComponent<CanvasFix>();
        o.World.KeepAcrossLoads(o);
        return canvas;
    }

    /// <summary>The framework camera when it is in use, else the scene's main camera.</summary>
    public static void SetWorldCamera(Canvas canvas)
    {
        if (!canvas.Exists()) return;
        canvas.WorldCamera = FrameworkConfig.UseFMCamera ? CameraManager.Instance.FMCamera : Camera.Main;
    }
}
