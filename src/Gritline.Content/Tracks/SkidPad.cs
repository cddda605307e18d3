/*
 * Stages a repeatable skid on a flat 400 m pad lit with DustBowl's look. Build lays the ground,
 * the skid mark object, the vehicle and a chase camera; from then on HardTurn drives, switching
 * off the opponent driver at its start and sending its own inputs on each physics tick.
 */
using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// A looking-only scene for the wheel effects: a quad on a dirt pad that accelerates, then turns hard at full
/// lock, laying skid marks and dust ("SkidPad").
/// </summary>
public static class SkidPad
{
    public const string Name = "SkidPad";

    public static SceneDefinition Definition => new(Name, Build);

    static void Build()
    {
        var art = TrackArt.Shared;
        TrackBuilder.BuildWorld(DustBowlScene.Plan);
        var size = new Vector3(400f, 10f, 400f);
        var ground = new SceneObject("Terrain") { Layer = GameLayers.Ground };
        // Terrain is placed by its corner, so half the size back on each axis centres the pad on
        // the origin.
        ground.Transform.Position = new Vector3(-200f, 0f, -200f);
        var layers = new[] { new TerrainLayer(art.PackedDirt, new Vector2(8f, 8f)) };
        var data = new TerrainData(65, 65, size);
        data.SetLayers(layers, 4, 4, Enumerable.Repeat(1f, 16).ToArray());
        ground.AddComponent<Terrain>().Data = data;
        ground.AddComponent<TerrainCollider>();
        var renderer = ground.AddComponent<TerrainRenderer>();
        // All heights are zero, and the size is the one given to the physics data, so the drawn
        // pad covers the solid one.
        renderer.SetHeights(new float[65 * 65], 65, size);
        renderer.SetLayers(layers);
        renderer.SetWeights(Enumerable.Repeat(1f, 16).ToArray(), 4, 1);

        TrackBuilder.BuildSkidmarks();

        var template = Resources.LoadTemplate(VehicleCatalog.OpponentPath(VehicleCatalog.DefaultVehicle))!;
        // Starting at z = -60 leaves 260 m of pad ahead for the straight run.
        var quad = SceneObject.Instantiate(template, new Vector3(0f, 0.5f, -60f), Quaternion.Identity);
        quad.Tag = Tags.Player;
        var target = new SceneObject("target") { Tag = Tags.Target };
        target.Transform.SetParent(quad.Transform, keepWorld: false);
        target.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        quad.AddComponent<HardTurn>();

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().FarClipPlane = 600f;
        cam.AddComponent<AudioListener>();
        var chase = cam.AddComponent<PlayerCamera>();
        chase.distance = 7f;
        chase.height = 3f;
    }

    /// <summary>Full throttle down the pad, then full lock: the turn that breaks the tyres loose.</summary>
    public sealed class HardTurn : Behaviour
    {
        float clock;

        protected override void OnStart()
        {
            var driver = GetComponent<OpponentControl>();
            // Left enabled, the opponent driver could send inputs that compete with the ones
            // below.
            if (driver != null) driver.Enabled = false;
        }

        protected override void OnPhysicsTick()
        {
            var vehicle = GetComponent<VehicleController>();
            if (vehicle == null) return;
            clock += GameTime.DeltaTime;
            vehicle.controllable = true;
            // Throttle stays at 1 throughout; steering jumps from 0 to 1 once the clock passes 4
            // seconds, counted only over ticks that found a vehicle.
            vehicle.SetInputs(new DriverInput(1f, 0f, clock > 4f ? 1f : 0f, false));
        }
    }
}
