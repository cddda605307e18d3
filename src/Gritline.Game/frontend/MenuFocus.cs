using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// Keeps the keyboard and gamepad focus on the screen the player sees: whenever the focused control is gone,
/// disabled or behind another screen, the screen's first control takes the focus, so Return and the pad's A
/// always act on something visible and the arrows start from there.
/// </summary>
public class MenuFocus : Behaviour
{
    public MenuManager? menu;
    public Selectable? mainDefault, garageDefault, customizationDefault, trackDefault, settingsDefault, loadingDefault;
    public Selectable? exitDefault, resetDefault;

    protected override void OnLateFrame()
    {
        if (menu == null) return;
        var ui = UiSystem.Current;
        var (root, fallback) = Screen();
        if (root == null) return;
        var selected = ui.Selected;
        if (selected != null && selected.Exists && selected.IsInteractable && selected.Transform.IsChildOf(root.Transform)) return;
        if (fallback != null && fallback.IsInteractable) { ui.SetSelected(fallback); return; }
        // The screen's usual first control may be switched off (a locked track's race button): take the first
        // one that works.
        var controls = ui.Selectables;
        for (int i = 0; i < controls.Count; i++)
        {
            if (controls[i].IsInteractable && controls[i].Transform.IsChildOf(root.Transform))
            {
                ui.SetSelected(controls[i]);
                return;
            }
        }
    }

    (SceneObject? root, Selectable? fallback) Screen()
    {
        var m = menu!;
        if (m.IsResetDialogOpen) return (m.resetPanel, resetDefault);
        if (m.IsExitDialogOpen) return (m.exitPanel, exitDefault);
        return m.menuState switch
        {
            MenuManager.MenuState.Main => (m.mainPanel, mainDefault),
            MenuManager.MenuState.Garage => (m.garagePanel, garageDefault),
            MenuManager.MenuState.Customization => (m.garagePanel, customizationDefault),
            MenuManager.MenuState.TrackSelection => (m.trackPanel, trackDefault),
            MenuManager.MenuState.Settings => (m.settingsPanel, settingsDefault),
            MenuManager.MenuState.Replays => (m.replaysPanel, m.FirstReplayControl),
            _ => (m.loadingPanel, loadingDefault),
        };
    }
}
