using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// What the race tells the player on the way: race messages, the countdown text, the panels that fit the race
/// state and the race's sounds. Each goes through the scene's HUD or sound manager and does nothing in a scene
/// without one.
/// </summary>
internal static class RaceCues
{
    /// <summary>A race message for <paramref name="seconds"/>; the HUD queues it behind one already showing.</summary>
    public static void ShowInfo(string text, float seconds)
    {
        var ui = RaceUI.instance;
        if (ui.Exists()) ui!.ShowRaceInfo(text, seconds);
    }

    public static void SetCountdown(string text)
    {
        var ui = RaceUI.instance;
        if (ui.Exists() && ui!.countdown != null) ui.countdown.Text = text;
    }

    public static void ShowPanels()
    {
        var ui = RaceUI.instance;
        if (ui.Exists()) ui!.HandlePanelActivation();
    }

    public static void ShowReward(string currency, string carUnlock, string trackUnlock)
    {
        var ui = RaceUI.instance;
        if (ui.Exists()) ui!.SetRewardText(currency, carUnlock, trackUnlock);
    }

    /// <summary>Silence while the race is paused.</summary>
    public static void Mute() => SoundManager.MasterVolume = 0f;

    /// <summary>Back to the player's sound setting, or full volume in a scene without a sound manager.</summary>
    public static void RestoreVolume()
    {
        var sounds = SoundManager.instance;
        if (sounds.Exists()) sounds!.SetVolume();
        else SoundManager.MasterVolume = 1f;
    }

    /// <summary>Plays a race sound as a flat, non-positional sound.</summary>
    public static void Play(string name)
    {
        var sounds = SoundManager.instance;
        if (sounds.Exists()) sounds!.PlaySound(name, true);
    }
}
