using System.Numerics;
using Raylib_cs;

namespace Kiln;

/// <summary>
/// Draws a world through raylib: sky, the 3D pass seen by <see cref="Camera.Main"/> (every mesh's
/// instances in one instanced call), then the 2D <see cref="Overlays"/> in order. Needs an open window.
/// </summary>
public sealed unsafe class RaylibRenderer : IFrameRenderer, IDisposable
{
    const int FlushTriangles = 4000;
    readonly DrawList drawList = new();
    readonly GpuMeshes meshes = new();
    Raylib_cs.Material material;
    Shader shader;
    int locLightDir, locLightColor, locAmbientSky, locAmbientGround, locFogColor, locFogRange, locViewPos;
    bool loaded, disposed;
    string? screenshotPath;

    /// <summary>2D passes drawn after the 3D pass, in list order (the UI adds its canvases here).</summary>
    public List<Action<World>> Overlays { get; } = [];
    public RenderStats LastFrame { get; private set; }
    /// <summary>Where the last requested screenshot went, once written.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Writes a PNG of the next frame once it is complete.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    void Load()
    {
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        // Without this the instanced draw has no transforms to read and draws nothing.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbientSky = Raylib.GetShaderLocation(shader, "ambientSky");
        locAmbientGround = Raylib.GetShaderLocation(shader, "ambientGround");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        loaded = true;
    }

    public void Render(World world)
    {
        if (disposed) return;
        if (!loaded) Load();
        var settings = RenderSettings.Of(world);
        var camera = Camera.Main;

        Raylib.BeginDrawing();
        if (camera is null || !camera.DrawSky) Raylib.ClearBackground(ToRl(camera?.ClearColor ?? settings.SkyHorizon));
        else DrawSky(camera, settings);

        var stats = new RenderStats();
        if (camera is not null)
        {
            try { stats = Draw3D(world, camera, settings); }
            catch (Exception e) { Log.Error($"RaylibRenderer.Draw3D: {e.GetType().Name}: {e.Message}"); }
        }
        LastFrame = stats;

        foreach (var overlay in Overlays)
        {
            try { overlay(world); }
            catch (Exception e) { Log.Error($"RaylibRenderer.Overlay: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
        Raylib.EndDrawing();

        if (screenshotPath is { } path)
        {
            screenshotPath = null;
            CaptureScreen(path);
        }
    }

    RenderStats Draw3D(World world, Camera camera, RenderSettings settings)
    {
        SceneCollector.Collect(world, camera, drawList);
        drawList.SortOpaque(camera.Transform.Position);

        var cam3d = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(cam3d);
        // Our own matrices: the world is left-handed and the camera keeps its near and far planes.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));

        SetVec3(locLightDir, Vector3.Normalize(settings.LightDirection));
        SetVec3(locLightColor, Rgb(settings.LightColor));
        SetVec3(locAmbientSky, Rgb(settings.AmbientSky));
        SetVec3(locAmbientGround, Rgb(settings.AmbientGround));
        SetVec3(locFogColor, Rgb(settings.SkyHorizon));
        var fog = settings.FogEnabled ? new Vector2(settings.FogStart, settings.FogEnd) : new Vector2(1e9f, 2e9f);
        Raylib.SetShaderValue(shader, locFogRange, fog, ShaderUniformDataType.Vec2);
        SetVec3(locViewPos, camera.Transform.Position);

        var calls = 0;
        // Blending costs a read of every covered pixel under software GL: only see-through batches get it.
        Rlgl.DisableColorBlend();
        var blending = false;
        foreach (var batch in drawList.Batches)
        {
            if (batch.Transparent && !blending)
            {
                Rlgl.EnableColorBlend();
                blending = true;
            }
            var gpu = meshes.Get(batch.Mesh);
            Raylib.DrawMeshInstanced(gpu, material, batch.Instances, batch.Count);
            calls++;
            // Under software GL a flush lets the rasterizer threads fill the crowd while the rest is built.
            if (batch.Count * batch.Mesh.TriangleCount >= FlushTriangles) GlFlush.Run();
        }
        Rlgl.EnableColorBlend();
        Raylib.EndMode3D();
        GlFlush.Run(); // the rest of the 3D pass is filled while the overlays are built
        return new RenderStats(drawList.InstanceCount, drawList.TriangleCount, calls);
    }

    /// <summary>Sky gradient down to the horizon line of the camera, plain ground colour below it.</summary>
    static void DrawSky(Camera camera, RenderSettings s)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var fwd = camera.Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        float horizon;
        if (flat.LengthSquared() < 1e-6f) horizon = fwd.Y < 0 ? -1 : h + 1;
        else
        {
            var p = camera.WorldToScreenPoint(camera.Transform.Position + Vector3.Normalize(flat) * 10000f);
            horizon = p.Y;
        }
        Raylib.ClearBackground(ToRl(s.Ground));
        var hy = (int)Math.Clamp(horizon, -1, h + 1);
        if (hy > 0) Raylib.DrawRectangleGradientV(0, 0, w, hy, ToRl(s.SkyTop), ToRl(s.SkyHorizon));
        if (hy < h) Raylib.DrawRectangleGradientV(0, Math.Max(hy, 0), w, h - Math.Max(hy, 0), ToRl(s.SkyHorizon), ToRl(s.Ground));
    }

    /// <summary>Writes what was drawn last as a PNG now; false (logged) when it cannot.</summary>
    public bool CaptureScreen(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok) LastScreenshot = path;
            else Log.Error($"RaylibRenderer.Screenshot: could not write {path}");
            return ok;
        }
        catch (Exception e)
        {
            Log.Error($"RaylibRenderer.Screenshot: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);
    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    internal static Raylib_cs.Color ToRl(Color c) =>
        new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    /// <summary>Frees the GPU copies and the shader; call before the window closes.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        meshes.Dispose();
        if (loaded) Raylib.UnloadMaterial(material);
        loaded = false;
    }
}
