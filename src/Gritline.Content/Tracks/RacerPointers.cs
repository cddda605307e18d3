using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The racers' arrows on the minimap: flat arrowheads on the map layer, seen only by the overhead camera.
/// The player's is a larger yellow one held a little higher, so it stays on top when the pack bunches up.
/// </summary>
public static class RacerPointers
{
    public const string PlayerPath = "RacerPointers/PlayerPointer";
    public const string OpponentPath = "RacerPointers/OpponentPointer";

    // The minimap shows 150 m in about 240 pixels: arrows of 11 and 14 m are 17 and 22 pixels long.
    const float PlayerLength = 14f;
    const float OpponentLength = 11f;
    const float PlayerRaise = 5f;

    public static void Register()
    {
        Resources.RegisterTemplate(PlayerPath, () => Build("PlayerPointer", PlayerLength, new Color(1f, 0.86f, 0.08f),
            new Color(0.1f, 0.08f, 0.02f), PlayerRaise));
        Resources.RegisterTemplate(OpponentPath, () => Build("OpponentPointer", OpponentLength, new Color(0.9f, 0.12f, 0.08f),
            Color.White, 0f));
    }

    static SceneObject Build(string name, float length, Color fill, Color rim, float raise)
    {
        var o = new SceneObject(name) { Layer = TrackBuilder.MapLayer };
        o.AddComponent<MeshFilter>().SharedMesh = Arrow(name, length, fill, rim);
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit/Color", Color.White, name: name);
        o.AddComponent<RacerPointer>().height += raise;
        return o;
    }

    /// <summary>
    /// An arrowhead lying flat and pointing along +Z, on a rim of even width just below it, both facing up at the
    /// camera; the notch in its back makes the heading plain even at a dozen pixels.
    /// </summary>
    public static Mesh Arrow(string name, float length, Color fill, Color rim)
    {
        // Tip, right wing, notch, left wing, seen from above.
        Span<Vector2> shape = stackalloc Vector2[]
        {
            new(0f, 0.5f * length), new(0.45f * length, -0.5f * length),
            new(0f, -0.25f * length), new(-0.45f * length, -0.5f * length),
        };
        Span<Vector2> rimShape = stackalloc Vector2[4];
        Grow(shape, RimWidth * length, rimShape);
        var b = new GeometryBuilder();
        AddArrowhead(b, rimShape, -0.3f, rim);
        AddArrowhead(b, shape, 0f, fill);
        return b.Build(name);
    }

    const float RimWidth = 0.08f;

    /// <summary>Moves every edge of the outline outwards by <paramref name="width"/>, corners mitred.</summary>
    static void Grow(ReadOnlySpan<Vector2> outline, float width, Span<Vector2> grown)
    {
        int n = outline.Length;
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = outline[i];
            var c = outline[(i + 1) % n];
            area += a.X * c.Y - c.X * a.Y;
        }
        // Walking a clockwise outline the inside is on the right: the outward normal is the left-hand one.
        float side = area < 0f ? -1f : 1f;
        for (int i = 0; i < n; i++)
        {
            var before = OutwardNormal(outline[(i + n - 1) % n], outline[i], side);
            var after = OutwardNormal(outline[i], outline[(i + 1) % n], side);
            grown[i] = outline[i] + (before + after) * (width / (1f + Vector2.Dot(before, after)));
        }
    }

    static Vector2 OutwardNormal(Vector2 from, Vector2 to, float side)
    {
        var d = Vector2.Normalize(to - from);
        return new Vector2(d.Y, -d.X) * side;
    }

    static void AddArrowhead(GeometryBuilder b, ReadOnlySpan<Vector2> outline, float y, Color32 color)
    {
        int tip = Vertex(b, outline[0], y, color), right = Vertex(b, outline[1], y, color);
        int notch = Vertex(b, outline[2], y, color), left = Vertex(b, outline[3], y, color);
        b.AddTriangleFacing(tip, right, notch, Vector3.UnitY);
        b.AddTriangleFacing(tip, notch, left, Vector3.UnitY);
    }

    static int Vertex(GeometryBuilder b, Vector2 p, float y, Color32 color) =>
        b.AddVertex(new Vector3(p.X, y, p.Y), Vector3.UnitY, default, color);
}
