using System.Numerics;
using Gritline.Platform.Core;

namespace Gritline.Platform.Graphics;

/// <summary>
/// A view into the world. Every enabled camera draws, lower <see cref="Depth"/> first, into its
/// <see cref="Rect"/> (normalised viewport, origin bottom-left), seeing the layers in <see cref="CullingMask"/>.
/// The camera looks along its transform's forward (+Z) with +Y up.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    /// <summary>Half the viewport's height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float Depth { get; set; }
    public Rect Rect { get; set; } = Rect.Unit;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public int CullingMask { get; set; } = Layers.AllMask;

    /// <summary>
    /// A render target (<see cref="Texture.RenderTarget"/>) to draw into instead of the screen: a picture for the
    /// UI. Such a camera is never the main camera, and its <see cref="Rect"/> is a part of the texture.
    /// </summary>
    public Texture? TargetTexture { get; set; }

    /// <summary>The first enabled screen camera tagged "MainCamera", else the first one; null when none.</summary>
    public static Camera? Main => Engine.Current.Graphics.MainCamera;

    /// <summary>The viewport in pixels of the current screen (origin bottom-left).</summary>
    public Rect PixelRect
    {
        get
        {
            var r = Rect;
            float x0 = Math.Clamp(r.X, 0f, 1f), y0 = Math.Clamp(r.Y, 0f, 1f);
            float x1 = Math.Clamp(r.XMax, 0f, 1f), y1 = Math.Clamp(r.YMax, 0f, 1f);
            int w = TargetTexture?.Width ?? Screen.Width, h = TargetTexture?.Height ?? Screen.Height;
            return new Rect(x0 * w, y0 * h, (x1 - x0) * w, (y1 - y0) * h);
        }
    }

    public float Aspect
    {
        get
        {
            var p = PixelRect;
            return p.Height > 0f ? p.Width / p.Height : 1f;
        }
    }

    /// <summary>World to camera space: camera at the origin looking along +Z, +X right, +Y up (left-handed).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>
    /// A world point in screen pixels (origin bottom-left) with z the distance in front of the camera;
    /// z is negative for points behind it.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var p = PixelRect;
        return new Vector3(p.X + v.X * p.Width, p.Y + v.Y * p.Height, v.Z);
    }

    /// <summary>A world point in normalised viewport coordinates (0..1, origin bottom-left), z as above.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        float halfH, halfW;
        if (Orthographic)
        {
            halfH = OrthographicSize;
            halfW = halfH * Aspect;
            return new Vector3(0.5f + c.X / (2f * halfW), 0.5f + c.Y / (2f * halfH), c.Z);
        }
        float depth = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
        halfH = MathF.Tan(FieldOfView * 0.5f * EulerMath.Deg2Rad) * depth;
        halfW = halfH * Aspect;
        return new Vector3(0.5f + c.X / (2f * halfW), 0.5f + c.Y / (2f * halfH), c.Z);
    }

    /// <summary>The world direction of the ray from the camera through a screen pixel (origin bottom-left).</summary>
    public Vector3 ScreenPointToDirection(Vector2 screen)
    {
        var p = PixelRect;
        float vx = p.Width > 0 ? (screen.X - p.X) / p.Width : 0.5f;
        float vy = p.Height > 0 ? (screen.Y - p.Y) / p.Height : 0.5f;
        if (Orthographic) return Transform.Forward;
        float halfH = MathF.Tan(FieldOfView * 0.5f * EulerMath.Deg2Rad);
        var local = new Vector3((vx * 2f - 1f) * halfH * Aspect, (vy * 2f - 1f) * halfH, 1f);
        return Vector3.Normalize(Transform.TransformDirection(local));
    }

    protected internal override void OnEnable() => GraphicsWorld.Of(this).Add(GraphicsWorld.Of(this).Cameras, this);
    protected internal override void OnDisable() => GraphicsWorld.Remove(GraphicsWorld.Of(this).Cameras, this);

    protected internal override void CopyFrom(Component source, CopyContext ctx)
    {
        var c = (Camera)source;
        FieldOfView = c.FieldOfView;
        NearClipPlane = c.NearClipPlane;
        FarClipPlane = c.FarClipPlane;
        Orthographic = c.Orthographic;
        OrthographicSize = c.OrthographicSize;
        Depth = c.Depth;
        Rect = c.Rect;
        ClearFlags = c.ClearFlags;
        BackgroundColor = c.BackgroundColor;
        CullingMask = c.CullingMask;
        TargetTexture = c.TargetTexture;
        Enabled = c.Enabled;
    }
}
