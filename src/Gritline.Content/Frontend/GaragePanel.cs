using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The garage panel: the vehicle on the pad with its name, browsing to either side, and the way on to the
/// race; its customization sub-panel so far holds only the way back.
/// </summary>
public static class GaragePanel
{
    public static Selectable Build(MenuManager menu, Canvas canvas, out Selectable customizationDefault)
    {
        var panel = UiFactory.CreateElement("Garage panel", canvas);
        panel.Fill();
        menu.garagePanel = panel.SceneObject;

        var selection = UiFactory.CreateElement("Vehicle selection", panel);
        selection.Fill();
        menu.vehicleSelectionPanel = selection.SceneObject;
        var customization = UiFactory.CreateElement("Customization", panel);
        customization.Fill();
        customization.SceneObject.SetActive(false);
        menu.customizationPanel = customization.SceneObject;

        var plate = MenuStyle.PanelImage("Name plate", selection);
        plate.Place(new Vector2(0.5f, 1f), new Vector2(0f, -118f), new Vector2(560f, 92f), new Vector2(0.5f, 1f));
        var name = MenuStyle.Text("Vehicle name", plate, "", 38f, TextAnchor.MiddleCenter, MenuStyle.Sand);
        name.Place(new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(520f, 48f), new Vector2(0.5f, 0f));
        menu.vehicleName = name;
        var locked = UiFactory.CreateImage("Locked", plate, MenuStyle.Locked);
        locked.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(150f, 26f), new Vector2(0.5f, 1f));
        var lockedText = MenuStyle.Text("Text", locked, "LOCKED", 18f, TextAnchor.MiddleCenter, Color.White);
        lockedText.RectTransform!.Fill();
        menu.vehicleLockedImage = locked;

        var prev = MenuStyle.Button("Prev", selection, "◀", new Vector2(80f, 120f), 64f);
        prev.Place(new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(80f, 120f), new Vector2(0f, 0.5f));
        prev.OnClick.AddCall(menu, nameof(MenuManager.Prev));
        var next = MenuStyle.Button("Next", selection, "▶", new Vector2(80f, 120f), 64f);
        next.Place(new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(80f, 120f), new Vector2(1f, 0.5f));
        next.OnClick.AddCall(menu, nameof(MenuManager.Next));

        var back = MenuStyle.Button("Back", selection, "BACK", new Vector2(200f, 56f), 22f);
        back.Place(new Vector2(0.5f, 1f), new Vector2(-330f, -50f), new Vector2(200f, 56f), new Vector2(0.5f, 1f));
        back.OnClick.AddCall(menu, nameof(MenuManager.Back));
        var select = MenuStyle.Button("Select", selection, "SELECT", new Vector2(200f, 56f), 22f);
        select.Place(new Vector2(0.5f, 1f), new Vector2(-110f, -50f), new Vector2(200f, 56f), new Vector2(0.5f, 1f));
        select.OnClick.AddCall(menu, nameof(MenuManager.SelectVehicle));
        menu.selectButton = select;
        var race = MenuStyle.Button("Race", selection, "RACE", new Vector2(200f, 56f), 22f);
        race.Place(new Vector2(0.5f, 1f), new Vector2(110f, -50f), new Vector2(200f, 56f), new Vector2(0.5f, 1f));
        race.OnClick.AddCall(menu, nameof(MenuManager.ToTrackSelection));
        var customize = MenuStyle.Button("Customize", selection, "CUSTOMIZE", new Vector2(200f, 56f), 22f);
        customize.Place(new Vector2(0.5f, 1f), new Vector2(330f, -50f), new Vector2(200f, 56f), new Vector2(0.5f, 1f));
        customize.OnClick.AddCall(menu, nameof(MenuManager.ToCustomization));
        menu.customizeButton = customize;

        var customBack = MenuStyle.Button("Back", customization, "BACK", new Vector2(200f, 56f), 22f);
        customBack.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(200f, 56f), new Vector2(0.5f, 1f));
        customBack.OnClick.AddCall(menu, nameof(MenuManager.Back));
        customizationDefault = customBack;
        return race;
    }
}
