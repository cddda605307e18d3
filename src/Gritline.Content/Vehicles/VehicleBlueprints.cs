/*
 * Holds the figures that define the five vehicles, as records fixed once initialised.
 * VehicleCatalog.Register walks All and registers a player and an opponent template for each
 * design, which VehicleFactory.Build turns into objects. GarageVehicles.Stats works out the garage
 * bars from the same figures, so retuning a design changes both how it drives and what the garage
 * shows.
 */
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>How one vehicle looks and drives. Quads sit on four wheels and grip; bikes are lighter, faster, twitchier.</summary>
public sealed record VehicleBlueprint
{
    /// <summary>
    /// Also the key for resource paths, price and starter status: a name VehicleCatalog does not
    /// list costs 10000 and starts locked.
    /// </summary>
    public required string Name { get; init; }
    public required bool IsBike { get; init; }
    public required Color Paint { get; init; }
    public required Color Trim { get; init; }
    public required Color OpponentPaint { get; init; }
    public required Color Kit { get; init; }
    public required Color Helmet { get; init; }
    public int Variant { get; init; }
    public float TopSpeed { get; init; }
    public float EngineTorque { get; init; }
    /// <summary>
    /// Added to EngineTorque and divided by Mass for the acceleration bar: Quadbike1 gives (700 +
    /// 1500) / 800 = 2.75, which fills (2.75 - 1.5) / 2.5 = 0.5.
    /// </summary>
    public float Boost { get; init; }
    public float BrakeTorque { get; init; }
    public float BrakeForce { get; init; }
    public float MaxSteer { get; init; }
    public float Mass { get; init; }
    /// <summary>
    /// Scales the tyre friction values: at 1.05 the peak of 1.2 becomes 1.26. It also multiplies
    /// MaxSteer in the handling bar.
    /// </summary>
    public float Grip { get; init; } = 1f;
    /// <summary>
    /// Index into the bike or the quad engine clips, chosen by IsBike; it wraps round past the end
    /// of the array but must not be negative.
    /// </summary>
    public int EngineSound { get; init; }
}

public static class VehicleBlueprints
{
    public static readonly VehicleBlueprint Quadbike1 = new()
    {
        Name = "Quadbike1", IsBike = false, Variant = 0,
        Paint = new Color(0.86f, 0.16f, 0.12f), Trim = new Color(0.95f, 0.95f, 0.95f), OpponentPaint = new Color(0.55f, 0.2f, 0.6f),
        Kit = new Color(0.15f, 0.2f, 0.32f), Helmet = new Color(0.95f, 0.95f, 0.95f),
        TopSpeed = 65f, EngineTorque = 700f, Boost = 1500f, BrakeTorque = 1500f, BrakeForce = 6000f, MaxSteer = 28f, Mass = 800f,
        EngineSound = 0,
    };

    public static readonly VehicleBlueprint Quadbike2 = new()
    {
        Name = "Quadbike2", IsBike = false, Variant = 1,
        Paint = new Color(0.12f, 0.38f, 0.85f), Trim = new Color(0.98f, 0.78f, 0.1f), OpponentPaint = new Color(0.2f, 0.6f, 0.55f),
        Kit = new Color(0.9f, 0.9f, 0.92f), Helmet = new Color(0.12f, 0.38f, 0.85f),
        TopSpeed = 70f, EngineTorque = 760f, Boost = 1650f, BrakeTorque = 1550f, BrakeForce = 6200f, MaxSteer = 27f, Mass = 820f,
        EngineSound = 1,
    };

    public static readonly VehicleBlueprint Quadbike3 = new()
    {
        Name = "Quadbike3", IsBike = false, Variant = 2,
        Paint = new Color(0.98f, 0.8f, 0.1f), Trim = new Color(0.1f, 0.1f, 0.12f), OpponentPaint = new Color(0.85f, 0.45f, 0.1f),
        Kit = new Color(0.1f, 0.1f, 0.12f), Helmet = new Color(0.98f, 0.8f, 0.1f),
        TopSpeed = 74f, EngineTorque = 820f, Boost = 1800f, BrakeTorque = 1650f, BrakeForce = 6500f, MaxSteer = 27f, Mass = 840f,
        Grip = 1.05f, EngineSound = 2,
    };

    public static readonly VehicleBlueprint Dirtbike1 = new()
    {
        Name = "Dirtbike1", IsBike = true, Variant = 0,
        Paint = new Color(0.3f, 0.75f, 0.2f), Trim = new Color(0.1f, 0.1f, 0.1f), OpponentPaint = new Color(0.75f, 0.75f, 0.78f),
        Kit = new Color(0.3f, 0.75f, 0.2f), Helmet = new Color(0.1f, 0.1f, 0.1f),
        TopSpeed = 75f, EngineTorque = 260f, Boost = 300f, BrakeTorque = 500f, BrakeForce = 1500f, MaxSteer = 25f, Mass = 180f,
        EngineSound = 0,
    };

    public static readonly VehicleBlueprint Dirtbike2 = new()
    {
        Name = "Dirtbike2", IsBike = true, Variant = 1,
        Paint = new Color(0.95f, 0.45f, 0.08f), Trim = new Color(0.12f, 0.2f, 0.5f), OpponentPaint = new Color(0.85f, 0.15f, 0.4f),
        Kit = new Color(0.12f, 0.2f, 0.5f), Helmet = new Color(0.95f, 0.45f, 0.08f),
        TopSpeed = 80f, EngineTorque = 285f, Boost = 340f, BrakeTorque = 520f, BrakeForce = 1550f, MaxSteer = 26f, Mass = 175f,
        EngineSound = 1,
    };

    /// <summary>
    /// Has to stay below the designs: static fields initialise in textual order, so a design
    /// declared further down would be stored here as null. A new design gets its templates only
    /// once it is listed.
    /// </summary>
    public static readonly VehicleBlueprint[] All = { Quadbike1, Quadbike2, Quadbike3, Dirtbike1, Dirtbike2 };
}
