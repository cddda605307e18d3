using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The edge of a track: a racer that gets past the playable ground (through a gap in the fence, over a wall) or
/// falls below the ground is put back on the route at its last passed node, as a respawn does.
/// </summary>
public class OutOfBounds : Behaviour
{
    /// <summary>World x and z of cell (0, 0) of <see cref="playable"/>.</summary>
    public Vector2 origin;
    public float cellSize = 4f;
    /// <summary>Cells per side of the square grid.</summary>
    public int size;
    /// <summary>Row-major, true where a racer may be; anything off the grid is out.</summary>
    public bool[] playable = Array.Empty<bool>();
    /// <summary>Where a racer goes that has not passed a node yet.</summary>
    public Transform? firstNode;
    /// <summary>Metres below the ground at which a racer counts as fallen through.</summary>
    public float fallDepth = 6f;
    public float respawnWait = 3f;

    // Sized for a full field now: they are filled at the start signal, when the race is already running.
    readonly List<Statistics> racers = new(RankManager.MaxRacers);
    float[] wait = new float[RankManager.MaxRacers];
    bool collected;

    public bool Contains(float x, float z)
    {
        int cx = (int)MathF.Round((x - origin.X) / cellSize), cz = (int)MathF.Round((z - origin.Y) / cellSize);
        return cx >= 0 && cz >= 0 && cx < size && cz < size && cz * size + cx < playable.Length && playable[cz * size + cx];
    }

    protected override void OnFrame()
    {
        var race = RaceManager.instance;
        if (race == null || !race.Exists || !race.raceStarted) return;
        if (!collected)
        {
            // The field is complete at the start signal; a ghost made later is no racer.
            SceneObject.FindObjectsOfType(racers);
            if (wait.Length < racers.Count) wait = new float[racers.Count];
            collected = true;
        }
        var terrain = Terrain.ActiveTerrain;
        for (int i = 0; i < racers.Count; i++)
        {
            var racer = racers[i];
            if (!racer.Exists) continue;
            if (wait[i] > 0f)
            {
                wait[i] -= GameTime.DeltaTime;
                continue;
            }
            var p = racer.Transform.Position;
            bool fallen = terrain != null && p.Y < terrain.SampleHeight(p) - fallDepth;
            if (Contains(p.X, p.Z) && !fallen) continue;
            var node = racer.lastPassedNode ?? firstNode;
            if (node == null) continue;
            race.RespawnRacer(racer.Transform, node, respawnWait);
            // One put-back at a time: the respawn lands on the route, well inside the edge.
            wait[i] = 1f;
        }
    }
}
