namespace Gritline.Content;

/// <summary>
/// A place on a track that the common kit does not make on its own (a jump, a ford, a river and its bridge). Each
/// step of planning and building gives the feature its say, in this order: the natural ground, the road's
/// profile, the ground after the road is carved, the painted layers, the plan's markers, the scene's objects.
/// </summary>
public abstract class TrackFeature
{
    /// <summary>Changes the natural height of the ground at a point before the road is laid in.</summary>
    public virtual float Relief(float x, float z, float height) => height;

    /// <summary>Changes the road's height profile (<see cref="TrackCurve.Heights"/>) before it is carved.</summary>
    public virtual void ShapeProfile(TrackCurve curve, TrackDesign design) { }

    /// <summary>Cuts or raises the ground after the road is carved.</summary>
    public virtual void ShapeGround(TrackTerrain terrain, TrackCurve curve, TrackDesign design) { }

    /// <summary>Repaints the ground layers where the feature lies.</summary>
    public virtual void Paint(TrackTerrain terrain, TrackCurve curve, TrackDesign design) { }

    /// <summary>Adds markers or scenery to the plan, once the route is laid out.</summary>
    public virtual void Plan(TrackPlan plan) { }

    /// <summary>Builds the feature's own scene objects (water, a bridge deck).</summary>
    public virtual void Build(TrackPlan plan, TrackArt art) { }

    /// <summary>Adds what the minimap should show of the feature (a river) to its flat map, at height <paramref name="y"/>.</summary>
    public virtual void DrawOnMap(GeometryBuilder map, float y) { }

    /// <summary>Whether a tree or rock may stand at a point (false keeps scenery out of a river or off a ramp).</summary>
    public virtual bool AllowsScenery(float x, float z) => true;

    /// <summary>Whether a racer may be at a point (false puts a racer that drives into a river back on the route).</summary>
    public virtual bool AllowsRacer(float x, float z) => true;
}
