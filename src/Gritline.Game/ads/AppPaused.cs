namespace Gritline.Game;

/// <summary>Marks the first start, and says "Game paused" in a corner while the game has lost the focus or is minimised.</summary>
public class AppPaused : Behaviour
{
    public const string Label = "Game paused";
    public static readonly Rect LabelRect = new(100f, 100f, 50f, 30f);

    public bool isPaused;

    protected override void OnStart()
    {
        if (Preferences.GetInt(PreferenceKeys.FirstTime) != 1) Preferences.SetInt(PreferenceKeys.FirstTime, 1);
    }

    protected override void OnFocus(bool focused) => isPaused = !focused;

    protected override void OnPause(bool paused)
    {
        isPaused = paused;
        Log.Info("Paused" + (paused ? "True" : "False"));
    }

    protected override void OnGui()
    {
        if (isPaused) Gui.Label(LabelRect, Label);
    }
}
