using Gritline.Platform;

namespace Gritline.Game;

// Back with the keyboard or the gamepad, and the question before progress is erased.
public partial class MenuManager
{
    /// <summary>The "erase all progress?" question; the reset happens only after a yes.</summary>
    public SceneObject? resetPanel;

    public bool IsResetDialogOpen => resetPanel != null && resetPanel.ActiveSelf;

    /// <summary>Set while a settings control waits for the key or button to bind: Escape then cancels that, not the screen.</summary>
    public bool inputCaptured;

    /// <summary>
    /// Escape and the pad's B step back: they close an open question, open the exit question on the main panel
    /// (as desktop players expect, instead of quitting), and step back anywhere else. An Escape that ends typing
    /// in the name field only ends the typing.
    /// </summary>
    void HandleBackInput()
    {
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetGamepadButtonDown(GamepadButton.East)) return;
        if (inputCaptured) return;
        var ui = UiSystem.Current;
        if (ui.IsEditingText || ui.TextEditEndedThisFrame) return;
        if (IsResetDialogOpen) CancelClearData();
        else if (IsExitDialogOpen) No();
        else if (menuState == MenuState.Main) Exit_Clickbtn();
        else if (menuState != MenuState.Loading) Back();
    }

    public void AskClearData()
    {
        PlayButtonSFX();
        resetPanel?.SetActive(true);
    }

    public void ConfirmClearData()
    {
        PlayButtonSFX();
        resetPanel?.SetActive(false);
        ClearData();
        // The erased store has no level: the slots lock again down to level 1.
        InitializeLevels();
    }

    public void CancelClearData()
    {
        PlayButtonSFX();
        resetPanel?.SetActive(false);
    }
}
