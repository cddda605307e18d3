using System.Collections;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The start-up scene's title: shown from the first frame, it moves on to the next scene of the build order
/// (the menu) after the start-up waits, with the app-open ad between them. The consent flow, when the scene
/// has one, starts <see cref="LoadNextScene"/> itself once the player has answered.
/// </summary>
public class TitleScreen : Behaviour
{
    public const float FirstWait = 5f, SecondWait = 3f;

    /// <summary>Whether the title moves on by itself; a consent flow in the scene clears it and decides.</summary>
    public bool moveOnByItself = true;

    /// <summary>Fills over the waits, so the player sees the game getting ready.</summary>
    public UiImage? progressBar;

    float waited, total = FirstWait + SecondWait;
    bool moving;

    /// <summary>Fills the bar over the next <paramref name="seconds"/>: what the consent flow calls when it moves on.</summary>
    public void ShowProgress(float seconds)
    {
        moving = true;
        waited = 0f;
        total = Math.Max(0.1f, seconds);
    }

    protected override void OnStart()
    {
        if (moveOnByItself) StartTask(LoadNextScene());
    }

    protected override void OnFrame()
    {
        if (!moving || progressBar == null) return;
        waited += GameTime.DeltaTime;
        progressBar.FillAmount = Math.Min(1f, waited / total);
    }

    public IEnumerator LoadNextScene()
    {
        moving = true;
        yield return Wait.Seconds(FirstWait);
        MenuAds.ShowOpenAppAd();
        var next = PrepareNextScene();
        yield return Wait.Seconds(SecondWait);
        MoveOn(next);
    }

    /// <summary>
    /// Starts building the next scene of the build order behind the title, a piece a frame, held before its
    /// switch: built all at once at the switch, the menu froze the last frame of the title for a good part of a
    /// second. Started once the title's own work (its track pictures) is done, as the menu shows them.
    /// </summary>
    public static AsyncSceneLoad? PrepareNextScene()
    {
        var load = Scenes.LoadAsync(Scenes.ActiveIndex + 1);
        if (load != null) load.AllowSceneActivation = false;
        return load;
    }

    /// <summary>Switches to the scene <see cref="PrepareNextScene"/> began, as soon as it is built (at once, if it is).</summary>
    public static void MoveOn(AsyncSceneLoad? prepared)
    {
        if (prepared != null) prepared.AllowSceneActivation = true;
        else Scenes.Load(Scenes.ActiveIndex + 1);
    }
}
