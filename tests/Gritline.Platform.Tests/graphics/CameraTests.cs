/*
 * Checks which cameras take part in a frame and in what order, which one counts as Camera.Main,
 * and how world points become screen pixels. Tests build cameras through MakeCamera, and DrawOrder
 * asks the host's GraphicsWorld for the sorted list. The cameras are never handed to the host, so
 * the fresh world has to exist before the first one is made. Camera.Main and Screen are static
 * state, which is why each test starts with its own world and the projection tests set the screen
 * size themselves.
 */
using System.Numerics;

namespace Gritline.Platform.Tests;

public class CameraTests
{
    static Camera MakeCamera(string name, float depth, string tag = "Untagged")
    {
        // The tag belongs to the scene object, not the camera, and Camera.Main searches by it.
        // Depth is set after the component is added, so sorting must respect a depth assigned
        // later.
        var o = new SceneObject(name) { Tag = tag };
        var c = o.AddComponent<Camera>();
        c.Depth = depth;
        return c;
    }

    static List<string> DrawOrder(HeadlessHost host)
    {
        // The world fills a list owned by the caller. Names are compared because each camera
        // reports the name of its scene object.
        var list = new List<Camera>();
        host.Engine.GetModule<GraphicsWorld>()!.GetCamerasInDrawOrder(list);
        return list.Select(c => c.Name).ToList();
    }

    [Fact]
    public void Enabled_cameras_draw_lowest_depth_first_and_equal_depths_in_enable_order()
    {
        var host = World.Fresh();
        MakeCamera("minimap", 2);
        var chase = MakeCamera("chase", -1);
        MakeCamera("cockpit", -1);
        MakeCamera("hud", 0);
        Assert.Equal(["chase", "cockpit", "hud", "minimap"], DrawOrder(host));

        // Turning a camera off and on again counts as a new enabling: chase returns behind
        // cockpit, although both have depth -1 and chase was created first.
        chase.Enabled = false;
        Assert.Equal(["cockpit", "hud", "minimap"], DrawOrder(host));
        chase.Enabled = true;
        Assert.Equal(["cockpit", "chase", "hud", "minimap"], DrawOrder(host));
        // A new depth takes effect without re-enabling: 5 puts chase after minimap's 2.
        chase.Depth = 5;
        Assert.Equal(["cockpit", "hud", "minimap", "chase"], DrawOrder(host));
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_MainCamera_else_the_one_filling_most_of_the_screen()
    {
        World.Fresh();
        Assert.Null(Camera.Main);
        var map = MakeCamera("minimap", 2);
        // This rect covers 0.2 × 0.33, about 6.6% of the screen, so the map is chosen only once
        // both larger cameras are off.
        map.Rect = new Rect(0.78f, 0.64f, 0.2f, 0.33f);
        var first = MakeCamera("first", 0);
        var main = MakeCamera("main", 1, Camera.MainCameraTag);
        Assert.Same(main, Camera.Main);
        // The chase camera off for the cockpit view: the view is the full-screen camera, not the corner map.
        main.Enabled = false;
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(map, Camera.Main);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f)]
    [InlineData(5f, 0f, 10f, 951.8f, 360f)]       // 60° tall view: half width at 10 m is 10.26 m
    [InlineData(0f, -5.7735f, 10f, 640f, 0f)]     // the bottom edge of the view
    public void World_points_map_to_screen_pixels_from_the_bottom_left(float x, float y, float z, float sx, float sy)
    {
        World.Fresh();
        // Expected pixels depend on this size: a point straight ahead lands at half of it, (640,
        // 360).
        Screen.SetSize(1280, 720);
        var cam = MakeCamera("cam", 0);
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, p.X, 1f);
        Assert.Equal(sy, p.Y, 1f);
        // Z keeps the distance in front of the camera in world units; it is not a normalised
        // depth.
        Assert.Equal(z, p.Z, 3);
    }

    [Fact]
    public void Viewport_rect_and_orientation_shape_the_projection()
    {
        World.Fresh();
        Screen.SetSize(1280, 720);
        var cam = MakeCamera("minimap", 1);
        cam.Rect = new Rect(0.75f, 0.75f, 0.25f, 0.25f);
        cam.Orthographic = true;
        cam.OrthographicSize = 50f;
        cam.Transform.LocalPosition = new Vector3(10, 100, 20);
        cam.Transform.LocalRotation = EulerMath.FromEuler(90, 0, 0);   // looking straight down, +Z up the screen

        // The rect is in fractions of the screen: 0.75 × 1280 = 960 and 0.75 × 720 = 540. The
        // middle of that area is (960 + 160, 540 + 90) = (1120, 630), which is where the point
        // below the camera must land.
        Assert.Equal(new Rect(960, 540, 320, 180), cam.PixelRect);
        var centre = cam.WorldToScreenPoint(new Vector3(10, 0, 20));
        Assert.Equal(1120f, centre.X, 1f);
        Assert.Equal(630f, centre.Y, 1f);
        Assert.Equal(100f, centre.Z, 2);
        var north = cam.WorldToScreenPoint(new Vector3(10, 0, 45));
        Assert.True(north.Y > centre.Y, "ahead on the map is up on the screen");
        var east = cam.WorldToScreenPoint(new Vector3(35, 0, 20));
        Assert.True(east.X > centre.X, "right on the map is right on the screen");

        // A camera with an untouched transform sits at the origin looking along +Z, so this point
        // lies behind it. The negative Z is how callers can tell.
        var behind = MakeCamera("chase", 0).WorldToScreenPoint(new Vector3(0, 0, -5));
        Assert.True(behind.Z < 0f);
    }

    [Fact]
    public void A_camera_drawing_into_a_texture_is_never_the_main_camera_and_measures_the_texture()
    {
        var host = new HeadlessHost(Engine.CreateHeadless());
        var picture = Texture.RenderTarget(480, 270, "Picture");
        var studio = new SceneObject("Studio") { Tag = Camera.MainCameraTag };
        var pictureCamera = studio.AddComponent<Camera>();
        pictureCamera.TargetTexture = picture;
        // The tag alone is not enough: drawing into a texture rules this camera out, even with no
        // other camera present.
        Assert.Null(Camera.Main);
        Assert.Equal(new Rect(0f, 0f, 480f, 270f), pictureCamera.PixelRect);
        Assert.Equal(480f / 270f, pictureCamera.Aspect, 4);

        var view = new SceneObject("View").AddComponent<Camera>();
        Assert.Same(view, Camera.Main);

        // Without a window nothing draws into it: it stays blank and uncounted.
        host.RunFrames(3);
        Assert.True(picture.IsRenderTarget);
        Assert.Equal(0, picture.TimesRendered);
        Assert.All(picture.Pixels.ToArray(), p => Assert.Equal(Color32.Clear, p));
    }
}
