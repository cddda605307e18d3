using System.Collections;
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// Takes a picture of every vehicle for the house ads while the title shows, once the track pictures are done:
/// one vehicle at a time is parked high above everything, a camera close by draws one frame of it into a
/// texture, and the vehicle goes again. Without a window nothing draws, and the ads keep their painted cards.
/// </summary>
public sealed class VehiclePictureStudio : Behaviour
{
    public const int Width = 480, Height = 270;
    const int FramesToWait = 4;
    static readonly Vector3 Spot = new(0f, 3000f, 0f);
    static readonly Dictionary<string, Texture> rendered = new();

    /// <summary>The vehicle's picture, once taken.</summary>
    public static Texture? For(string name) => rendered.TryGetValue(name, out var t) ? t : null;

    protected override void OnStart()
    {
        if (Engine.Current.Backend != null) StartTask(TakeAll());
    }

    IEnumerator TakeAll()
    {
        // The track pictures first: their camera must not find a vehicle in the sky.
        for (int i = 0; i < 1200 && !AllTracksDone(); i++) yield return Wait.Frame;
        foreach (var name in VehicleCatalog.Names)
        {
            if (rendered.ContainsKey(name)) continue;
            var task = Take(name);
            while (task.MoveNext()) yield return task.Current;
        }
    }

    static bool AllTracksDone()
    {
        foreach (var t in TrackCatalog.All)
            if (!TrackPictures.IsRendered(t)) return false;
        return true;
    }

    IEnumerator Take(string name)
    {
        var template = Resources.LoadTemplate(VehicleCatalog.PlayerPath(name));
        if (template == null) yield break;
        var vehicle = SceneObject.Instantiate(template, Spot, EulerMath.FromEuler(0f, 145f, 0f));
        // A picture is silent: its engine would idle under the title, where no camera listens (and the log
        // would say so).
        var controller = vehicle.GetComponent<Gritline.Game.VehicleController>();
        if (controller != null) controller.engineSound = null;
        foreach (var t in vehicle.Transform.DepthFirst())
        {
            if (t.Name == "Cameras") t.SceneObject.SetActive(false);
            var body = t.SceneObject.GetComponent<RigidBody>();
            if (body != null) body.IsKinematic = true;   // parked in the air: it must not fall out of the picture
        }
        var sun = new SceneObject("Vehicle picture sun");
        sun.Transform.Rotation = EulerMath.FromEuler(40f, 120f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;
        var picture = Texture.RenderTarget(Width, Height, name + " picture");
        var cam = new SceneObject("Vehicle picture camera");
        cam.Transform.Position = Spot + new Vector3(-2.6f, 1.5f, -4.1f);
        cam.Transform.LookAt(Spot + new Vector3(0f, 0.55f, 0f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 30f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.55f, 0.36f, 0.24f);
        camera.TargetTexture = picture;
        for (int i = 0; i < FramesToWait && picture.TimesRendered == 0; i++) yield return Wait.Frame;
        SceneObject.Destroy(vehicle);
        SceneObject.Destroy(cam);
        SceneObject.Destroy(sun);
        if (picture.TimesRendered > 0) rendered[name] = picture;
        yield return Wait.Frame;
    }
}
