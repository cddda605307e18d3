using Gritline.Platform;

namespace Gritline.Game;

// The starting grid: the racers on their spawn points, their names, labels and minimap pointers.
public partial class RaceManager
{
    /// <summary>Limits <paramref name="val"/> to <paramref name="otherVal"/>, and lifts 0 to 1.</summary>
    public int SetValue(int val, int otherVal)
    {
        if (otherVal < val) return otherVal;
        return val == 0 ? 1 : val;
    }

    public void SpawnRacers()
    {
        if (playerCar == null)
        {
            Log.Error("Please add a player vehicle!");
            return;
        }
        spawnpoints.Clear();
        if (spawnpointContainer != null) Statistics.CollectBelow(spawnpointContainer, spawnpoints);
        if (spawnpoints.Count == 0)
        {
            Log.Error("The race scene has no spawn points; no racer is spawned.");
            return;
        }

        totalRacers = SetValue(totalRacers, spawnpoints.Count);
        playerStartRank = SetValue(playerStartRank, totalRacers);
        if (_playerSpawnPosition == PlayerSpawnPosition.Randomized) playerStartRank = Rng.Shared.Range(1, totalRacers);
        // A negative count or place (a damaged store or scene) would point before the first grid place.
        if (totalRacers < 1 || playerStartRank < 1)
        {
            Log.Warning($"Racers {totalRacers} and player place {playerStartRank} make no grid; the player starts alone in place 1.");
            totalRacers = Math.Max(totalRacers, 1);
            playerStartRank = 1;
        }

        if (opponentCars.Count < totalRacers - 1)
        {
            _aiSpawnType = AISpawnType.Randomized;
            allowDuplicateRacers = true;
        }

        var playerSpot = spawnpoints[playerStartRank - 1];
        for (int k = 0; k < totalRacers; k++)
        {
            var spot = spawnpoints[k];
            if (spot != playerSpot) SpawnOpponent(spot);
            else SpawnPlayer(spot);
        }

        if (RankManager.instance.Exists()) RankManager.instance!.RefreshRacerCount();
        PrepareReplay();
        StartTask(Countdown(countdownDelay));
        SetRacerPreferences();
    }

    // A conservative pace for the race's expected length: slower than the pack drives, so the memory made
    // for the replay covers the race rather than falling short of it.
    const float ExpectedMetresPerSecond = 12f;
    const float ExpectedExtraSeconds = 30f;

    /// <summary>The replay's memory for the race, made before the countdown: the race records without growing it.</summary>
    void PrepareReplay()
    {
        var replay = GetComponent<ReplayManager>();
        if (!enableReplay || replay == null) return;
        replay.Prepare(totalRacers, (int)(ExpectedRaceSeconds() / GameTime.FixedDeltaTime));
    }

    /// <summary>How long this race should take at a conservative pace: its laps, or its eliminations on the timer.</summary>
    public float ExpectedRaceSeconds()
    {
        float lap = LapLength(pathContainer != null ? pathContainer.SceneObject.GetComponent<WaypointCircuit>() : null);
        float seconds = Math.Max(totalLaps, 1) * lap / ExpectedMetresPerSecond;
        if (Rules.Knockout == RaceRules.KnockoutPolicy.LastPlaceOnTimer)
            seconds = Math.Max(seconds, Math.Max(totalRacers - 1, 1) * eliminationTime);
        return Math.Clamp(seconds, 0f, 3600f) + ExpectedExtraSeconds;
    }

    /// <summary>How long one lap should take at a conservative pace, with room to spare.</summary>
    public float ExpectedLapSeconds() =>
        Math.Clamp(LapLength(pathContainer != null ? pathContainer.SceneObject.GetComponent<WaypointCircuit>() : null) / ExpectedMetresPerSecond, 0f, 3600f) + ExpectedExtraSeconds;

    /// <summary>The route's closed length; measured from its nodes when nothing has asked the route yet (a scene built over frames).</summary>
    static float LapLength(WaypointCircuit? circuit)
    {
        if (circuit == null) return 0f;
        if (circuit.Length > 0f) return circuit.Length;
        var nodes = circuit.Waypoints;
        float length = 0f;
        for (int k = 0; k < nodes.Length && nodes.Length > 1; k++)
        {
            var a = nodes[k];
            var b = nodes[(k + 1) % nodes.Length];
            if (a != null && b != null) length += System.Numerics.Vector3.Distance(a.Position, b.Position);
        }
        return length;
    }

    void SpawnOpponent(Transform spot)
    {
        if (opponentCars.Count == 0) return;
        int index = _aiSpawnType == AISpawnType.Order ? 0 : Rng.Shared.Range(0, opponentCars.Count);
        var template = opponentCars[index];
        if (_aiSpawnType == AISpawnType.Order || !allowDuplicateRacers) opponentCars.RemoveAt(index);
        if (template == null)
        {
            Log.Warning($"An empty opponent template was drawn; grid place '{spot.Name}' stays empty.");
            return;
        }
        SceneObject.Instantiate(template, spot.Position, spot.Rotation);
    }

    void SpawnPlayer(Transform spot)
    {
        if (!Rules.FlyingStart)
        {
            SceneObject.Instantiate(playerCar!, spot.Position, spot.Rotation);
            return;
        }
        if (startPoint == null) Log.Warning("A time trial needs a start point; the player starts on the grid.");
        var at = startPoint ?? spot;
        var player = SceneObject.Instantiate(playerCar!, at.Position, at.Rotation);
        player.AddComponent<TimeTrialConfig>();
    }

    /// <summary>Names the racers and gives them their labels and minimap pointers.</summary>
    public void SetRacerPreferences()
    {
        if (opponentNamesList.Count == 0) LoadRacerNames();
        SceneObject.FindObjectsOfType(racers);
        for (int k = 0; k < racers.Count; k++)
        {
            var racer = racers[k];
            if (racer.Tag != Tags.Player)
            {
                racer.SceneObject.Name = NextOpponentName(k + 1);
                if (showRacerNames && racerName != null) RacerLabels.AttachName(racerName, racer.Transform);
                if (showRacerPointers && opponentPointer != null) RacerLabels.AttachPointer(opponentPointer, racer.Transform);
            }
            else
            {
                racer.SceneObject.Name = playerName;
                if (showRacerPointers && playerPointer != null) RacerLabels.AttachPointer(playerPointer, racer.Transform);
            }
        }
    }

    /// <summary>A name from the list, never twice; once the list is used up, "Racer" and the racer's number.</summary>
    string NextOpponentName(int racerNumber)
    {
        if (opponentNamesList.Count == 0) return "Racer " + racerNumber;
        int index = Rng.Shared.Range(0, opponentNamesList.Count);
        var name = opponentNamesList[index];
        opponentNamesList.RemoveAt(index);
        return name;
    }

    public void LoadRacerNames()
    {
        opponentNames = Resources.Contains(RacerNamesResource) ? Resources.LoadText(RacerNamesResource) : null;
        if (opponentNames == null)
        {
            Log.Warning("Names not found! Please add a .txt file named 'RacerNames' with a list of names to /Resources folder.");
            return;
        }
        nameReader = new StringReader(opponentNames.Text);
        for (var line = nameReader.ReadLine(); line != null; line = nameReader.ReadLine()) opponentNamesList.Add(line);
    }
}
