using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>The race scene's cameras: the chase camera that hears the race, and the minimap in a corner.</summary>
public static class RaceCameras
{
    public const string MinimapName = "Minimap_Camera";

    public static void Build()
    {
        var main = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        main.Transform.Position = new Vector3(0f, 20f, -30f);
        var cam = main.AddComponent<Camera>();
        cam.FieldOfView = 62f;
        cam.NearClipPlane = 0.2f;
        cam.FarClipPlane = 700f;
        main.AddComponent<AudioListener>();
        var chase = main.AddComponent<PlayerCamera>();
        chase.distance = 5.5f;
        chase.height = 2f;
        chase.lookAtHeight = 0.8f;

        // The minimap looks straight down from above the player, drawn over the corner of the screen.
        var mini = new SceneObject(MinimapName);
        mini.Transform.Rotation = EulerMath.FromEuler(90f, 0f, 0f);
        var map = mini.AddComponent<Camera>();
        map.Orthographic = true;
        map.OrthographicSize = 75f;
        map.Depth = 2f;
        map.Rect = new Rect(0.78f, 0.64f, 0.2f, 0.33f);
        map.ClearFlags = CameraClearFlags.SolidColor;
        map.BackgroundColor = new Color(0.2f, 0.24f, 0.2f);
        map.FarClipPlane = 400f;
        // Fences, bales and tyres would be specks up there; leaving them out keeps the corner view cheap.
        map.CullingMask = Layers.AllMask & ~Layers.MaskOf(TrackBuilder.SmallSceneryLayer);
        mini.AddComponent<MinimapFollowTarget>().height = 150f;
    }
}
