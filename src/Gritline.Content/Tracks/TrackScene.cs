using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// A race scene built from a track's design: the world, terrain and scenery of its plan, the route and markers,
/// the edge of the playable ground, and the race controller with its loader, ranking, sounds, cameras and overlay.
/// </summary>
public sealed class TrackScene
{
    TrackPlan? plan;

    public TrackScene(TrackDesign design) => Design = design;

    public TrackDesign Design { get; }
    public string Name => Design.Name;

    public SceneDefinition Definition => new(Name, Build);

    /// <summary>The plan is the same on every load; working it out once saves a tenth of a second or more each time.</summary>
    public TrackPlan Plan
    {
        get
        {
            // Start-up may work the plan out on another core while the engine is made (ContentPrewarm).
            lock (planLock) return plan ??= TrackPlanner.Plan(Design);
        }
    }

    readonly object planLock = new();

    IEnumerable<float> Build()
    {
        var p = Plan;
        var art = TrackArt.Shared;
        yield return 0.2f;
        BuildLand();
        yield return 0.5f;
        BuildScenery();
        yield return 0.7f;
        // A piece a frame behind the loading screen, each small enough that its bar keeps moving.
        var markers = BuildMarkers(p);
        TrackBuilder.BuildSkidmarks(Design.Look);
        yield return 0.75f;
        BuildRace(markers, Design);
        yield return 0.8f;
        BuildBounds(p, markers);
        RaceCameras.Build(p);
        yield return 0.85f;
        RaceHud.Build();
        yield return 0.95f;
        // Building the scene leaves megabytes of garbage; collect it behind the loading screen, not mid-race.
        GC.Collect();
        yield return 1f;
    }

    /// <summary>The lit world and the ground out to the horizon: the first half of the track without its race.</summary>
    public void BuildLand()
    {
        var p = Plan;
        var art = TrackArt.Shared;
        TrackBuilder.BuildWorld(p);
        TrackBuilder.BuildTerrain(p, art);
        HorizonLand.Build(p, art);
    }

    /// <summary>The scenery and the design's features: the second half. The menu flies over both and pictures them.</summary>
    public void BuildScenery()
    {
        var p = Plan;
        var art = TrackArt.Shared;
        TrackBuilder.BuildScenery(p, art);
        foreach (var f in Design.Features) f.Build(p, art);
    }

    public sealed class Markers
    {
        public required Transform Path;
        public required Transform Spawnpoints;
        public required Transform Checkpoints;
        public required Transform StartPoint;
    }

    public static Markers BuildMarkers(TrackPlan p)
    {
        var track = new SceneObject("Track markers");

        var path = Child(track.Transform, "Path");
        var nodes = new Transform?[p.RouteNodes.Count];
        for (int i = 0; i < p.RouteNodes.Count; i++)
        {
            var node = Child(path, i.ToString("000", System.Globalization.CultureInfo.InvariantCulture));
            node.Position = p.RouteNodes[i];
            nodes[i] = node;
        }
        path.SceneObject.AddComponent<WaypointCircuit>().waypointList.items = nodes;

        var spawns = Child(track.Transform, "Spawnpoints");
        spawns.SceneObject.AddComponent<SpawnpointContainer>();
        for (int i = 0; i < p.SpawnPoints.Count; i++)
        {
            var s = Child(spawns, (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture));
            s.SetPositionAndRotation(p.SpawnPoints[i].Position, p.SpawnPoints[i].Rotation);
        }

        var checkpoints = Child(track.Transform, "Checkpoints");
        checkpoints.SceneObject.AddComponent<CheckpointContainer>();
        foreach (var c in p.Checkpoints)
        {
            var o = TrackBuilder.Trigger(checkpoints, c.IsSpeedTrap ? CheckpointContainer.SpeedTrapName : CheckpointContainer.TimeCheckpointName,
                c.Position, c.Rotation, c.Size);
            var cp = o.AddComponent<Checkpoint>();
            cp.checkpointType = c.IsSpeedTrap ? Checkpoint.CheckpointType.Speedtrap : Checkpoint.CheckpointType.TimeCheckpoint;
            cp.timeToAdd = c.TimeToAdd;
        }

        TrackBuilder.Trigger(track.Transform, "FinishLine", p.FinishLine.Position, p.FinishLine.Rotation, p.FinishLine.Size, Tags.FinishLine);

        var zones = Child(track.Transform, "Brake zones");
        foreach (var z in p.BrakeZones)
        {
            var o = TrackBuilder.Trigger(zones, "Brakezone", z.Position, z.Rotation, z.Size);
            var bz = o.AddComponent<Brakezone>();
            bz.targetSpeed = z.TargetSpeedMph;
            bz.brakeAmount = z.BrakeAmount;
        }

        var nitro = Child(track.Transform, "Nitro triggers");
        foreach (var n in p.NitroTriggers) TrackBuilder.Trigger(nitro, "NitroTrigger", n.Position, n.Rotation, n.Size, Tags.NitroTrigger);

        var start = Child(track.Transform, "startPoint");
        start.SetPositionAndRotation(p.StartPoint.Position, p.StartPoint.Rotation);

        return new Markers { Path = path, Spawnpoints = spawns, Checkpoints = checkpoints, StartPoint = start };
    }

    static void BuildRace(Markers m, TrackDesign design)
    {
        var race = new SceneObject("RaceManager");
        var rm = race.AddComponent<RaceManager>();
        rm.pathContainer = m.Path;
        rm.spawnpointContainer = m.Spawnpoints;
        rm.checkpointContainer = m.Checkpoints;
        rm.startPoint = m.StartPoint;
        rm.loadRacePreferences = true;
        rm.totalRacers = 6;
        rm.playerStartRank = 6;
        rm._playerSpawnPosition = RaceManager.PlayerSpawnPosition.Selected;
        rm.initialCheckpointTime = design.InitialCheckpointTime;
        rm.eliminationTime = design.EliminationTime;
        rm.playerCar = Resources.LoadTemplate(VehicleCatalog.PlayerPath(VehicleCatalog.DefaultVehicle));
        foreach (var name in VehicleCatalog.Names)
            rm.opponentCars.Add(Resources.LoadTemplate(VehicleCatalog.OpponentPath(name)));
        rm.allowDuplicateRacers = true;
        // A cool glow on the time-trial ghost: at its low opacity over brown dirt it otherwise reads as a dusty racer.
        rm.ghostGlow = new Color(0.3f, 0.45f, 0.6f);
        rm.playerPointer = Resources.LoadTemplate(RacerPointers.PlayerPath);
        rm.opponentPointer = Resources.LoadTemplate(RacerPointers.OpponentPath);
        rm.racerName = Resources.LoadTemplate(RacerLabelTemplate.Path);
        foreach (var r in design.Rewards)
            rm.raceRewards.Add(new RaceRewards { currency = r.currency, carUnlock = r.carUnlock, trackUnlock = r.trackUnlock });
        race.AddComponent<DataLoader>();
        race.AddComponent<ReplayManager>();
        ReplayMode.Attach(rm);

        new SceneObject("RankManager").AddComponent<RankManager>();
        BuildSound(design);
    }

    /// <summary>Past the edge of the playable ground, or fallen below the ground, a racer is put back on the route.</summary>
    static void BuildBounds(TrackPlan p, Markers m)
    {
        var o = new SceneObject("Track bounds");
        var bounds = o.AddComponent<OutOfBounds>();
        bounds.origin = p.Playable.Origin;
        bounds.cellSize = p.Playable.CellSize;
        bounds.size = p.Playable.Size;
        bounds.playable = p.Playable.Cells;
        bounds.firstNode = m.Path.ChildCount > 0 ? m.Path.GetChild(0) : null;
    }

    static void BuildSound(TrackDesign design)
    {
        var audio = GameAudio.Shared;
        var o = new SceneObject("SoundManager");
        o.AddComponent<AudioSource>();
        var sm = o.AddComponent<SoundManager>();
        foreach (var clip in new[] { audio.Countdown, audio.Start, audio.Checkpoint, audio.Button })
            sm.gameSounds.Add(new SoundManager.GameSounds { soundName = clip.Name, sound = clip });
        var music = new AudioClip?[design.Music.Length];
        for (int i = 0; i < music.Length; i++) music[i] = audio.Music[design.Music[i] % audio.Music.Length];
        sm.backgroundMusic = music;
        sm.musicVolume = 0.35f;
        sm.randomize = design.ShuffleMusic;
    }

    static Transform Child(Transform parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorld: false);
        return o.Transform;
    }
}
