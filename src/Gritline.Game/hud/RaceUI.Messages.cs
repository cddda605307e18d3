using System.Collections;
using Gritline.Platform;

namespace Gritline.Game;

// The one-line race messages: one on screen at a time, the others waiting, the newest served first.
public partial class RaceUI
{
    /// <summary>How long a message waits in the queue is shown, whatever its sender asked for.</summary>
    public const float QueuedMessageSeconds = 2f;

    public void ShowRaceInfo(string info, float time) => RunTask(RaceInfo(info, time));

    /// <summary>Shows one message for <paramref name="time"/> seconds of game time, or queues it behind the one showing.</summary>
    public IEnumerator RaceInfo(string info, float time)
    {
        // Messages come at every checkpoint and knock-out: ended ones' steps are used again.
        var steps = idleMessages.Count > 0 ? idleMessages.Pop() : new MessageSteps(this);
        return steps.For(info, time);
    }

    /// <summary>Shows the newest queued message next.</summary>
    public void CheckRaceInfoList()
    {
        if (raceInfos.Count == 0) return;
        var next = raceInfos[^1];
        raceInfos.RemoveAt(raceInfos.Count - 1);
        RunTask(RaceInfo(next, QueuedMessageSeconds));
    }

    readonly Stack<MessageSteps> idleMessages = new();

    void MakeMessageSteps()
    {
        for (int i = idleMessages.Count; i < 4; i++) idleMessages.Push(new MessageSteps(this));
        if (raceInfos.Capacity < 16) raceInfos.Capacity = 16;
    }

    /// <summary>RaceInfo's steps, written out so that ended messages can be used again.</summary>
    sealed class MessageSteps : IEnumerator
    {
        readonly RaceUI ui;
        string info = "";
        float seconds;
        double until;
        int step;

        public MessageSteps(RaceUI ui) { this.ui = ui; }

        public MessageSteps For(string info, float time)
        {
            this.info = info;
            seconds = float.IsFinite(time) ? time : 0f;
            step = 0;
            return this;
        }

        public object? Current => Wait.Frame;

        public bool MoveNext()
        {
            var clock = Engine.Current.Clock;
            var text = ui.raceInfo;
            if (step == 0)
            {
                if (text == null) return End();
                if (text.Chars.Length > 0)
                {
                    ui.raceInfos.Add(info);
                    return End();
                }
                text.Text = info;
                until = clock.FrameTime + seconds;
                step = 1;
                return true;
            }
            if (step != 1) return false;
            // Seconds of game time, as a wait on them would count: frozen while the game is paused.
            if (clock.FrameTime < until - GameClock.Tolerance) return true;
            if (ui.raceInfo != null) ui.raceInfo.Text = "";
            ui.CheckRaceInfoList();
            return End();
        }

        bool End()
        {
            step = 2;
            info = "";
            ui.idleMessages.Push(this);
            return false;
        }

        public void Reset() => step = 0;
    }
}
