using Gritline.Platform;

namespace Gritline.Content;

/// <summary>The game's five vehicles, their resource paths and who they are.</summary>
public static class VehicleCatalog
{
    public const string PlayerFolder = "PlayerVehicles/";
    public const string OpponentFolder = "OpponentVehicles/";
    public const string DefaultVehicle = "Quadbike1";

    public static readonly string[] Names = { "Quadbike1", "Quadbike2", "Quadbike3", "Dirtbike1", "Dirtbike2" };

    public static string PlayerPath(string name) => PlayerFolder + name;
    public static string OpponentPath(string name) => OpponentFolder + name;

    public static void Register()
    {
        foreach (var design in VehicleBlueprints.All)
        {
            var s = design;
            Resources.RegisterTemplate(PlayerPath(s.Name), () => VehicleFactory.Build(s, player: true));
            Resources.RegisterTemplate(OpponentPath(s.Name), () => VehicleFactory.Build(s, player: false));
        }
    }
}
