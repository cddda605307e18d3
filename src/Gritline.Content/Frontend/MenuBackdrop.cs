using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

public readonly record struct Pose(Vector3 Position, Quaternion Rotation);

/// <summary>The menu's camera over a track: a slow fly-over along the road, and the garage view of the pad.</summary>
public static class MenuBackdrop
{
    /// <summary>How far along the road the garage vehicles are parked, clear of the start gantry.</summary>
    const float GarageDistance = 70f;

    /// <summary>The garage pad: a spot on the road, the vehicle facing back up the road towards the camera.</summary>
    public static Pose GaragePad(TrackPlan plan)
    {
        var curve = plan.Curve;
        var p = curve.PositionAt(GarageDistance);
        var forward = curve.DirectionAt(GarageDistance);
        var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        float yaw = MathF.Atan2(flat.X, flat.Z) * EulerMath.Rad2Deg + 25f;
        return new Pose(p, EulerMath.FromEuler(0f, yaw, 0f));
    }

    public static MenuFlyOver Build(TrackPlan plan, Pose garage)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClipPlane = 900f;
        cam.AddComponent<AudioListener>();
        var fly = cam.AddComponent<MenuFlyOver>();
        fly.curve = plan.Curve;
        fly.terrain = plan.Terrain;
        // The garage camera stands up the road from the pad, a little to the side and above, like a photographer.
        var forward = plan.Curve.DirectionAt(GarageDistance);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        fly.garagePosition = garage.Position + forward * 5.2f + right * 1.6f + new Vector3(0f, 1.7f, 0f);
        // Aimed past the pad on the camera's right, so the vehicle stands left of the stat panel.
        fly.garageTarget = garage.Position - right * 1.3f + new Vector3(0f, 0.5f, 0f);
        fly.distance = Rng.Shared.Range(0f, plan.Curve.Length);
        fly.Snap();
        return fly;
    }
}

/// <summary>
/// Glides along a track's road at a drone's height, looking ahead down the road, and swings down to the garage
/// pad while the garage is on show. Moves on unscaled time, so it never stops with the game's clock.
/// </summary>
public sealed class MenuFlyOver : Behaviour
{
    public TrackCurve? curve;
    public TrackTerrain? terrain;
    public float distance;
    public float speed = 11f;
    public float height = 22f;
    public float sideOffset = 26f;
    public float lookAhead = 70f;
    public Vector3 garagePosition, garageTarget;

    Vector3 position, target;
    float garageBlend;

    protected override void OnLateFrame()
    {
        float dt = Math.Min(GameTime.UnscaledDeltaTime, 0.1f);
        distance += speed * dt;
        var state = MenuManager.instance?.menuState;
        bool inGarage = state is MenuManager.MenuState.Garage or MenuManager.MenuState.Customization;
        garageBlend = GameMath.MoveTowards(garageBlend, inGarage ? 1f : 0f, dt * 0.9f);
        Place(dt);
    }

    /// <summary>Puts the camera where it belongs at once (at the start, with no glide in).</summary>
    public void Snap()
    {
        FlyPose(out position, out target);
        Transform.Position = position;
        Transform.LookAt(target);
    }

    void Place(float dt)
    {
        FlyPose(out var flyPosition, out var flyTarget);
        // Smooth the path a little: the road's own bends would make the view twitch.
        float k = 1f - MathF.Exp(-dt * 1.5f);
        position = Vector3.Lerp(position, flyPosition, k);
        target = Vector3.Lerp(target, flyTarget, k);
        float t = garageBlend * garageBlend * (3f - 2f * garageBlend);
        var p = Vector3.Lerp(position, garagePosition, t);
        var look = Vector3.Lerp(target, garageTarget, t);
        Transform.Position = p;
        Transform.LookAt(look);
    }

    void FlyPose(out Vector3 p, out Vector3 look)
    {
        if (curve == null) { p = new Vector3(0f, height, 0f); look = Vector3.Zero; return; }
        float len = curve.Length;
        float d = ((distance % len) + len) % len;
        var road = curve.PositionAt(d);
        var right = curve.RightAt(d);
        // A slow sway from one side of the road to the other keeps the picture alive.
        float sway = MathF.Sin(distance * 0.004f);
        p = road + right * (sideOffset * sway) + new Vector3(0f, height, 0f);
        if (terrain != null) p.Y = MathF.Max(p.Y, terrain.HeightAt(p.X, p.Z) + height * 0.6f);
        // Looking well down the road and a little above it keeps the horizon in the picture.
        look = curve.PositionAt((d + lookAhead) % len) + new Vector3(0f, height * 0.55f, 0f);
    }
}
