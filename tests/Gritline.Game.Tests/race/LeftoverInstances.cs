using Gritline.Platform;

namespace Gritline.Game.Tests;

/// <summary>
/// A fresh engine does not destroy the last one's objects, so the game's class-wide instances (the race, its
/// HUD, its replay, ...) would still point into the previous test's scene and still report that they exist.
/// A test's own scene sets those it has; the rest must read as absent, whatever ran before.
/// </summary>
static class LeftoverInstances
{
    public static void Forget()
    {
        RaceManager.instance = null;
        RaceUI.instance = null;
        SoundManager.instance = null;
        ReplayManager.instance = null;
        RankManager.instance = null;
        MenuManager.instance = null;
        MobileControlManager.instance = null;
        AdsManagerScript.Instance = null;
    }
}
