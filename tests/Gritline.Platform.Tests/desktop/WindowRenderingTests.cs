using System.Numerics;
using Gritline.Platform.Desktop;

namespace Gritline.Platform.Tests;

/// <summary>
/// The window draws what the model says: each case builds a tiny scene, lets the real window draw it on a
/// private X server, and reads pixels back from the screenshot. They pin down the frame conversion, face
/// winding, blending, camera order and viewports, fog and lighting.
/// </summary>
public class WindowRenderingTests
{
    const int Width = 320, Height = 240;

    /// <summary>Draws the scene <paramref name="build"/> makes and returns the picture (rows from the top).</summary>
    /// <remarks>With <paramref name="frames"/> the window draws that many frames as fast as it can instead.</remarks>
    static PngImage Draw(Action build, float seconds = 0.25f, int? frames = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "gritline-draw-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var engine = Engine.CreateHeadless();
            RenderSettings.Reset();
            build();
            string shot = Path.Combine(folder, "frame.png");
            Assert.NotNull(OffscreenDisplay.Display);
            int exit = OffscreenDisplay.With(() => DesktopHost.Run(engine, new DesktopOptions
            {
                Width = Width,
                Height = Height,
                ScreenshotPath = shot,
                QuitAfterSeconds = frames == null ? seconds : null,
                QuitAfterFrames = frames,
                FrameCap = frames == null ? 60 : 0,
                VSync = frames == null,
                ScreenshotFolder = folder,
            }));
            Assert.Equal(DesktopHost.ExitOk, exit);
            return PngImage.Load(shot);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    static Camera Camera(Vector3 position, Vector3 lookAt, Color background, float depth = 0f)
    {
        var o = new SceneObject("camera");
        var c = o.AddComponent<Camera>();
        c.ClearFlags = CameraClearFlags.SolidColor;
        c.BackgroundColor = background;
        c.Depth = depth;
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        return c;
    }

    static SceneObject Thing(Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null)
    {
        var o = new SceneObject(mesh.Name);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        o.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        return o;
    }

    static Material Unlit(Color c) => new("Unlit/Color", c);

    /// <summary>Pixel (x, y) counted from the bottom-left, like the viewport.</summary>
    static (int R, int G, int B) At(PngImage image, int x, int y)
    {
        int i = ((image.Height - 1 - y) * image.Width + x) * 4;
        return (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
    }

    static void Near((int R, int G, int B) actual, int r, int g, int b, int tolerance = 6, string? what = null) =>
        Assert.True(Math.Abs(actual.R - r) <= tolerance && Math.Abs(actual.G - g) <= tolerance && Math.Abs(actual.B - b) <= tolerance,
            $"{what}: expected ({r}, {g}, {b}), got {actual}");

    [OffscreenWindowFact]
    public void Objects_appear_where_the_left_handed_frame_puts_them_with_their_front_faces_only()
    {
        var image = Draw(() =>
        {
            Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
            // +X is to the right of a camera looking along +Z, +Y is up.
            Thing(MeshBuilder.Box(Vector3.One * 2), Unlit(Color.Red), new Vector3(3, 0, 0));
            Thing(MeshBuilder.Box(Vector3.One * 2), Unlit(Color.Green), new Vector3(0, 2.5f, 0));
            // The inside of a box is its back faces: from within, a box hides nothing.
            Thing(MeshBuilder.Box(Vector3.One * 4), Unlit(Color.Blue), new Vector3(0, 0, -10));
        });
        int cx = Width / 2, cy = Height / 2;
        Near(At(image, cx + 60, cy), 255, 0, 0, what: "red box right of centre");
        Near(At(image, cx, cy + 50), 0, 255, 0, what: "green box above centre");
        Near(At(image, cx - 60, cy), 0, 0, 0, what: "nothing to the left");
        Near(At(image, cx, cy - 50), 0, 0, 0, what: "nothing below, and no inside faces of the box around the camera");
    }

    [OffscreenWindowFact]
    public void Transparent_materials_blend_over_what_is_behind_them_in_far_to_near_order()
    {
        var image = Draw(() =>
        {
            Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
            var facing = EulerMath.FromEuler(-90, 0, 0);   // the plane's front turned towards the camera
            Thing(MeshBuilder.Plane(20, 20), Unlit(Color.Blue), new Vector3(0, 0, 5), facing);
            // Added nearest first: sorting, not creation order, must put the far one first.
            Thing(MeshBuilder.Plane(2, 2), new Material("Unlit/Transparent", Color.Red.WithAlpha(0.5f)), new Vector3(0, 0, 0), facing);
            Thing(MeshBuilder.Plane(6, 6), new Material("Unlit/Transparent", Color.Green.WithAlpha(0.5f)), new Vector3(0, 0, 2), facing);
            // An additive glow nearer still, below the others: a change of blend mode must not lose the program.
            Thing(MeshBuilder.Plane(2, 2), new Material("Particles/Additive", new Color(0.5f, 0f, 0f)), new Vector3(0, -3, -1), facing);
        });
        int cx = Width / 2, cy = Height / 2;
        Near(At(image, cx, cy), 128, 64, 64, 8, "red over green over blue");
        Near(At(image, cx + 45, cy), 0, 128, 128, 8, "green over blue");
        Near(At(image, cx + 100, cy), 0, 0, 255, 4, "blue alone");
        var glow = At(image, cx, cy - 60);
        Assert.True(glow.R > 80 && glow.B > 200, $"the additive glow adds red to the blue: {glow}");
    }

    [OffscreenWindowFact]
    public void A_lit_see_through_material_blends_at_its_opacity_with_its_glow_and_hides_nothing_behind_it()
    {
        var image = Draw(() =>
        {
            Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
            var facing = EulerMath.FromEuler(-90, 0, 0);
            Thing(MeshBuilder.Plane(20, 20), Unlit(Color.Red), new Vector3(0, 0, 5), facing);
            // A full white glow saturates the lit colour whatever the light, so only the opacity decides the mix.
            var ghost = new Material("Transparent/Diffuse", Color.White.WithAlpha(0.3f)) { Emission = Color.White };
            Thing(MeshBuilder.Plane(2, 2), ghost, new Vector3(-2, 0, 0), facing);
            Thing(MeshBuilder.Plane(2, 2), new Material("Diffuse", Color.White) { Emission = Color.White }, new Vector3(2, 0, 0), facing);
        });
        int cx = Width / 2, cy = Height / 2;
        Near(At(image, cx - 35, cy), 255, 77, 77, 8, "white at 0.3 over red");
        Near(At(image, cx + 35, cy), 255, 255, 255, 4, "the solid one hides the red");
    }

    [OffscreenWindowFact]
    public void Cameras_draw_in_depth_order_into_their_viewports()
    {
        var image = Draw(() =>
        {
            Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Green, depth: 0);
            Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Red, depth: -1);   // drawn first, painted over
            var minimap = Camera(new Vector3(0, 50, 0), Vector3.Zero, Color.Blue, depth: 2);
            minimap.Rect = new Rect(0.75f, 0.75f, 0.25f, 0.25f);
            var overlay = Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black, depth: 1);
            overlay.ClearFlags = CameraClearFlags.DepthOnly;   // keeps the picture below it
            var off = Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.White, depth: 5);
            off.Enabled = false;
        });
        Near(At(image, Width / 2, Height / 2), 0, 255, 0, what: "the main view");
        Near(At(image, Width - 10, Height - 10), 0, 0, 255, what: "the minimap in the top-right quarter");
        Near(At(image, 10, Height - 10), 0, 255, 0, what: "outside the minimap");
    }

    [OffscreenWindowFact]
    public void A_camera_draws_into_a_texture_that_a_ui_image_shows_and_the_screen_keeps_its_own_view()
    {
        Texture? picture = null;
        var image = Draw(() =>
        {
            Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Green);
            picture = Texture.RenderTarget(64, 32, "Picture");
            var studio = Camera(new Vector3(100, 0, -10), new Vector3(100, 0, 0), Color.Blue);
            studio.TargetTexture = picture;
            // A red square in the top half of the picture only.
            Thing(MeshBuilder.Box(new Vector3(2f, 2f, 0.2f)), Unlit(Color.Red), new Vector3(100f, 1.5f, 0f));
            var canvas = UiFactory.CreateCanvas("UI");
            canvas.ReferenceWidth = Width;
            canvas.ReferenceHeight = Height;
            var shown = UiFactory.CreateImage("Picture", canvas, Color.White);
            shown.Texture = picture;
            shown.GetComponent<RectTransform>()!.Place(Vector2.Zero, Vector2.Zero, new Vector2(128f, 64f), Vector2.Zero);
        });
        Assert.True(picture!.TimesRendered > 0);
        Near(At(image, Width / 2, Height / 2), 0, 255, 0, what: "the screen camera's view");
        // The image sits at the top-left, 128 x 64: blue clear colour at its bottom, the red square up top.
        Near(At(image, 10, Height - 60), 0, 0, 255, what: "the picture's background");
        Near(At(image, 64, Height - 24), 255, 0, 0, what: "the square above the middle of the picture");
    }

    [OffscreenWindowFact]
    public void Fog_fades_distant_surfaces_to_the_fog_colour_and_light_shades_faces_by_their_direction()
    {
        var image = Draw(() =>
        {
            Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black).FarClipPlane = 500;
            RenderSettings.Fog = true;
            RenderSettings.FogMode = FogMode.Linear;
            RenderSettings.FogColor = new Color(1f, 0f, 1f);
            RenderSettings.FogStartDistance = 20;
            RenderSettings.FogEndDistance = 100;
            RenderSettings.AmbientLight = new Color(0.2f, 0.2f, 0.2f);
            var sun = new SceneObject("sun").AddComponent<Light>();
            sun.Color = Color.White;
            sun.Intensity = 0.8f;
            sun.Transform.Rotation = EulerMath.FromEuler(0, 90, 0);   // shining along +X: lights faces that look towards -X
            Thing(MeshBuilder.Box(new Vector3(1000, 1000, 1)), Unlit(Color.White), new Vector3(0, 0, 300));   // far wall
            var lit = new Material("Diffuse", Color.White);
            Thing(MeshBuilder.Box(Vector3.One * 3), lit, new Vector3(0, 0, 0), EulerMath.FromEuler(0, 45, 0));
        });
        int cx = Width / 2, cy = Height / 2;
        Near(At(image, 10, Height - 10), 255, 0, 255, what: "the far wall, beyond the fog's end");
        var litSide = At(image, cx - 15, cy);    // the face turned towards -X, into the light
        var darkSide = At(image, cx + 15, cy);
        Assert.True(litSide.R > darkSide.R + 60, $"lit face {litSide} should be much brighter than the face turned away {darkSide}");
        Assert.True(darkSide.R >= 40, $"the ambient light keeps the dark side visible: {darkSide}");
    }

    [OffscreenWindowFact]
    public void Vertex_colours_particles_and_world_text_reach_the_picture()
    {
        var image = Draw(() =>
        {
            Camera(new Vector3(0, 0, -10), Vector3.Zero, Color.Black);
            var quad = MeshBuilder.Plane(3, 3);
            var colours = new Color32[quad.VertexCount];
            Array.Fill(colours, new Color32(255, 255, 0));
            quad.SetColors(colours);
            Thing(quad, Unlit(Color.White), new Vector3(-3, 0, 0), EulerMath.FromEuler(-90, 0, 0));

            var emitter = new SceneObject("sparks").AddComponent<ParticleEmitter>();
            emitter.Transform.Position = new Vector3(3, 0, 0);
            emitter.EmissionRate = 0;
            emitter.LocalVelocity = Vector3.Zero;
            emitter.RandomVelocity = Vector3.Zero;
            emitter.StartSize = emitter.EndSize = 2f;
            emitter.MinLifetime = emitter.MaxLifetime = 100f;
            emitter.StartColor = emitter.EndColor = Color.Red;
            emitter.Emit(1);

            var text = new SceneObject("label").AddComponent<TextMesh>();
            text.Text = "GRIT";
            text.Color = Color.Green;
            text.CharacterSize = 1.5f;
            text.Transform.Position = new Vector3(0, 3, 0);
        });
        // 3 m off-centre at 10 m is 62 pixels in a 320 × 240 view of 60°.
        Near(At(image, Width / 2 - 62, Height / 2), 255, 255, 0, what: "the yellow vertex-coloured quad");
        var spark = At(image, Width / 2 + 62, Height / 2);
        Assert.True(spark.R > 150 && spark.G < 60, $"the red particle: {spark}");
        int green = 0;
        for (int y = Height / 2 + 30; y < Height / 2 + 70; y++)
            for (int x = Width / 2 - 40; x < Width / 2 + 40; x++)
            {
                var p = At(image, x, y);
                if (p.G > 150 && p.R < 80) green++;
            }
        Assert.True(green > 100, $"the green text covers only {green} pixels");
    }

    [OffscreenWindowFact]
    public void The_sky_bends_from_horizon_to_top_colour_and_shows_the_sun_where_the_light_comes_from()
    {
        var image = Draw(() =>
        {
            var looking = Camera(Vector3.Zero, new Vector3(0, 0, 10), Color.Black);
            looking.ClearFlags = CameraClearFlags.Skybox;
            looking.Rect = new Rect(0f, 0f, 0.5f, 1f);
            // The right half looks straight at the sun, 30° up and behind the left half's view.
            var atSun = Camera(Vector3.Zero, new Vector3(0, MathF.Tan(30f * EulerMath.Deg2Rad), -1), Color.Black, depth: 1);
            atSun.ClearFlags = CameraClearFlags.Skybox;
            atSun.Rect = new Rect(0.5f, 0f, 0.5f, 1f);
            var sun = new SceneObject("sun").AddComponent<Light>();
            sun.Color = Color.White;
            sun.Transform.Rotation = EulerMath.FromEuler(30f, 0f, 0f);   // travelling down and forward: the sun is behind
            // After the first camera: the graphics world starts from the default settings.
            RenderSettings.SkyTopColor = new Color(0f, 0f, 1f);
            RenderSettings.SkyHorizonColor = new Color(1f, 1f, 1f);
            RenderSettings.SkyGroundColor = new Color(0f, 0f, 0f);
        });
        // The left half: 160 × 240 with a 60° vertical view; rows above the middle climb the gradient with
        // the square root of the elevation's sine, rows below fall to the ground colour within ~10°.
        int Row(float elevation) => Height / 2 + (int)MathF.Round(MathF.Tan(elevation * EulerMath.Deg2Rad) / MathF.Tan(30f * EulerMath.Deg2Rad) * (Height / 2));
        foreach (float elevation in new[] { 3f, 12f, 25f })
        {
            int expected = (int)MathF.Round(255f * (1f - MathF.Sqrt(MathF.Sin(elevation * EulerMath.Deg2Rad))));
            Near(At(image, 80, Row(elevation)), expected, expected, 255, tolerance: 14, what: $"the sky {elevation}° up");
        }
        Near(At(image, 80, Row(-20f)), 0, 0, 0, tolerance: 6, what: "below the horizon");
        var disc = At(image, 240, Height / 2);
        Assert.True(disc.R > 245 && disc.G > 245 && disc.B > 245, $"the sun's disc: {disc}");
        var beside = At(image, 240 + 40, Height / 2);
        Assert.True(beside.R < disc.R - 40, $"the glow fades away from the disc: {beside} against {disc}");
    }

    [OffscreenWindowFact]
    public void Ground_of_one_layer_two_layers_or_a_blend_shows_each_layers_colour_by_its_weight()
    {
        var image = Draw(() =>
        {
            var camera = Camera(new Vector3(0, 40, 0), Vector3.Zero, Color.Black);
            camera.Transform.Rotation = EulerMath.FromEuler(90, 0, 0);   // straight down, +x to the right
            var ground = new SceneObject("ground").AddComponent<TerrainRenderer>();
            ground.Transform.Position = new Vector3(-32, 0, -32);
            ground.SetHeights(new float[65 * 65], 65, new Vector3(64, 4, 64));
            ground.SetLayers([new TerrainLayer(Texture.Solid(new Color32(0, 200, 0)), new Vector2(4, 4)),
                new TerrainLayer(Texture.Solid(new Color32(0, 0, 200)), new Vector2(4, 4)),
                new TerrainLayer(Texture.Solid(new Color32(200, 0, 0)), new Vector2(4, 4))]);
            // Green on the left, red on the right, an even blend in a band down the middle.
            var w = new float[64 * 64 * 3];
            for (int z = 0; z < 64; z++)
                for (int x = 0; x < 64; x++)
                {
                    int i = (z * 64 + x) * 3;
                    if (x < 28) w[i] = 1;
                    else if (x >= 36) w[i + 2] = 1;
                    else { w[i] = 1; w[i + 2] = 1; }
                }
            ground.SetWeights(w, 64, 3);
        });
        var left = At(image, 40, Height / 2);
        var right = At(image, Width - 40, Height / 2);
        var middle = At(image, Width / 2, Height / 2);
        // Lit by the ambient light alone, a full layer comes out at about half its colour.
        Assert.True(left.G > 60 && left.R < 10 && left.B < 10, $"green layer alone: {left}");
        Assert.True(right.R > 60 && right.G < 10 && right.B < 10, $"red layer alone: {right}");
        Assert.True(Math.Abs(middle.R - left.G / 2) < 10 && Math.Abs(middle.G - left.G / 2) < 10 && middle.B < 10,
            $"an even blend of green and red: {middle} beside {left}");
    }

    [OffscreenWindowFact]
    public void Once_warmed_up_drawing_every_kind_of_thing_allocates_no_managed_memory()
    {
        AllocationSampler? sampler = null;
        Draw(() =>
        {
            sampler = new SceneObject("sampler").AddComponent<AllocationSampler>();
            var camera = Camera(new Vector3(0, 6, -14), new Vector3(0, 0, 10), Color.Black);
            camera.ClearFlags = CameraClearFlags.Skybox;
            var minimap = Camera(new Vector3(0, 80, 0), Vector3.Zero, Color.Blue, depth: 1);
            minimap.Orthographic = true;
            minimap.OrthographicSize = 40;
            minimap.Rect = new Rect(0.7f, 0.7f, 0.3f, 0.3f);
            RenderSettings.Fog = true;
            new SceneObject("sun").AddComponent<Light>().Transform.Rotation = EulerMath.FromEuler(45, 30, 0);

            var ground = new SceneObject("ground").AddComponent<TerrainRenderer>();
            ground.Transform.Position = new Vector3(-50, 0, -50);
            var heights = new float[65 * 65];
            for (int i = 0; i < heights.Length; i++) heights[i] = (i % 65 + i / 65) % 9 / 40f;
            ground.SetHeights(heights, 65, new Vector3(100, 8, 100));
            ground.SetLayers([new TerrainLayer(Texture.Solid(new Color32(90, 140, 60)), new Vector2(4, 4)),
                new TerrainLayer(Texture.Solid(new Color32(150, 110, 70)), new Vector2(4, 4))]);
            ground.SetWeights([1, 0, 0, 1, 0.5f, 0.5f, 1, 0], 2, 2);

            for (int i = 0; i < 20; i++)
                Thing(MeshBuilder.Box(Vector3.One), new Material("Diffuse", Color.Red), new Vector3(i - 10, 2, 5 + i % 4));
            Thing(MeshBuilder.Sphere(2), new Material("Transparent/Diffuse", Color.Blue.WithAlpha(0.4f)), new Vector3(3, 3, 2));
            var marks = Thing(new Mesh("marks"), new Material("Transparent/Diffuse", Color.Black), Vector3.Zero);
            marks.AddComponent<MeshRewriter>();

            var dust = new SceneObject("dust").AddComponent<ParticleEmitter>();
            dust.EmissionRate = 120;
            dust.MaxParticles = 400;
            var label = new SceneObject("label").AddComponent<TextMesh>();
            label.Text = "42 mph";
            label.FaceCamera = true;
            label.Transform.Position = new Vector3(0, 4, 0);
        }, frames: AllocationSampler.LastMark + 5);
        var stats = DesktopHost.LastRunStats!;
        Assert.True(stats.MeasuredFrames >= AllocationSampler.LastMark - 120, $"only {stats.MeasuredFrames} frames after warm-up");
        Assert.True(sampler!.Complete, "the sampler did not see every window");
        // Code that allocates per frame allocates in every window. A one-off of a few bytes (40 were seen, only on
        // a loaded machine, never reproduced with the cause found) falls in one window and cannot fill all three;
        // the message gives each window's count so a failure tells the two apart.
        var windows = sampler.WindowBytes();
        Assert.True(windows.Min() == 0,
            $"every window of {AllocationSampler.WindowFrames} frames allocated: {string.Join(", ", windows)} bytes ({stats.AllocatedAfterWarmUp} after warm-up in all)");
    }

    /// <summary>
    /// Reads this thread's allocation count every <see cref="WindowFrames"/> frames once the window is warm:
    /// three back-to-back windows of complete frames (input, update, drawing, the window's own bookkeeping).
    /// </summary>
    sealed class AllocationSampler : Behaviour
    {
        public const int FirstMark = 150, WindowFrames = 40, Windows = 3;
        public const int LastMark = FirstMark + WindowFrames * Windows;
        readonly long[] marks = new long[Windows + 1];
        int frame, taken;

        public bool Complete => taken == marks.Length;

        protected internal override void OnFrame()
        {
            frame++;
            if (taken < marks.Length && frame == FirstMark + taken * WindowFrames)
                marks[taken++] = GC.GetAllocatedBytesForCurrentThread();
        }

        public long[] WindowBytes()
        {
            var bytes = new long[Windows];
            for (int i = 0; i < Windows; i++) bytes[i] = marks[i + 1] - marks[i];
            return bytes;
        }
    }

    /// <summary>A dynamic mesh refilled every frame, as skid marks are.</summary>
    sealed class MeshRewriter : Behaviour
    {
        readonly Vector3[] vertices = new Vector3[400];
        readonly int[] triangles = new int[600];
        Mesh? mesh;
        int frame;

        protected internal override void OnStart()
        {
            mesh = GetComponent<MeshFilter>()!.SharedMesh!;
            mesh.MarkDynamic();
        }

        protected internal override void OnLateFrame()
        {
            frame++;
            for (int q = 0; q < 100; q++)
            {
                var p = new Vector3(q * 0.2f - 10, 0.05f, (frame % 50) * 0.1f);
                vertices[q * 4] = p;
                vertices[q * 4 + 1] = p + Vector3.UnitX * 0.1f;
                vertices[q * 4 + 2] = p + Vector3.UnitZ * 0.1f;
                vertices[q * 4 + 3] = p + new Vector3(0.1f, 0, 0.1f);
                triangles[q * 6] = q * 4; triangles[q * 6 + 1] = q * 4 + 2; triangles[q * 6 + 2] = q * 4 + 1;
                triangles[q * 6 + 3] = q * 4 + 2; triangles[q * 6 + 4] = q * 4 + 3; triangles[q * 6 + 5] = q * 4 + 1;
            }
            mesh!.SetVertices(vertices);
            mesh.SetTriangles(triangles);
        }
    }
}
