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
    Raylib_cs.Material material, batchedMaterial;
    Shader shader, batchedShader;
    ShaderLocations locs, batchedLocs;
    int locInstances = -1;
    bool loaded, disposed;
    string? screenshotPath;

    /// <summary>2D passes drawn after the 3D pass, in list order (the UI adds its canvases here).</summary>
    public List<Action<World>> Overlays { get; } = [];
    public RenderStats LastFrame { get; private set; }
    /// <summary>Where the last requested screenshot went, once written.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Writes a PNG of the next frame once it is complete.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    /// <summary>
    /// Draws batches of many small instances as copies of their mesh in one vertex buffer (see
    /// <see cref="LitShader.BatchedVertex"/>) rather than instanced; on by default. Off, or when that shader
    /// cannot be built, every batch is drawn instanced.
    /// </summary>
    public bool CopyBatches { get; set; } = true;

    /// <summary>Fewest instances in a batch for the copied draw; below it one instanced call is as cheap.</summary>
    const int CopyBatchMin = 4;
    /// <summary>
    /// Most vertices of a mesh drawn as copies: each copied vertex reads its matrix from the uniform array, and
    /// past this size that costs more than the instanced draw's start per instance (the full and far figures).
    /// </summary>
    const int CopyMeshMaxVertices = 64;

    readonly record struct ShaderLocations(int LightDir, int LightColor, int AmbientSky, int AmbientGround, int FogColor, int FogRange, int ViewPos)
    {
        public static ShaderLocations Of(Shader s) => new(
            Raylib.GetShaderLocation(s, "lightDir"), Raylib.GetShaderLocation(s, "lightColor"),
            Raylib.GetShaderLocation(s, "ambientSky"), Raylib.GetShaderLocation(s, "ambientGround"),
            Raylib.GetShaderLocation(s, "fogColor"), Raylib.GetShaderLocation(s, "fogRange"), Raylib.GetShaderLocation(s, "viewPos"));
    }

    void Load()
    {
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        // Without this the instanced draw has no transforms to read and draws nothing.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        locs = ShaderLocations.Of(shader);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;

        batchedShader = Raylib.LoadShaderFromMemory(LitShader.BatchedVertex, LitShader.Fragment);
        locInstances = Raylib.IsShaderValid(batchedShader) ? Raylib.GetShaderLocation(batchedShader, "instances") : -1;
        if (locInstances < 0) Log.Warning("RaylibRenderer: the batched shader did not build; every batch is drawn instanced");
        batchedLocs = ShaderLocations.Of(batchedShader);
        batchedMaterial = Raylib.LoadMaterialDefault();
        batchedMaterial.Shader = batchedShader;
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

        SetLighting(shader, locs, settings, camera);
        var copying = CopyBatches && locInstances >= 0;
        if (copying) SetLighting(batchedShader, batchedLocs, settings, camera);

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
            if (copying && batch.Count >= CopyBatchMin && batch.Mesh.VertexCount <= CopyMeshMaxVertices) calls += DrawCopies(batch);
            else
            {
                Raylib.DrawMeshInstanced(meshes.Get(batch.Mesh), material, batch.Instances, batch.Count);
                calls++;
            }
            // Under software GL a flush lets the rasterizer threads fill the crowd while the rest is built.
            if (batch.Count * batch.Mesh.TriangleCount >= FlushTriangles) GlFlush.Run();
        }
        Rlgl.EnableColorBlend();
        Raylib.EndMode3D();
        GlFlush.Run(); // the rest of the 3D pass is filled while the overlays are built
        return new RenderStats(drawList.InstanceCount, drawList.TriangleCount, calls);
    }

    /// <summary>A batch in draws of up to one copied mesh's worth of instances; returns the number of draws.</summary>
    int DrawCopies(InstanceBatch batch)
    {
        var gpu = meshes.GetCopies(batch.Mesh, out var copies);
        var trianglesPerCopy = batch.Mesh.TriangleCount;
        var draws = 0;
        fixed (Matrix4x4* instances = batch.Instances)
        {
            for (var first = 0; first < batch.Count; first += copies)
            {
                var n = Math.Min(copies, batch.Count - first);
                // Each packed matrix is four vec4 columns, as the instanced attribute reads them.
                Raylib.SetShaderValueV(batchedShader, locInstances, instances + first, ShaderUniformDataType.Vec4, 4 * n);
                var part = gpu;
                part.TriangleCount = n * trianglesPerCopy; // the first n copies
                Raylib.DrawMesh(part, batchedMaterial, Matrix4x4.Identity);
                draws++;
            }
        }
        return draws;
    }

    static void SetLighting(Shader s, in ShaderLocations l, RenderSettings settings, Camera camera)
    {
        SetVec3(s, l.LightDir, Vector3.Normalize(settings.LightDirection));
        SetVec3(s, l.LightColor, Rgb(settings.LightColor));
        SetVec3(s, l.AmbientSky, Rgb(settings.AmbientSky));
        SetVec3(s, l.AmbientGround, Rgb(settings.AmbientGround));
        SetVec3(s, l.FogColor, Rgb(settings.SkyHorizon));
        var fog = settings.FogEnabled ? new Vector2(settings.FogStart, settings.FogEnd) : new Vector2(1e9f, 2e9f);
        Raylib.SetShaderValue(s, l.FogRange, fog, ShaderUniformDataType.Vec2);
        SetVec3(s, l.ViewPos, camera.Transform.Position);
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

    static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);
    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    internal static Raylib_cs.Color ToRl(Color c) =>
        new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    /// <summary>Frees the GPU copies and the shader; call before the window closes.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        meshes.Dispose();
        if (loaded)
        {
            Raylib.UnloadMaterial(material);
            Raylib.UnloadMaterial(batchedMaterial);
        }
        loaded = false;
    }
}
