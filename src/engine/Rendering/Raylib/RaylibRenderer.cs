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
    Shader outlineShader;
    ShaderLocations outlineLocs;
    OutlineLocations outlineUniforms;
    uint outlineVao;
    bool outlinesReady;
    Matrix4x4[] sprites = new Matrix4x4[64];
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

    /// <summary>
    /// Draws the far figures' flat outlines (<see cref="Mesh.Outline"/>) that lie wholly in view as one point
    /// each (see <see cref="LitShader.OutlineVertex"/>) rather than as triangles; on by default. Those at the
    /// edges of the view are drawn as triangles: a point is dropped whole once its centre leaves the view.
    /// </summary>
    public bool OutlineSprites { get; set; } = true;

    /// <summary>Widest outline drawn as a point, in pixels (points have a size limit, and big ones gain nothing).</summary>
    const float MaxSpritePixels = 96;
    /// <summary>Narrowest point limit worth using: below it too few outlines would fit.</summary>
    const float FewestSpritePixels = 16;
    // The widest a point may be drawn here: the driver's limit less the shader's margin, at most MaxSpritePixels.
    float spritePixels = MaxSpritePixels;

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

    readonly record struct OutlineLocations(int Instances, int ViewProj, int Viewport, int Corners, int Centre, int Normal, int Color,
        int Band, int BandColor, int HasBand)
    {
        public static OutlineLocations Of(Shader s) => new(
            Raylib.GetShaderLocation(s, "instances"), Raylib.GetShaderLocation(s, "viewProj"), Raylib.GetShaderLocation(s, "viewport"),
            Raylib.GetShaderLocation(s, "outline"), Raylib.GetShaderLocation(s, "outlineCentre"), Raylib.GetShaderLocation(s, "outlineNormal"),
            Raylib.GetShaderLocation(s, "outlineColor"), Raylib.GetShaderLocation(s, "band"), Raylib.GetShaderLocation(s, "bandColor"),
            Raylib.GetShaderLocation(s, "hasBand"));

        public bool All => Instances >= 0 && ViewProj >= 0 && Viewport >= 0 && Corners >= 0 && Centre >= 0 && Normal >= 0 && Color >= 0
            && Band >= 0 && BandColor >= 0 && HasBand >= 0;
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

        outlineShader = Raylib.LoadShaderFromMemory(LitShader.OutlineVertex, LitShader.OutlineFragment);
        outlineLocs = ShaderLocations.Of(outlineShader);
        outlineUniforms = OutlineLocations.Of(outlineShader);
        outlinesReady = Raylib.IsShaderValid(outlineShader) && outlineUniforms.All && GlPoints.Available;
        // A driver draws points up to its own limit and clips bigger ones to it, which would shrink the outline.
        if (outlinesReady) spritePixels = MathF.Min(MaxSpritePixels, GlPoints.LargestSize() - 2f);
        outlinesReady &= spritePixels >= FewestSpritePixels;
        if (outlinesReady)
        {
            outlineVao = Rlgl.LoadVertexArray(); // the points read nothing but their number
            GlPoints.EnableShaderSize();
        }
        else Log.Warning("RaylibRenderer: the outline sprites are not available; outlines are drawn as triangles");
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
        var spriting = OutlineSprites && outlinesReady;
        if (spriting) SetLighting(outlineShader, outlineLocs, settings, camera);
        var view = new ViewInfo(camera.ViewProjectionMatrix, camera.Transform.Position, 0);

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
            var count = batch.Count;
            if (spriting && !batch.Transparent && batch.Mesh.Outline is { } outline)
            {
                var wholly = SplitSprites(batch, camera, view);
                count = batch.Count - wholly;
                if (wholly > 0) calls += DrawSprites(batch.Mesh, outline, camera, wholly);
            }
            // count is 0 when every instance went as a sprite.
            if (copying && count >= CopyBatchMin && batch.Mesh.VertexCount <= CopyMeshMaxVertices) calls += DrawCopies(batch.Mesh, batch.Instances, count);
            else if (count > 0)
            {
                Raylib.DrawMeshInstanced(meshes.Get(batch.Mesh), material, batch.Instances, count);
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

    /// <summary>
    /// Moves the instances drawn as sprites (wholly in view and small enough) to <see cref="sprites"/> and the rest
    /// to the front of the batch, both in their order; returns how many moved.
    /// </summary>
    int SplitSprites(InstanceBatch batch, Camera camera, in ViewInfo view)
    {
        var mesh = batch.Mesh;
        // Around the instance's origin, with room for the pose's bob and lean.
        var reach = mesh.BoundsCenter.Length() + mesh.BoundsRadius + 0.25f;
        var vp = camera.ViewProjectionMatrix;
        if (sprites.Length < batch.Count) sprites = new Matrix4x4[Math.Max(batch.Count, sprites.Length * 2)];
        var cot = camera.ProjectionMatrix.M22;
        int moved = 0, kept = 0;
        var instances = batch.Instances;
        for (var i = 0; i < batch.Count; i++)
        {
            ref readonly var m = ref instances[i];
            var scale = MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M21 * m.M21 + m.M31 * m.M31,
                MathF.Max(m.M12 * m.M12 + m.M22 * m.M22 + m.M32 * m.M32, m.M13 * m.M13 + m.M23 * m.M23 + m.M33 * m.M33)));
            var at = new Vector3(m.M14, m.M24, m.M34);
            var r = reach * scale;
            var w = at.X * vp.M14 + at.Y * vp.M24 + at.Z * vp.M34 + vp.M44;
            // 2r units across at depth w are 2r · cot · (height / 2) / w pixels.
            if (view.SphereInside(at, r) && r * cot * camera.PixelHeight < spritePixels * w) sprites[moved++] = m;
            else instances[kept++] = m;
        }
        return moved;
    }

    /// <summary>The first <paramref name="count"/> of <see cref="sprites"/> as points, in draws of up to a uniform array's worth.</summary>
    int DrawSprites(Mesh mesh, Vector2[] outline, Camera camera, int count)
    {
        var u = outlineUniforms;
        var corners = stackalloc Vector2[Mesh.MaxOutlineCorners];
        for (var i = 0; i < Mesh.MaxOutlineCorners; i++) corners[i] = outline[Math.Min(i, outline.Length - 1)];
        Raylib.SetShaderValueV(outlineShader, u.Corners, corners, ShaderUniformDataType.Vec2, Mesh.MaxOutlineCorners);
        Raylib.SetShaderValue(outlineShader, u.Centre, new Vector2(mesh.BoundsCenter.X, mesh.BoundsCenter.Y), ShaderUniformDataType.Vec2);
        SetVec3(outlineShader, u.Normal, mesh.Normals[0]);
        var c = mesh.Colors[0];
        Raylib.SetShaderValue(outlineShader, u.Color, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        var band = mesh.OutlineBand;
        Raylib.SetShaderValue(outlineShader, u.HasBand, band is null ? 0f : 1f, ShaderUniformDataType.Float);
        if (band is not null)
        {
            fixed (Vector2* b = band) Raylib.SetShaderValueV(outlineShader, u.Band, b, ShaderUniformDataType.Vec2, 4);
            var bc = mesh.Colors[^1];
            Raylib.SetShaderValue(outlineShader, u.BandColor, new Vector4(bc.R, bc.G, bc.B, bc.A), ShaderUniformDataType.Vec4);
        }
        // The row-vector matrix's rows read as a GLSL matrix's columns: its transpose, which takes column vectors.
        var vp = camera.ViewProjectionMatrix;
        Raylib.SetShaderValueV(outlineShader, u.ViewProj, &vp, ShaderUniformDataType.Vec4, 4);
        Raylib.SetShaderValue(outlineShader, u.Viewport, new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), ShaderUniformDataType.Vec2);
        Rlgl.EnableVertexArray(outlineVao);
        var draws = 0;
        fixed (Matrix4x4* instances = sprites)
        {
            for (var first = 0; first < count; first += LitShader.BatchSize)
            {
                var n = Math.Min(LitShader.BatchSize, count - first);
                Raylib.SetShaderValueV(outlineShader, u.Instances, instances + first, ShaderUniformDataType.Vec4, 4 * n);
                GlPoints.Draw(n);
                draws++;
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        return draws;
    }

    /// <summary>The first instances in draws of up to one copied mesh's worth; returns the number of draws.</summary>
    int DrawCopies(Mesh mesh, Matrix4x4[] all, int count)
    {
        var gpu = meshes.GetCopies(mesh, out var copies);
        var trianglesPerCopy = mesh.TriangleCount;
        var draws = 0;
        fixed (Matrix4x4* instances = all)
        {
            for (var first = 0; first < count; first += copies)
            {
                var n = Math.Min(copies, count - first);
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
            // The native writer's open would wait for good on a FIFO.
            if (GuardedFile.Refusal(path) is { } why)
            {
                Log.Error($"RaylibRenderer.Screenshot: cannot write {path}: {why}");
                return false;
            }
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
            Raylib.UnloadShader(outlineShader);
            if (outlineVao != 0) Rlgl.UnloadVertexArray(outlineVao);
        }
        loaded = false;
    }
}
