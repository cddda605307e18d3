using System.Numerics;
using Raylib_cs;

namespace Gritline.Platform.Desktop;

/// <summary>
/// Draws the 3-D scene for every enabled camera in depth order into its viewport: sky or clear, terrain and
/// opaque meshes, then blended meshes, particles and 3-D text from far to near. Leaves the GL state as raylib's
/// 2-D drawing expects it, so the UI can be painted on top.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    readonly GpuResources resources = new();
    readonly GpuProgram meshProgram, quadProgram, skyProgram, sunProgram;
    readonly MeshDrawer meshes;
    readonly TerrainDrawer terrains;
    readonly SkyDrawer sky;
    readonly QuadBatch quads;
    readonly ParticleDrawer particles;
    readonly WorldTextDrawer texts;
    readonly Material fallbackMaterial = new("Default") { Color = new Color(0.8f, 0.8f, 0.8f) };
    readonly List<Camera> cameras = new();
    // Sized for a busy view: dust, ghosts and glass coming into sight mid-race must not grow it.
    readonly List<TransparentItem> transparent = new(256);
    long frame;
    // The engine's frame number, which tells which transforms physics wants drawn between its steps.
    long engineFrame;

    public SceneRenderer()
    {
        meshProgram = new GpuProgram("mesh", ShaderSources.MeshVertex, ShaderSources.MeshFragment);
        quadProgram = new GpuProgram("quad", ShaderSources.QuadVertex, ShaderSources.QuadFragment);
        skyProgram = new GpuProgram("sky", ShaderSources.SkyDomeVertex, ShaderSources.SkyDomeFragment);
        sunProgram = new GpuProgram("sun", ShaderSources.SunDiscVertex, ShaderSources.SunDiscFragment);
        meshes = new MeshDrawer(meshProgram, resources);
        terrains = new TerrainDrawer(resources);
        sky = new SkyDrawer(skyProgram, sunProgram);
        quads = new QuadBatch(quadProgram);
        particles = new ParticleDrawer(quads, resources);
        texts = new WorldTextDrawer(quads);
    }

    /// <summary>Draw calls and triangles of the last frame, for the frame statistics.</summary>
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    public void Draw(Engine engine, int width, int height)
    {
        frame++;
        engineFrame = engine.Clock.FrameCount;
        DrawCalls = 0;
        Triangles = 0;
        terrains.DrawCalls = 0;
        terrains.Triangles = 0;
        var world = engine.Graphics;
        if (world == null) return;
        world.GetCamerasInDrawOrder(cameras);
        if (cameras.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // Pictures first, into their own framebuffers, so the screen's cameras and the UI can show them.
        foreach (var camera in cameras)
        {
            var target = camera.TargetTexture;
            if (target is not { IsRenderTarget: true }) continue;
            var gpu = GpuRenderTarget.Get(target, resources);
            gpu.Begin();
            DrawCamera(world, camera, target.Width, target.Height);
            RestoreState(target.Width, target.Height);
            gpu.End();
            target.MarkRendered();
        }
        foreach (var camera in cameras)
            if (camera.TargetTexture == null) DrawCamera(world, camera, width, height);
        RestoreState(width, height);
        DrawCalls += terrains.DrawCalls;
        Triangles += terrains.Triangles;
    }

    void DrawCamera(GraphicsWorld world, Camera camera, int width, int height)
    {
        var r = camera.Rect;
        int x0 = (int)MathF.Round(Math.Clamp(r.X, 0f, 1f) * width), y0 = (int)MathF.Round(Math.Clamp(r.Y, 0f, 1f) * height);
        int x1 = (int)MathF.Round(Math.Clamp(r.XMax, 0f, 1f) * width), y1 = (int)MathF.Round(Math.Clamp(r.YMax, 0f, 1f) * height);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return;

        var view = new ViewState();
        // A camera riding on a vehicle (the cockpit view) moves with the vehicle as drawn.
        camera.Transform.GetDrawPose(engineFrame, out var eye, out var look);
        var cameraToWorld = GlConventions.World(eye, look, Vector3.One);
        view.Frame = engineFrame;
        view.View = GlConventions.View(camera, cameraToWorld);
        view.Projection = GlConventions.Projection(camera, (float)w / h);
        view.ViewProjection = view.View * view.Projection;
        view.CameraPosition = eye;
        view.FarClip = camera.FarClipPlane;
        view.CameraForward = Vector3.Transform(Vector3.UnitZ, look);
        view.CameraRight = Vector3.Transform(Vector3.UnitX, look);
        view.CameraUp = Vector3.Transform(Vector3.UnitY, look);
        view.CullingMask = camera.CullingMask;
        view.Orthographic = camera.Orthographic;
        view.PixelsPerMetre = camera.Orthographic
            ? h / (2f * MathF.Max(1e-3f, camera.OrthographicSize))
            : h / (2f * MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * EulerMath.Deg2Rad));
        view.Frustum = Frustum.FromViewProjection(view.ViewProjection);
        view.ReadSceneLighting(world);

        Rlgl.Viewport(x0, y0, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, w, h);
        Clear(camera, view);
        Rlgl.DisableScissorTest();

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlConventions.CullOurBackFaces);
        Rlgl.DisableColorBlend();
        transparent.Clear();

        // The ground first: it is the most expensive to shade and the cheapest to send, so once flushed it is
        // shaded while the props and vehicles are still being sent. A little ground under the props is shaded in
        // vain; that costs far less than shading everything only after the last draw call.
        foreach (var renderer in world.Renderers)
        {
            if (renderer is TerrainRenderer terrain && Layers.InMask(renderer.SceneObject.Layer, view.CullingMask))
                terrains.Draw(terrain, view, frame);
        }
        GlFlush.Now();
        meshes.Begin(view);
        foreach (var renderer in world.Renderers)
        {
            if (renderer is not MeshRenderer mr || !Layers.InMask(renderer.SceneObject.Layer, view.CullingMask)) continue;
            DrawMeshRenderer(mr, view);
        }
        GlFlush.Now();
        if (camera.ClearFlags == CameraClearFlags.Skybox) sky.Draw(view);
        CollectEffects(world, view);
        DrawTransparent(view);
        GlFlush.Now();
    }

    void Clear(Camera camera, in ViewState view)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                Rlgl.ClearScreenBuffers();   // the sky itself goes in after the opaque scene
                break;
            case CameraClearFlags.SolidColor:
                var c = camera.BackgroundColor;
                Rlgl.ClearColor(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.DepthOnly:
                ClearDepthOnly();
                break;
        }
    }

    static unsafe void ClearDepthOnly()
    {
        // rlgl clears colour and depth together; masking colour writes leaves only the depth cleared.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    void DrawMeshRenderer(MeshRenderer renderer, in ViewState view)
    {
        var mesh = renderer.Mesh;
        if (mesh == null || mesh.VertexCount == 0) return;
        // Upload before culling: every mesh of the scene reaches the GPU in the first frame, not when it first
        // comes into view in the middle of a race.
        var gpu = GpuMesh.Get(mesh, resources, frame);
        if (gpu == null) return;
        var t = renderer.Transform;
        t.GetDrawPose(engineFrame, out var position, out var rotation);
        var world = GlConventions.World(position, rotation, t.LossyScale);
        var bounds = mesh.Bounds.Transformed(world);
        if (!view.Frustum.IntersectsSphere(bounds.Center, bounds.Extents.Length())) return;
        for (int s = 0; s < gpu.SubMeshCount; s++)
        {
            var material = renderer.MaterialForSubMesh(s) ?? fallbackMaterial;
            if (material.IsTransparent)
            {
                transparent.Add(new TransparentItem
                {
                    Mesh = gpu,
                    SubMesh = s,
                    Material = material,
                    World = world,
                    DistanceSquared = Vector3.DistanceSquared(bounds.Center, view.CameraPosition),
                    Queue = material.RenderQueue,
                    Order = renderer.SortingOrder,
                });
                continue;
            }
            meshes.Draw(gpu, s, material, world);
            DrawCalls++;
            Triangles += gpu.TrianglesOf(s);
        }
    }

    void CollectEffects(GraphicsWorld world, in ViewState view)
    {
        foreach (var e in world.Emitters)
        {
            if (e.ParticleCount == 0 || !Layers.InMask(e.SceneObject.Layer, view.CullingMask)) continue;
            transparent.Add(new TransparentItem
            {
                Emitter = e,
                DistanceSquared = Vector3.DistanceSquared(e.Transform.Position, view.CameraPosition),
                Queue = e.Material?.RenderQueue ?? 0,
            });
        }
        foreach (var text in world.Texts)
        {
            if (text.Text.Length == 0 || !Layers.InMask(text.SceneObject.Layer, view.CullingMask)) continue;
            text.Transform.GetDrawPose(engineFrame, out var p, out _);
            if (!view.Frustum.IntersectsSphere(p, text.CharacterSize * MathF.Max(1, text.Text.Length))) continue;
            transparent.Add(new TransparentItem
            {
                Text = text,
                DistanceSquared = Vector3.DistanceSquared(p, view.CameraPosition),
                Queue = text.DrawOnTop ? OnTopQueue : 0,
            });
        }
    }

    const Raylib_cs.BlendMode UnknownBlend = (Raylib_cs.BlendMode)(-1);

    /// <summary>The queue of text drawn over the scene: sorted after every other blended item.</summary>
    const int OnTopQueue = int.MaxValue;

    void DrawTransparent(in ViewState view)
    {
        if (transparent.Count == 0) return;
        TransparentOrder.Sort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(transparent));
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        quads.SetView(view);
        bool meshMode = false;
        var meshBlend = UnknownBlend;
        bool onTop = false;
        for (int i = 0; i < transparent.Count; i++)
        {
            var item = transparent[i];
            if (item.Queue == OnTopQueue && !onTop)
            {
                quads.Flush();
                Rlgl.DisableDepthTest();
                onTop = true;
            }
            if (item.Mesh != null)
            {
                quads.Flush();
                var blend = item.Material!.Info.Blend == Gritline.Platform.Graphics.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha;
                // The blend mode before the program: raylib flushes its own batch when the mode changes, which unbinds it.
                if (blend != meshBlend) { Rlgl.SetBlendMode(blend); meshBlend = blend; meshMode = false; }
                if (!meshMode) { meshes.Begin(view); meshMode = true; }
                Rlgl.EnableBackfaceCulling();
                meshes.Draw(item.Mesh, item.SubMesh, item.Material, item.World);
                DrawCalls++;
                Triangles += item.Mesh.TrianglesOf(item.SubMesh);
                continue;
            }
            meshMode = false;
            meshBlend = UnknownBlend;   // the quads set their own
            Rlgl.DisableBackfaceCulling();
            if (item.Emitter != null) particles.Draw(item.Emitter, view);
            else if (item.Text != null) texts.Draw(item.Text, view);
        }
        quads.Flush();
        if (onTop) Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    void RestoreState(int width, int height)
    {
        // raylib's 2-D drawing expects: whole-window viewport, no depth test, blending on, back faces culled,
        // texture unit 0 active and its default program bound at its next batch.
        Rlgl.ActiveTextureSlot(0);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlConventions.CullGlBackFaces);
        Rlgl.DisableShader();
    }

    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public void Dispose()
    {
        texts.Dispose();
        quads.Dispose();
        sky.Dispose();
        resources.Dispose();
        meshProgram.Dispose();
        terrains.Dispose();
        quadProgram.Dispose();
        skyProgram.Dispose();
        sunProgram.Dispose();
    }
}
