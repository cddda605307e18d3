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
        var texts = stats != null
            ? stats.KnockoutTexts(racer.Name, Rules.KnockoutWording)
            : (Name: racer.Name + "(K.O)", Message: racer.Name + " has been " + Rules.KnockoutWording);
        if (showRaceInfoMessages) RaceCues.ShowInfo(texts.Message, 2f);
        ChangeLayer(racer.Transform, IgnoreCollisionLayer);
        racer.Name = texts.Name;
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

    /// <summary>
    /// Puts a racer back upright just above a route node (or behind it, when another racer stands there); a
    /// computer driver waits before it drives on, and the racer passes through the others until it is clear.
    /// </summary>
    public IEnumerator Respawn(Transform racer, Transform node, float ignoreCollisionTime)
    {
        // Racers get stuck, leave the track and turn round all race long: a respawn reuses an ended one's steps.
        var respawn = idleRespawns.Count > 0 ? idleRespawns.Pop() : new RespawnSteps(this);
        return respawn.For(racer, node, ignoreCollisionTime);
    }

    readonly Stack<RespawnSteps> idleRespawns = new(RespawnsMadeAtCreation);
    readonly List<RespawnSteps> runningRespawns = new(RespawnsMadeAtCreation);
    const int RespawnsMadeAtCreation = 4;

    RespawnClearance? clearance;
    RespawnClearance Clearance => clearance!;

    // Made with the race: the first respawn comes in the middle of it.
    void MakeRespawns()
    {
        clearance ??= new RespawnClearance(this, racers);
        for (int i = idleRespawns.Count; i < RespawnsMadeAtCreation; i++) idleRespawns.Push(new RespawnSteps(this));
    }

    /// <summary>Respawn's steps, written out so that ended respawns can be used again.</summary>
    sealed class RespawnSteps : IEnumerator
    {
        const int Placing = 0, Waiting = 1, Clearing = 2, Ended = 3;
        static readonly Vector3 Lift = new(0f, 2f, 0f);

        readonly RaceManager race;
        Transform? racer;
        Transform? node;
        OpponentControl? driver;
        bool wasDriving;
        bool replaced;
        float seconds;
        double until;
        int step = Ended;

        public RespawnSteps(RaceManager race) { this.race = race; }

        public RespawnSteps For(Transform racer, Transform node, float ignoreCollisionTime)
        {
            this.racer = racer;
            this.node = node;
            seconds = float.IsFinite(ignoreCollisionTime) ? ignoreCollisionTime : 0f;
            replaced = false;
            step = Placing;
            return this;
        }

        public object? Current => Wait.Frame;

        public bool MoveNext()
        {
            if (replaced) return End();
            switch (step)
            {
                case Placing: Place(); return true;
                case Waiting: return WaitOrDriveOn();
                case Clearing: return ClearOrGoSolid();
                default: return false;
            }
        }

        void Place()
        {
            // Only a computer driver that was driving is paused: one switched off on purpose (the player's own
            // vehicle in a time trial) stays off, so two drivers never feed one vehicle.
            driver = racer!.SceneObject.GetComponent<OpponentControl>();
            wasDriving = driver != null && driver.Enabled;
            TakeOverEarlierRespawn();
            if (driver != null) driver.Enabled = false;
            // A paused computer driver writes nothing: the throttle and lock it last gave would drive the racer
            // on blind from the node. It stands still until its driver takes over again.
            if (wasDriving) racer.SceneObject.GetComponent<VehicleController>()?.SetInputs(default);

            RacerParts.Stop(racer.SceneObject);
            race.Clearance.PlaceFor(racer, node!, out var position, out var rotation);
            racer.SetPositionAndRotation(position + Lift, rotation);
            // A ghost while it waits: traffic passing the node, or a racer put back with it, goes through.
            race.ChangeLayer(racer, IgnoreCollisionLayer);
            until = Engine.Current.Clock.FrameTime + seconds;
            race.runningRespawns.Add(this);
            step = Waiting;
        }

        /// <summary>
        /// A racer put back again while it waits (the player holding the respawn key) is this respawn's alone:
        /// the earlier one would hand the racer back to its driver and the others in the middle of this wait.
        /// </summary>
        void TakeOverEarlierRespawn()
        {
            var running = race.runningRespawns;
            for (int k = 0; k < running.Count; k++)
            {
                var earlier = running[k];
                if (earlier.racer != racer || earlier.replaced) continue;
                earlier.replaced = true;
                wasDriving |= earlier.wasDriving;
            }
        }

        bool WaitOrDriveOn()
        {
            // Seconds of game time, as a wait on them would count: frozen while the game is paused.
            if (Engine.Current.Clock.FrameTime < until - GameClock.Tolerance) return true;
            if (wasDriving && driver.Exists()) driver!.Enabled = true;
            step = Clearing;
            return ClearOrGoSolid();
        }

        bool ClearOrGoSolid()
        {
            if (!racer!.SceneObject.Exists()) return End();
            if (!race.Clearance.IsClear(racer)) return true;
            race.ChangeLayer(racer, DefaultLayer);
            return End();
        }

        bool End()
        {
            step = Ended;
            racer = node = null;
            driver = null;
            replaced = false;
            race.runningRespawns.Remove(this);
            race.idleRespawns.Push(this);
            return false;
        }

        public void Reset() => step = Placing;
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
