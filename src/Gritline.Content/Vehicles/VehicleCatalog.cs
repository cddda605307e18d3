using Gritline.Platform;

namespace Gritline.Content;

/// <summary>The game's five vehicles, their resource paths and who they are.</summary>
public static class VehicleCatalog
{
    public const string PlayerFolder = "PlayerVehicles/";
    public const string OpponentFolder = "OpponentVehicles/";
    public const string DefaultVehicle = "Quadbike1";

    public static readonly string[] Names = { "Quadbike1", "Quadbike2", "Quadbike3", "Dirtbike1", "Dirtbike2" };

    /// <summary>
    /// The name the garage shows and stores the unlock flag under ("Quadbike2" is "Quadbike 2"): a store key,
    /// never changed once shipped.
    /// </summary>
    public static string DisplayName(string name)
    {
        int digits = name.Length;
        while (digits > 0 && char.IsDigit(name[digits - 1])) digits--;
        return digits == name.Length || digits == 0 ? name : name[..digits] + " " + name[digits..];
    }

    /// <summary>
    /// A new player owns one quad and one dirt bike, so either kind can be raced from the first race; the
    /// others are bought in the garage or won (Dust Bowl's winner takes "Quadbike 2").
    /// </summary>
    public static bool UnlockedAtStart(string name) => name is "Quadbike1" or "Dirtbike1";

    /// <summary>
    /// Whether the player owns the vehicle now: a starter, or its unlock flag is stored (under its display name,
    /// or the template name early wins used). Read quietly: the garage reports a damaged flag.
    /// </summary>
    public static bool Owned(string name) => UnlockedAtStart(name) || Flag(DisplayName(name)) || Flag(name);

    static bool Flag(string key) => Preferences.TryGetInt(key, out int value) && value != 0;

    /// <summary>What a locked vehicle costs in the garage.</summary>
    public static int Price(string name) => name switch
    {
        "Quadbike1" => 0,
        "Quadbike2" => 6000,
        "Quadbike3" => 12000,
        "Dirtbike1" => 9000,
        "Dirtbike2" => 16000,
        _ => 10000,
    };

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
