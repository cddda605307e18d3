using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The showroom on the garage pad: a steel turntable with a glowing rim and a pool of light, three lamp stands
/// aimed at it with their beams, the whole stage shown only while a garage screen is up.
/// </summary>
public static class GarageStage
{
    public const float Radius = 1.8f;
    /// <summary>Height of the turntable's top above the pad: the garage vehicles' wheels stand on it.</summary>
    public const float DeckHeight = 0.1f;

    public static GarageStageShow Build(Pose pad)
    {
        var root = new SceneObject("Garage stage");
        root.Transform.SetPositionAndRotation(pad.Position, pad.Rotation);
        var stage = new SceneObject("Stage");
        stage.Transform.SetParent(root.Transform, keepWorld: false);

        var steel = new Material("Diffuse", new Color(0.3f, 0.31f, 0.34f), name: "Turntable steel");
        var deckMaterial = new Material("Diffuse", Color.White, DeckTexture(), name: "Turntable deck");
        var glow = new Material("Unlit/Color", MenuStyle.Accent, name: "Turntable glow") { Emission = MenuStyle.Accent };
        var lamp = new Material("Unlit/Color", new Color(1f, 0.96f, 0.85f), name: "Lamp") { Emission = new Color(1f, 0.95f, 0.8f) };
        var beam = new Material("Particles/Additive", new Color(1f, 0.9f, 0.7f, 0.045f), name: "Lamp beam") { UseVertexColors = false };
        var pool = new Material("Particles/Additive", Color.White, PoolTexture(), name: "Light pool");

        Local(stage, "Base", MeshBuilder.Cylinder(Radius + 0.25f, DeckHeight * 0.6f, 48), steel, new Vector3(0f, DeckHeight * 0.3f - 0.02f, 0f));
        Local(stage, "Rim", MeshBuilder.Cylinder(Radius + 0.08f, 0.05f, 48), glow, new Vector3(0f, DeckHeight - 0.035f, 0f));
        var deck = Local(stage, "Deck", MeshBuilder.Cylinder(Radius, DeckHeight, 48), deckMaterial, new Vector3(0f, DeckHeight * 0.5f, 0f));
        Local(deck, "Light pool", MeshBuilder.Plane(Radius * 2.2f, Radius * 2.2f), pool, new Vector3(0f, DeckHeight * 0.5f + 0.01f, 0f));

        // Lamp stands behind and to both sides of the vehicle, clear of the camera's side of the pad.
        foreach (float angle in new[] { 130f, 180f, 230f })
        {
            var dir = new Vector3(MathF.Sin(angle * EulerMath.Deg2Rad), 0f, MathF.Cos(angle * EulerMath.Deg2Rad));
            var foot = dir * (Radius + 1.6f);
            var head = foot + new Vector3(0f, 3.1f, 0f);
            Local(stage, "Lamp pole", MeshBuilder.Cylinder(0.05f, 3.1f, 8), steel, foot + new Vector3(0f, 1.55f, 0f));
            var aim = EulerMath.LookRotation(Vector3.Normalize(new Vector3(0f, 0.6f, 0f) - head), Vector3.UnitY);
            var housing = Local(stage, "Lamp", MeshBuilder.Box(new Vector3(0.42f, 0.3f, 0.26f)), steel, head);
            housing.Transform.LocalRotation = aim;
            Local(housing, "Lens", MeshBuilder.Box(new Vector3(0.34f, 0.22f, 0.02f)), lamp, new Vector3(0f, 0f, 0.14f));
            // A faint cone of light from the lens down to the deck.
            float length = Vector3.Distance(head, new Vector3(0f, 0.6f, 0f));
            var cone = Local(housing, "Beam", BeamMesh(0.16f, 1.3f, length), beam, new Vector3(0f, 0f, 0.15f));
            _ = cone;
        }

        var show = root.AddComponent<GarageStageShow>();
        show.stage = stage;
        show.deck = deck.Transform;
        stage.SetActive(false);
        return show;
    }

    static SceneObject Local(SceneObject parent, string name, Mesh mesh, Material material, Vector3 local)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.LocalPosition = local;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>A truncated cone along +Z, open at both ends, seen from inside and out.</summary>
    static Mesh BeamMesh(float near, float far, float length)
    {
        var b = new GeometryBuilder();
        const int sides = 16;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f);
            var d1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f);
            var p0 = d0 * near;
            var p1 = d1 * near;
            var q0 = d0 * far + new Vector3(0f, 0f, length);
            var q1 = d1 * far + new Vector3(0f, 0f, length);
            var n = Vector3.Normalize(d0 + d1);
            int a = b.AddVertex(p0, n, new Vector2(0f, 0f));
            int c = b.AddVertex(p1, n, new Vector2(1f, 0f));
            int e = b.AddVertex(q1, n, new Vector2(1f, 1f));
            int g = b.AddVertex(q0, n, new Vector2(0f, 1f));
            b.AddTriangle(a, c, e); b.AddTriangle(a, e, g);
            b.AddTriangle(a, e, c); b.AddTriangle(a, g, e);
        }
        return b.Build("Lamp beam");
    }

    /// <summary>Brushed steel plates with a ring of slots, so the turn of the deck reads.</summary>
    static Texture DeckTexture()
    {
        const int size = 256;
        var t = Texture.Generate(size, size, (x, y) =>
        {
            float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
            float r = MathF.Sqrt(u * u + v * v);
            float a = MathF.Atan2(v, u);
            float brushed = 0.34f + 0.04f * MathF.Sin(r * 140f) + 0.02f * MathF.Sin(a * 40f);
            var c = new Color(brushed, brushed * 1.02f, brushed * 1.08f);
            // Eight radial slots between two rings: the turn shows at once.
            bool ring = MathF.Abs(r - 0.62f) < 0.012f || MathF.Abs(r - 0.86f) < 0.012f;
            bool slot = r > 0.66f && r < 0.82f && MathF.Abs(MathF.Sin(a * 4f)) < 0.06f;
            if (ring || slot) c = new Color(0.12f, 0.12f, 0.13f);
            return c;
        }, "Turntable deck");
        t.Filter = TextureFilter.Trilinear;
        return t;
    }

    /// <summary>A soft round pool of light, bright in the middle and gone at the edge.</summary>
    static Texture PoolTexture()
    {
        const int size = 64;
        var t = Texture.Generate(size, size, (x, y) =>
        {
            float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
            float k = Math.Clamp(1f - MathF.Sqrt(u * u + v * v), 0f, 1f);
            k *= k * 0.35f;
            return new Color(k, k * 0.95f, k * 0.85f, 1f);
        }, "Light pool");
        t.Wrap = TextureWrap.Clamp;
        t.Filter = TextureFilter.Bilinear;
        return t;
    }
}

/// <summary>
/// Puts the stage up while a garage screen is on show and turns its deck with the vehicle, at the menu's own
/// turn rate, so the vehicle never slides on it.
/// </summary>
public sealed class GarageStageShow : Behaviour
{
    public SceneObject? stage;
    public Transform? deck;

    protected override void OnFrame()
    {
        var menu = MenuManager.instance;
        if (menu == null || stage == null) return;
        bool garage = menu.menuState is MenuManager.MenuState.Garage or MenuManager.MenuState.Customization;
        if (stage.ActiveSelf != garage) stage.SetActive(garage);
        if (garage && deck != null && menu.shouldRotateVehicle)
            deck.Rotate(new Vector3(0f, menu.rotateSpeed * GameTime.DeltaTime, 0f));
    }
}
