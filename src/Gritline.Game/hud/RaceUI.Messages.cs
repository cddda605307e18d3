using System.Collections;
using Gritline.Platform;

namespace Gritline.Game;

// The one-line race messages: one on screen at a time, the others waiting, the newest served first.
public partial class RaceUI
{
    /// <summary>How long a message waits in the queue is shown, whatever its sender asked for.</summary>
    public const float QueuedMessageSeconds = 2f;

    public void ShowRaceInfo(string info, float time) => StartTask(RaceInfo(info, time));

    /// <summary>Shows one message for <paramref name="time"/> seconds of game time, or queues it behind the one showing.</summary>
    public IEnumerator RaceInfo(string info, float time)
    {
        if (raceInfo == null) yield break;
        if (raceInfo.Chars.Length > 0)
        {
            raceInfos.Add(info);
            yield break;
        }
        raceInfo.Text = info;
        yield return Wait.Seconds(time);
        raceInfo.Text = "";
        CheckRaceInfoList();
    }

    /// <summary>Shows the newest queued message next.</summary>
    public void CheckRaceInfoList()
    {
        if (raceInfos.Count == 0) return;
        var next = raceInfos[^1];
        raceInfos.RemoveAt(raceInfos.Count - 1);
        StartTask(RaceInfo(next, QueuedMessageSeconds));
    }
}
