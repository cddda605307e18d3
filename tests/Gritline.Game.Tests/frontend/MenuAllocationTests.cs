using Gritline.Content;
using Gritline.Platform;
using State = Gritline.Game.MenuManager.MenuState;

namespace Gritline.Game.Tests;

/// <summary>
/// The real menu, on each of its pages, makes no garbage frame to frame: building a page when the player opens
/// it is the only cost, and its frames after that (the garage's turning vehicle, the track pictures, the
/// settings' live values, the replays list) allocate nothing.
/// </summary>
public class MenuAllocationTests
{
    [Theory]
    [InlineData(State.Main, -1)]
    [InlineData(State.Garage, -1)]
    [InlineData(State.Customization, -1)]
    [InlineData(State.TrackSelection, -1)]
    [InlineData(State.Settings, 0)]
    [InlineData(State.Settings, 1)]
    [InlineData(State.Settings, 2)]
    [InlineData(State.Settings, 3)]
    [InlineData(State.Replays, -1)]
    public void A_menu_page_allocates_nothing_per_frame_once_it_is_shown(State page, int settingsPage)
    {
        Preferences.Store = PreferenceStore.InMemory();
        Rng.SetSeed(5);
        var engine = Engine.CreateHeadless();
        PlayerData.LoadCurrency();
        GameContent.Register();
        Preferences.SetInt(PreferenceKeys.TermsShown, 1);
        AdsManagerScript.Instance = null;
        SimulatedSdk.Configure(AdsFixture.NoAds());
        Scenes.LoadNow(MenuScene.Name);
        var host = new HeadlessHost(engine);
        var ui = UiSystem.Current;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                host.RunFrames(1, 1f / 60f);
                ui.BuildDrawList(Screen.Width, Screen.Height);
            }
        }
        Frames(10);
        var menu = MenuManager.instance!;
        switch (page)
        {
            case State.Garage: menu.ToGarage(); break;
            case State.Customization: menu.ToGarage(); Frames(5); menu.ToCustomization(); break;
            case State.TrackSelection: menu.ToTrackSelection(); break;
            case State.Settings: menu.ToSettings(); break;
            case State.Replays: menu.ToReplays(); break;
        }
        if (settingsPage >= 0)
        {
            var pages = new List<SettingsPages>();
            SceneObject.FindObjectsOfType(pages);
            pages[0].ShowPage(settingsPage);
        }
        // The page builds itself and its pictures settle.
        Frames(90);
        Assert.Equal(page, menu.menuState);

        long bytes = SteadyAllocation.Bytes(() => Frames(60));
        Assert.True(bytes == 0, $"{page} {settingsPage}: {bytes} bytes in 60 frames");
    }
}
