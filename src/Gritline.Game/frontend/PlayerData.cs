using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The player's in-game currency: one balance per process, written to the store after every change. The
/// program loads the stored balance once at start, before the first scene.
/// </summary>
public class PlayerData : Behaviour
{
    public static int startingCurrency = 10000;
    public static int currency;

    /// <summary>Erases everything the game remembers and hands out the starting balance.</summary>
    public static void ClearData()
    {
        Preferences.DeleteAll();
        currency = startingCurrency;
        SaveCurrency();
        Log.Info("Player data has been reset.");
    }

    public static void SaveCurrency() => Preferences.SetInt(PreferenceKeys.Currency, currency);

    /// <summary>Adds a reward; a balance at the top of its range stays there instead of wrapping round to a debt.</summary>
    public static void AddCurrency(int amount)
    {
        currency = Saturated((long)currency + amount);
        SaveCurrency();
    }

    /// <summary>Takes <paramref name="amount"/> off a positive balance; callers check affordability first.</summary>
    public static void DeductCurrency(int amount)
    {
        if (currency >= 1) currency = Saturated((long)currency - amount);
        SaveCurrency();
    }

    /// <summary>
    /// Reads the stored balance; a store without one is a first start and gets a full reset. A balance the
    /// store had to drop as damaged is not a first start: the rest of the player's progress is kept and the
    /// balance starts again from the starting amount.
    /// </summary>
    public static void LoadCurrency()
    {
        if (Preferences.HasKey(PreferenceKeys.Currency))
        {
            currency = StoredValues.GetInt(PreferenceKeys.Currency, currency);
        }
        else if (Preferences.Store.WasDropped(PreferenceKeys.Currency))
        {
            currency = startingCurrency;
            SaveCurrency();
            Log.Warning($"The stored balance was damaged; it starts again at {startingCurrency.ToString(System.Globalization.CultureInfo.InvariantCulture)} and everything else is kept.");
        }
        else
        {
            ClearData();
        }
    }

    static int Saturated(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    public static void Unlock(string name) => Preferences.SetInt(name, 1);
}
