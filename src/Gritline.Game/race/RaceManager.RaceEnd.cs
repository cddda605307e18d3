using System.Collections;
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

// Race end, rewards, knock-outs, respawns and the time-trial ghost.
public partial class RaceManager
{
    public const string IgnoreCollisionLayer = GameLayers.IgnoreCollisionName;
    public const string DefaultLayer = "Default";
    public const string MinimapCameraName = "Minimap_Camera";

    /// <summary>How fast a knocked-out racer may still drive: it stays on the track as traffic.</summary>
    public const float KnockedOutTopSpeed = 50f;

    /// <summary>The player's race is over: results, rewards for the place, and level progress for a podium.</summary>
    public void EndRace(int rank)
    {
        raceCompleted = true;
        Log.Info("You finished " + rank + " in " + _raceType + " race");
        RaceCues.ShowPanels();
        var replay = GetComponent<ReplayManager>();
        if (replay != null)
        {
            replay.record = false;
            replay.playerPlace = rank;
        }
        SceneObject.Find(MinimapCameraName)?.SetActive(false);

        RacerLabels.RemoveNames(labelsFound);

        // A rank of 0 means the ranking never ran for the player: there is no place to pay.
        if (rank >= 1 && rank <= raceRewards.Count) PayReward(raceRewards[rank - 1]);

        RaceLevel.RaiseFor(rank);
        Log.Info("***** ADS : Showing Banner ******");
    }

    static void PayReward(RaceRewards reward)
    {
        reward.PayOut();
        RaceCues.ShowReward(reward.currency.ToString("N0"), reward.carUnlock ?? "", reward.trackUnlock ?? "");
    }

    /// <summary>Takes a racer out of the ranking; it drives on slowly under the computer, on a layer sensors ignore.</summary>
    public void KnockoutRacer(SceneObject racer)
    {
        if (!racer.Exists()) return;
        var stats = racer.GetComponent<Statistics>();
        if (stats != null) stats.knockedOut = true;
        if (racer.Tag == Tags.Player)
        {
            raceKO = true;
            stats?.AIMode();
            RaceCues.ShowPanels();
        }
        if (showRaceInfoMessages) RaceCues.ShowInfo(racer.Name + " has been " + Rules.KnockoutWording, 2f);
        ChangeLayer(racer.Transform, IgnoreCollisionLayer);
        racer.Name += "(K.O)";
        if (RankManager.instance.Exists()) RankManager.instance!.RefreshRacerCount();

        var vehicle = racer.GetComponent<VehicleController>();
        if (vehicle != null) vehicle.topspeedCache = KnockedOutTopSpeed;
    }

    /// <summary>The racer in the last active position, or null while nobody is ranked.</summary>
    public SceneObject? LastPlace()
    {
        var ranking = RankManager.instance;
        if (!ranking.Exists()) return null;
        int last = ranking!.currentRacers - 1;
        return last >= 0 && last < ranking.racerRanks.Count ? ranking.racerRanks[last].racer : null;
    }

    /// <summary>Drops knocked-out racers from the elimination list; the player alone in it has won.</summary>
    public void AllOpponentsEliminated()
    {
        for (int k = 0; k < eliminationList.Count; k++)
        {
            if (eliminationList[k].knockedOut) eliminationList.RemoveAt(k);
            if (eliminationList.Count == 1 && eliminationList[0].Tag == Tags.Player) eliminationList[0].FinishRace();
        }
    }

    public void RespawnRacer(Transform racer, Transform node, float ignoreCollisionTime)
    {
        if (raceStarted) RunTask(Respawn(racer, node, ignoreCollisionTime));
    }

    /// <summary>Puts a racer back upright just above a route node; a computer driver waits before it drives on.</summary>
    public IEnumerator Respawn(Transform racer, Transform node, float ignoreCollisionTime)
    {
        // Racers get stuck, leave the track and turn round all race long: a respawn reuses an ended one's steps.
        var respawn = idleRespawns.Count > 0 ? idleRespawns.Pop() : new RespawnSteps(this);
        return respawn.For(racer, node, ignoreCollisionTime);
    }

    readonly Stack<RespawnSteps> idleRespawns = new(RespawnsMadeAtCreation);
    const int RespawnsMadeAtCreation = 4;

    void MakeRespawns()
    {
        for (int i = idleRespawns.Count; i < RespawnsMadeAtCreation; i++) idleRespawns.Push(new RespawnSteps(this));
    }

    /// <summary>Respawn's steps, written out so that ended respawns can be used again.</summary>
    sealed class RespawnSteps : IEnumerator
    {
        readonly RaceManager race;
        Transform? racer;
        Transform? node;
        OpponentControl? driver;
        bool wasDriving;
        float seconds;
        double until;
        int step;

        public RespawnSteps(RaceManager race) { this.race = race; }

        public RespawnSteps For(Transform racer, Transform node, float ignoreCollisionTime)
        {
            this.racer = racer;
            this.node = node;
            seconds = float.IsFinite(ignoreCollisionTime) ? ignoreCollisionTime : 0f;
            step = 0;
            return this;
        }

        public object? Current => Wait.Frame;

        public bool MoveNext()
        {
            var clock = Engine.Current.Clock;
            if (step == 0)
            {
                RacerParts.Stop(racer!.SceneObject);
                racer.SetPositionAndRotation(node!.Position + new Vector3(0f, 2f, 0f), node.Rotation);
                // Only a computer driver that was driving is paused: one switched off on purpose (the player's own
                // vehicle in a time trial) stays off, so two drivers never feed one vehicle.
                driver = racer.SceneObject.GetComponent<OpponentControl>();
                wasDriving = driver != null && driver.Enabled;
                if (driver != null) driver.Enabled = false;
                until = clock.FrameTime + seconds;
                step = 1;
                return true;
            }
            if (step != 1) return false;
            // Seconds of game time, as a wait on them would count: frozen while the game is paused.
            if (clock.FrameTime < until - GameClock.Tolerance) return true;
            if (wasDriving && driver.Exists()) driver!.Enabled = true;
            if (racer!.SceneObject.Exists()) race.ChangeLayer(racer, DefaultLayer);
            End();
            return false;
        }

        void End()
        {
            step = 2;
            racer = node = null;
            driver = null;
            race.idleRespawns.Push(this);
        }

        public void Reset() => step = 0;
    }

    /// <summary>Moves everything below <paramref name="racer"/> (not the racer itself) to the named layer.</summary>
    public void ChangeLayer(Transform racer, string LayerName)
    {
        int layer = Layers.NameToLayer(LayerName);
        if (layer < 0) return;
        SetLayerBelow(racer, layer);
    }

    static void SetLayerBelow(Transform parent, int layer)
    {
        for (int k = 0; k < parent.ChildCount; k++)
        {
            var child = parent.GetChild(k);
            child.SceneObject.Layer = layer;
            SetLayerBelow(child, layer);
        }
    }

    /// <summary>Draws a racer copy see-through, with the ghost material or at <see cref="ghostAlpha"/> opacity.</summary>
    public void ChangeMaterial(Transform racer) => RacerParts.MakeSeeThrough(racer, this);

    /// <summary>Replaces the ghost with a see-through, passive copy of the racer that replays the recorded lap.</summary>
    public void CreateGhostVehicle(SceneObject racer)
    {
        if (activeGhostCar.Exists()) SceneObject.Destroy(activeGhostCar);
        var copy = SceneObject.Instantiate(racer, Vector3.Zero, Quaternion.Identity);
        copy.Name = "Ghost";
        copy.Tag = Tags.Untagged;
        var ghost = copy.GetComponent<GhostVehicle>();
        if (ghost != null)
        {
            ghost.record = false;
            ghost.play = true;
        }
        activeGhostCar = copy;
        ChangeLayer(copy.Transform, IgnoreCollisionLayer);
        ChangeMaterial(copy.Transform);
        DisableRacerComponents(copy);
    }

    /// <summary>Turns a racer copy into a passive model: no physics response, no logic, no sound, no effects.</summary>
    public static void DisableRacerComponents(SceneObject racer)
    {
        RacerParts.MakePassive(racer);
        foreach (var component in racer.Components)
            if (component is Behaviour and not GhostVehicle) SceneObject.Destroy(component);

        foreach (var t in racer.Transform.DepthFirst())
        {
            var first = t.SceneObject.FirstBehaviour;
            if (first != null && !(t == racer.Transform && first is GhostVehicle)) SceneObject.Destroy(first);
            RacerParts.StripEngineParts(t.SceneObject);
        }
    }
}
