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

    public static void AddCurrency(int amount)
    {
        currency += amount;
        SaveCurrency();
    }

    /// <summary>Takes <paramref name="amount"/> off a positive balance; callers check affordability first.</summary>
    public static void DeductCurrency(int amount)
    {
        if (currency >= 1) currency -= amount;
        SaveCurrency();
    }

    /// <summary>Reads the stored balance; a store without one is a first start and gets a full reset.</summary>
    public static void LoadCurrency()
    {
        if (Preferences.HasKey(PreferenceKeys.Currency))
            currency = StoredValues.GetInt(PreferenceKeys.Currency, currency);
        else
            ClearData();
    }

    public static void Unlock(string name) => Preferences.SetInt(name, 1);
}
