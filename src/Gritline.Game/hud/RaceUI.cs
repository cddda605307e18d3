using System.Collections;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The race HUD as far as the race session needs it: the countdown line, the race messages with their queue
/// and the reward summary. The panels, standings and readouts come with the full HUD.
/// </summary>
public class RaceUI : Behaviour
{
    public static RaceUI? instance;

    public UiText? countdown;
    public UiText? raceInfo;
    public UiText? rewardText;
    public List<string> raceInfos = new();

    protected override void OnCreate() => instance = this;

    /// <summary>Shows the panels that fit the race state; the race panels are not part of this HUD yet.</summary>
    public void HandlePanelActivation() { }

    public void SetRewardText(string currency, string carUnlock, string trackUnlock)
    {
        if (rewardText == null) return;
        rewardText.Text = "Race Rewards : \nCurrency - $" + currency + "\nCar Unlock - " + carUnlock + "\nTrack Unlock - " + trackUnlock;
    }

    public void ShowRaceInfo(string info, float time) => StartTask(RaceInfo(info, time));

    /// <summary>Shows one message for <paramref name="time"/> seconds of game time, or queues it behind the one showing.</summary>
    public IEnumerator RaceInfo(string info, float time)
    {
        if (raceInfo == null) yield break;
        if (raceInfo.Text.Length > 0)
        {
            raceInfos.Add(info);
            yield break;
        }
        raceInfo.Text = info;
        yield return Wait.Seconds(time);
        raceInfo.Text = "";
        CheckRaceInfoList();
    }

    /// <summary>Shows the newest queued message next, for 2 seconds.</summary>
    public void CheckRaceInfoList()
    {
        if (raceInfos.Count == 0) return;
        var next = raceInfos[^1];
        raceInfos.RemoveAt(raceInfos.Count - 1);
        StartTask(RaceInfo(next, 2f));
    }
}
