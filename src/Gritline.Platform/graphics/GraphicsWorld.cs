using Gritline.Platform.Core;
using Gritline.Platform.Time;

namespace Gritline.Platform.Graphics;

/// <summary>
/// The engine module that knows every live renderer, camera, light, particle emitter and 3-D text. Components
/// join it in their enable hook and leave it in their disable hook, so the window only ever walks live parts.
/// Particles are simulated here, after the late frame tick, so headless runs keep the same particle state.
/// </summary>
public sealed class GraphicsWorld : EngineModule
{
    internal readonly List<Renderer> Renderers = new();
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<ParticleEmitter> Emitters = new();
    internal readonly List<TextMesh> Texts = new();

    public int RendererCount => Renderers.Count;

    internal static GraphicsWorld Of(Component c) => (c.SceneObject.Owner ?? Engine.Current).Graphics;

    /// <summary>Every enabled camera in drawing order: lower depth first, equal depths in the order they were enabled.</summary>
    public void GetCamerasInDrawOrder(List<Camera> into)
    {
        into.Clear();
        foreach (var c in Cameras) into.Add(c);
        // Insertion sort: stable and allocation-free, and there are only a handful of cameras.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    /// <summary>
    /// The first enabled screen camera tagged "MainCamera", else the enabled screen camera with the largest
    /// viewport (the first of equals), else null.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            // A camera drawing into a texture makes a picture, not the view.
            foreach (var c in Cameras) if (c.TargetTexture == null && c.SceneObject.Tag == Camera.MainCameraTag) return c;
            // Nor is a corner of the screen (a minimap) while another camera fills it (a cockpit view).
            Camera? widest = null;
            foreach (var c in Cameras)
                if (c.TargetTexture == null && (widest == null || ViewportArea(c) > ViewportArea(widest))) widest = c;
            return widest;
        }
    }

    static float ViewportArea(Camera c)
    {
        var r = c.Rect;
        float w = Math.Clamp(r.XMax, 0f, 1f) - Math.Clamp(r.X, 0f, 1f), h = Math.Clamp(r.YMax, 0f, 1f) - Math.Clamp(r.Y, 0f, 1f);
        return Math.Max(0f, w) * Math.Max(0f, h);
    }

    /// <summary>The directional light that lights the scene: the first enabled one, or null for ambient only.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in Lights) if (l.Type == LightType.Directional) return l;
            return null;
        }
    }

    internal void Add<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }

    internal static void Remove<T>(List<T> list, T item) where T : class => list.Remove(item);

    protected internal override void OnAttached(Engine engine) => RenderSettings.Reset();

    protected internal override void OnLateFrame()
    {
        float dt = GameTime.DeltaTime;
        foreach (var e in Emitters) e.Simulate(dt);
    }

    protected internal override void OnSceneUnloaded() => RenderSettings.Reset();
}
