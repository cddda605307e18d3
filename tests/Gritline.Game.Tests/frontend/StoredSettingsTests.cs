/*
 * Runs a small race scene for one frame on preferences written beforehand and checks how its
 * components read them. Each row of OddSettings is stored with its own type; the race must then
 * warn, fall back to the default and raise no exception in a hook. The other test stores valid
 * values and expects them applied without a warning. The store has to be filled before Race is
 * called, because the settings are read during that frame.
 */
using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>Settings read from the store by the race: anything the settings screen would not have written is reported.</summary>
public class StoredSettingsTests
{
    /// <summary>The player's vehicle with its input, the mobile control chooser and two upgrade levels, after one frame.</summary>
    static PlayerControl Race()
    {
        var host = new HeadlessHost(Engine.CreateHeadless());
        PlayerControl control;
        // Upgrade levels and input type are set after their components are added. Deferring the
        // hooks until this block ends lets them start on a complete vehicle.
        using (Engine.Current.DeferHooks())
        {
            new SceneObject("Controls").AddComponent<MobileControlManager>();
            var vehicle = new SceneObject("Quad") { Tag = Tags.Player };
            vehicle.AddComponent<Car_Controller>();
            var upgrades = vehicle.AddComponent<VehicleUpgrades>();
            // Two levels make the stored level 1 valid and 9 out of range.
            upgrades.upgradeLevels.Add(new VehicleUpgrades.UpgradeLevels());
            upgrades.upgradeLevels.Add(new VehicleUpgrades.UpgradeLevels());
            control = vehicle.AddComponent<PlayerControl>();
            control.inputType = PlayerControl.InputTypes.Mobile;
        }
        host.RunFrames(1, 1f / 60f);
        return control;
    }

    /// <summary>
    /// The value is an object so that its runtime type picks the setter. Matching is strict: "true"
    /// fails where "True" is valid, and 2.0f is refused although it is whole.
    /// </summary>
    public static TheoryData<string, object, string> OddSettings => new()
    {
        { "AutoAcceleration", 1, "Stored \"AutoAcceleration\" is not a text" },
        { "AutoAcceleration", "true", "Stored \"AutoAcceleration\" is \"true\", which is none of True, False" },
        { "MobileControlType", 2, "Stored \"MobileControlType\" is not a text" },
        { "MobileControlType", "Joystick", "Stored \"MobileControlType\" is \"Joystick\", which is none of Touch, Tilt" },
        { "QuadUpgradeLevel", "2", "Stored \"QuadUpgradeLevel\" is not a whole number" },
        { "QuadUpgradeLevel", 2.0f, "Stored \"QuadUpgradeLevel\" is not a whole number" },
        { "QuadUpgradeLevel", 9, "Stored upgrade level 9 of Quad is not one of its 2 levels" },
    };

    [Theory]
    [MemberData(nameof(OddSettings))]
    public void An_odd_stored_setting_is_reported_and_read_as_its_default(string key, object stored, string warning)
    {
        Preferences.Store = PreferenceStore.InMemory();
        switch (stored)
        {
            case int i: Preferences.SetInt(key, i); break;
            case float f: Preferences.SetFloat(key, f); break;
            case string s: Preferences.SetString(key, s); break;
        }
        using var log = Log.Capture();

        var control = Race();

        Assert.True(log.Contains(LogLevel.Warning, warning), string.Join(" | ", log.Lines));
        // This holds for the rows about other keys too, since automatic acceleration is then not
        // stored at all and is off by default.
        Assert.False(control.autoAcceleration);
        Assert.Equal(0, Engine.Current.HookExceptions);
    }

    [Fact]
    public void Settings_the_settings_screen_writes_are_read_without_a_word()
    {
        Preferences.Store = PreferenceStore.InMemory();
        Preferences.SetString("AutoAcceleration", "True");
        Preferences.SetString("MobileControlType", "Touch");
        Preferences.SetInt("QuadUpgradeLevel", 1);
        using var log = Log.Capture();

        var control = Race();

        Assert.True(control.autoAcceleration);
        Assert.Equal(PlayerControl.SteerType.TouchSteer, control.steerType);
        // Counting the shared first word of the expected messages covers all three settings at
        // once.
        Assert.Equal(0, log.Count(LogLevel.Warning, "Stored"));
    }
}
