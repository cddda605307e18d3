/*
 * Checks the player's currency: adding, deducting, loading at start and the reset, and that the
 * results reach the preference store under "Currency". Balance and store are both static and
 * outlive a test, so the constructor, which xUnit runs before each case, installs an empty
 * in-memory store and zeroes the balance. Two tests open a store on disk instead and put an
 * in-memory one back in their finally blocks. The last test covers only how composite preference
 * keys are spelled.
 */
using Gritline.Platform;

namespace Gritline.Game.Tests;

public class PlayerDataTests
{
    public PlayerDataTests()
    {
        Preferences.Store = PreferenceStore.InMemory();
        PlayerData.currency = 0;
    }

    /// <summary>
    /// A deduction goes through only when the balance is above zero, and then in full: 200 less 300
    /// gives -100, while 0 and -40 stay as they are. Even a refused deduction writes the balance to
    /// the store.
    /// </summary>
    [Theory]
    [InlineData(200, 300, -100)]
    [InlineData(1, 1, 0)]
    [InlineData(0, 50, 0)]
    [InlineData(-40, 10, -40)]
    public void Deducting_takes_from_a_positive_balance_without_a_floor_and_always_stores(int balance, int amount, int expected)
    {
        PlayerData.currency = balance;
        PlayerData.DeductCurrency(amount);
        Assert.Equal(expected, PlayerData.currency);
        // The default 12345 equals none of the expected balances, so a key that was never written
        // fails here. With the usual default of 0, the rows expecting 0 would pass without any
        // write.
        Assert.Equal(expected, Preferences.GetInt("Currency", 12345));
    }

    /// <summary>
    /// 2,147,483,000 plus 1500 is 2,147,484,500, past the int limit of 2,147,483,647, and would
    /// wrap to a negative balance. The third row mirrors this at the lower limit, and the last
    /// shows that a negative balance still takes a reward.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_000, 1500, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(-2_147_483_000, -1500, int.MinValue)]
    [InlineData(-100, 1500, 1400)]
    public void Rewards_saturate_at_the_limit_of_the_balance_instead_of_wrapping(int balance, int reward, int expected)
    {
        PlayerData.currency = balance;
        PlayerData.AddCurrency(reward);
        Assert.Equal(expected, PlayerData.currency);
        Assert.Equal(expected, Preferences.GetInt("Currency"));
    }

    [Fact]
    public void Deducting_a_negative_price_from_a_full_balance_saturates()
    {
        // Taking away -100 adds 100, which overshoots the limit by 95, so deducting needs the same
        // saturation as adding.
        PlayerData.currency = int.MaxValue - 5;
        PlayerData.DeductCurrency(-100);
        Assert.Equal(int.MaxValue, PlayerData.currency);
    }

    [Fact]
    public void A_balance_the_store_dropped_as_damaged_restarts_without_erasing_the_rest()
    {
        var dir = Directory.CreateTempSubdirectory("gritline-data-").FullName;
        try
        {
            var path = Path.Combine(dir, "prefs.json");
            // Only the balance entry is malformed, holding text where a number belongs. The load
            // must tell this from a first start, which would erase LevelId as well.
            File.WriteAllText(path, "{\"version\":1,\"entries\":[{\"key\":\"Currency\",\"int\":\"lots\"},{\"key\":\"LevelId\",\"int\":6}]}");
            Preferences.Store = PreferenceStore.Open(path);
            // Capturing starts after the store is opened, so the warning expected below has to
            // come from the load.
            using var log = Log.Capture();

            PlayerData.LoadCurrency();

            Assert.Equal(10000, PlayerData.currency);
            Assert.Equal(6, Preferences.GetInt("LevelId"));
            Assert.False(log.Contains("Player data has been reset."));
            Assert.True(log.Contains(LogLevel.Warning, "The stored balance was damaged"));
        }
        finally
        {
            Preferences.Store = PreferenceStore.InMemory();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_first_start_reset_of_a_store_that_could_not_be_read_writes_nothing()
    {
        // The /proc file system exists only on Linux; elsewhere the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("gritline-data-").FullName;
        try
        {
            // Reading /proc/self/mem at its start fails with an I/O error: a store that exists but cannot be read.
            var path = Path.Combine(dir, "prefs.json");
            File.CreateSymbolicLink(path, "/proc/self/mem");
            Preferences.Store = PreferenceStore.Open(path);

            PlayerData.LoadCurrency();
            // Both ways of writing are tried, the flush of pending changes and the explicit save.
            Preferences.Store.FlushIfDirty();
            Preferences.Save();

            Assert.Equal(10000, PlayerData.currency);
            // A save that replaced the file would leave an ordinary file where the link was, and
            // the single directory entry rules out a leftover temporary file.
            Assert.Equal("/proc/self/mem", new FileInfo(path).LinkTarget);
            Assert.Single(Directory.GetFileSystemEntries(dir));
        }
        finally
        {
            Preferences.Store = PreferenceStore.InMemory();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Adding_stores_the_new_balance()
    {
        PlayerData.currency = 700;
        PlayerData.AddCurrency(500);
        Assert.Equal(1200, Preferences.GetInt("Currency"));
    }

    [Fact]
    public void Loading_an_empty_store_is_a_first_start_that_resets_everything()
    {
        // What marks a first start is the missing "Currency" key, not a store without entries.
        // These three keys are erased, which leaves the new balance as the one entry counted
        // below.
        Preferences.SetInt("TermsShown", 1);
        Preferences.SetInt("LevelId", 4);
        Preferences.SetString("BestTimeDustBowl", "01:00:00");
        using var log = Log.Capture();
        PlayerData.LoadCurrency();
        Assert.Equal(10000, PlayerData.currency);
        Assert.Equal(10000, Preferences.GetInt("Currency"));
        Assert.Equal(1, Preferences.Store.Count);
        Assert.True(log.Contains(LogLevel.Info, "Player data has been reset."));
    }

    [Fact]
    public void Loading_a_stored_balance_keeps_every_other_key()
    {
        Preferences.SetInt("Currency", 4321);
        Preferences.SetInt("LevelId", 4);
        PlayerData.LoadCurrency();
        Assert.Equal(4321, PlayerData.currency);
        Assert.Equal(4, Preferences.GetInt("LevelId"));
    }

    [Fact]
    public void A_balance_stored_as_text_is_reported_and_the_balance_in_memory_is_kept()
    {
        PlayerData.currency = 250;
        // The key exists but has the wrong type, so this is neither a first start nor a usable
        // balance: nothing is assigned and 250 stays.
        Preferences.SetString("Currency", "lots");
        using var log = Log.Capture();
        PlayerData.LoadCurrency();
        Assert.Equal(250, PlayerData.currency);
        Assert.True(log.Contains(LogLevel.Warning, "Stored \"Currency\" is not a whole number"));
    }

    [Fact]
    public void A_reset_erases_all_player_data_and_hands_out_the_starting_balance()
    {
        Preferences.SetInt("QuadUpgradeLevel", 3);
        Preferences.SetInt("PlayerVehicleIndex", 2);
        PlayerData.currency = 5;
        PlayerData.ClearData();
        Assert.Equal(0, Preferences.GetInt("QuadUpgradeLevel"));
        Assert.Equal(0, Preferences.GetInt("PlayerVehicleIndex"));
        Assert.Equal(10000, Preferences.GetInt("Currency"));
        // Unlocking after the reset shows that the emptied store still takes writes; the vehicle's
        // name is itself the key.
        PlayerData.Unlock("Quadbike 2");
        Assert.Equal(1, Preferences.GetInt("Quadbike 2"));
    }

    /// <summary>
    /// Saved data is found by these exact strings, so a changed prefix or suffix would orphan
    /// values already stored. No separator is added, even after a digit, as in
    /// "Track2UpgradeLevel".
    /// </summary>
    [Theory]
    [InlineData("Quad", "QuadUpgradeLevel", "VehicleColorQuad")]
    [InlineData("Track2", "Track2UpgradeLevel", "VehicleColorTrack2")]
    public void Composite_keys_are_plain_concatenations(string name, string upgrade, string colour)
    {
        Assert.Equal(upgrade, PreferenceKeys.UpgradeLevel(name));
        Assert.Equal(colour, PreferenceKeys.VehicleColor(name));
        Assert.Equal("BestTime" + name, PreferenceKeys.BestTime(name));
        Assert.Equal("BestTimeFloat" + name, PreferenceKeys.BestTimeFloat(name));
    }
}
