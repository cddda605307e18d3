/*
 * Checks how a wheel finds the surface it touches and what it does when it slips on it. The
 * detection tests put a lone wheel over a terrain or a mesh, run two frames and read
 * currentTexture. The skid tests take a wheel from HandDriven, assign wheelHit themselves and call
 * EmitSkidParticles or SimpleSkid directly, so slip and contact are exact. The last test drives a
 * whole quad to see the same effects arise from physics.
 */
using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Game.Tests.Vehicles;

public class WheelsTests
{
    /// <summary>
    /// None of these belongs to the surface type made by AddSurfaceEffects, so Third can also serve
    /// as an unknown surface.
    /// </summary>
    static readonly Texture First = Texture.Solid(new Color32(255, 0, 0), "First");
    static readonly Texture Second = Texture.Solid(new Color32(0, 255, 0), "Second");
    static readonly Texture Third = Texture.Solid(new Color32(0, 0, 255), "Third");

    /// <summary>A flat two-layer terrain (grass, dirt) with the same weights everywhere.</summary>
    static void TwoLayerTerrain(float grass, float dirt)
    {
        var data = new TerrainData(17, 17, new Vector3(200f, 20f, 200f));
        const int map = 4;
        var weights = new float[map * map * 2];
        // Each cell holds its grass weight at 2i and its dirt weight at 2i + 1. Equal cells make
        // the result independent of where the wheel stands.
        for (int i = 0; i < map * map; i++) { weights[2 * i] = grass; weights[2 * i + 1] = dirt; }
        data.SetLayers(new[] { new TerrainLayer(DrivingScene.Grass, Vector2.One), new TerrainLayer(DrivingScene.Dirt, Vector2.One) },
            map, map, weights);
        var ground = new SceneObject("Terrain") { Layer = GameLayers.Ground };
        ground.Transform.Position = new Vector3(-100f, 0f, -100f);
        ground.AddComponent<Terrain>().Data = data;
        ground.AddComponent<TerrainCollider>();
    }

    /// <summary>A wheel with effects but no vehicle, hanging at <paramref name="position"/>.</summary>
    static Wheels LoneWheel(Vector3 position, Wheels.MeshSurfaceDetection detection = Wheels.MeshSurfaceDetection.SingleMaterial)
    {
        var o = new SceneObject("Wheel");
        o.Transform.Position = position;
        var wheel = o.AddComponent<WheelCollider>();
        // Callers place the wheel at a height of 0.35, so its lowest point is 0.05 m above ground
        // at height 0.
        wheel.Radius = 0.3f;
        var effects = o.AddComponent<Wheels>();
        effects.meshSurfaceDetection = detection;
        effects.skidAudioSource = o.AddComponent<AudioSource>();
        return effects;
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0)]  // a tie goes to the lower layer
    [InlineData(0.3f, 0.7f, 1)]
    [InlineData(0.7f, 0.3f, 0)]
    [InlineData(0f, 0f, 0)]
    public void The_heaviest_terrain_layer_under_the_wheel_is_its_surface(float grass, float dirt, int layer)
    {
        var host = DrivingScene.Fresh();
        TwoLayerTerrain(grass, dirt);
        var wheel = LoneWheel(new Vector3(3f, 0.35f, 7f));
        host.RunFrames(2, DrivingScene.Step);

        // The same layer index must pick the texture in splatPrototypes and the one stored as
        // currentTexture. With both weights at zero the answer is still layer 0, not an error.
        Assert.Equal(layer, wheel.GetTerrainTexture(wheel.Transform.Position));
        Assert.Equal(new[] { grass, dirt }, wheel.GetTextureMix(wheel.Transform.Position));
        Assert.Same(layer == 0 ? DrivingScene.Grass : DrivingScene.Dirt, wheel.currentTexture);
        Assert.Same(layer == 0 ? DrivingScene.Grass : DrivingScene.Dirt, wheel.splatPrototypes![layer].Texture);
    }

    /// <summary>
    /// A strip of 11 one-metre quads along +x (22 triangles, two per quad, numbered in order) split into
    /// sub-meshes of 10, 5 and 7 triangles, each with its own material and texture.
    /// </summary>
    static void ThreeMaterialStrip()
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int q = 0; q < 11; q++)
        {
            int v = vertices.Count;
            vertices.Add(new Vector3(q, 0, 0));
            vertices.Add(new Vector3(q, 0, 1));
            vertices.Add(new Vector3(q + 1, 0, 1));
            vertices.Add(new Vector3(q + 1, 0, 0));
            // Quad q owns triangles 2q and 2q + 1. The first covers the half where z is greater
            // than the distance into the quad, the second the other half. The point (6.25, 0.75)
            // is 0.25 into quad 6, so it hits triangle 12; (7.75, 0.25) hits triangle 15.
            triangles.AddRange(new[] { v, v + 1, v + 2, v, v + 2, v + 3 });
        }
        // Converts triangles to indices, three for each: Slice(10, 5) takes the 15 indices from 30
        // to 44.
        int[] Slice(int firstTriangle, int count) => triangles.GetRange(firstTriangle * 3, count * 3).ToArray();
        // The cut at triangle 15 runs through quad 7, whose triangle 14 is in the second part and
        // 15 in the third. A lookup that is off by one triangle picks the wrong material there.
        var parts = new[] { Slice(0, 10), Slice(10, 5), Slice(15, 7) };

        var strip = new SceneObject("Strip");
        var mesh = new Mesh("Strip");
        mesh.SetVertices(vertices.ToArray());
        for (int i = 0; i < parts.Length; i++) mesh.SetTriangles(parts[i], i);
        strip.AddComponent<MeshFilter>().SharedMesh = mesh;
        strip.AddComponent<MeshRenderer>().SharedMaterials = new[]
        {
            new Material("Diffuse", Color.White, First), new Material("Diffuse", Color.White, Second), new Material("Diffuse", Color.White, Third),
        };
        // The collision mesh uses the same vertices and parts as the rendered mesh, so a touched
        // triangle's number leads to the right sub-mesh.
        strip.AddComponent<MeshCollider>().Mesh = new CollisionMesh(vertices.ToArray(), parts);
    }

    /// <summary>
    /// The second and fourth rows touch the same spot and differ only in detection mode:
    /// SingleMaterial reports the first material wherever the wheel stands.
    /// </summary>
    [Theory]
    [InlineData(6.25f, 0.75f, Wheels.MeshSurfaceDetection.MultipleMaterial, "Second")] // triangle 12
    [InlineData(7.75f, 0.25f, Wheels.MeshSurfaceDetection.MultipleMaterial, "Third")]  // triangle 15
    [InlineData(0.25f, 0.75f, Wheels.MeshSurfaceDetection.MultipleMaterial, "First")]  // triangle 0
    [InlineData(7.75f, 0.25f, Wheels.MeshSurfaceDetection.SingleMaterial, "First")]
    public void On_a_mesh_the_texture_comes_from_the_material_of_the_touched_sub_mesh(float x, float z,
        Wheels.MeshSurfaceDetection detection, string texture)
    {
        var host = DrivingScene.Fresh();
        ThreeMaterialStrip();
        var wheel = LoneWheel(new Vector3(x, 0.35f, z), detection);
        host.RunFrames(2, DrivingScene.Step);
        Assert.Equal(texture, wheel.currentTexture?.Name);
        if (detection == Wheels.MeshSurfaceDetection.MultipleMaterial) Assert.Equal(texture, wheel.GetSurfaceTexture()?.Name);
    }

    [Fact]
    public void Off_any_surface_the_wheel_keeps_the_last_one()
    {
        var host = DrivingScene.Fresh();
        ThreeMaterialStrip();
        var wheel = LoneWheel(new Vector3(7.75f, 0.35f, 0.25f), Wheels.MeshSurfaceDetection.MultipleMaterial);
        host.RunFrames(2, DrivingScene.Step);
        // Lifts the wheel out of reach of the strip. GetSurfaceTexture then returns null, and that
        // null must not replace the remembered texture.
        wheel.Transform.Position = new Vector3(7.75f, 5f, 0.25f);
        host.RunFrames(2, DrivingScene.Step);
        Assert.Same(Third, wheel.currentTexture);
        Assert.Null(wheel.GetSurfaceTexture());
    }

    /// <summary>A wheel with one dirt surface type on bare ground, set up but driven by hand.</summary>
    static (HeadlessHost host, Wheels wheel, Skidmark marks) HandDriven(bool surfaceMode)
    {
        var host = DrivingScene.Fresh();
        var marks = DrivingScene.Skidmarks();
        var o = new SceneObject("Wheel");
        // There is no ground in this scene and the wheel hangs in the air, so the only contact is
        // the one a test assigns.
        o.Transform.Position = new Vector3(0, 5, 0);
        o.AddComponent<WheelCollider>();
        var wheel = DrivingScene.AddSurfaceEffects(o, 0.25f, 0.5f);
        wheel.useSurfaceDetection = surfaceMode;
        // The wheel's own particle and limits repeat those of its dirt surface type, so the same
        // slip counts as a skid in both modes.
        wheel._skidObject = Resources.LoadTemplate(Quadbike.DustPath);
        wheel.sidewaySlipLimit = 0.25f;
        wheel.forwardSlipLimit = 0.5f;
        // Start-up has to run before the two assignments below, because a frame in the air could
        // fade the volume.
        host.RunFrames(1, DrivingScene.Step);
        wheel.currentTexture = DrivingScene.Dirt;
        wheel.skidAudioSource!.Volume = 0.5f;
        return (host, wheel, marks);
    }

    /// <summary>
    /// The upward normal marks the wheel as grounded; a default WheelHit has a zero normal and
    /// counts as airborne. Different x values keep successive marks apart.
    /// </summary>
    static WheelHit Contact(float sideways, float forward, float x = 0) => new()
    {
        Point = new Vector3(x, 0, 0), Normal = Vector3.UnitY, SidewaysSlip = sideways, ForwardSlip = forward,
    };

    /// <summary>
    /// In surface mode the expected volume is the sum of both slip sizes plus 0.5: 0.3 + 0.1 + 0.5
    /// = 0.9. The second row would reach 0.1 + 0.6 + 0.5 = 1.2 and is capped at 1.
    /// </summary>
    [Theory]
    [InlineData(true, 0.3f, 0.1f, true, 0.9f)]
    [InlineData(true, -0.1f, -0.6f, true, 1f)]   // past the forward limit; volume held at 1
    [InlineData(true, 0.1f, 0.1f, false, 0.5f)]  // below both limits: fades from 0.5
    [InlineData(false, 0.3f, 0.1f, true, 0.4f)]  // the simple mode plays the bare slip
    [InlineData(false, 0.1f, 0.2f, false, 0.5f)]
    public void The_skid_sound_follows_the_slip(bool surfaceMode, float sideways, float forward, bool skids, float volume)
    {
        var (_, wheel, marks) = HandDriven(surfaceMode);
        wheel.wheelHit = Contact(sideways, forward);
        if (surfaceMode) wheel.EmitSkidParticles();
        else wheel.SimpleSkid();
        // A call without a skid lowers the volume by one frame's time, here from 0.5 to 0.48.
        float fade = skids ? 0f : GameTime.DeltaTime;
        Assert.Equal(volume - fade, wheel.skidAudioSource!.Volume, 4);
        Assert.Equal(skids, DustOf(wheel).Emitting);
        // lastSkid is the index of the wheel's latest mark section, and -1 means no strip is open.
        // The first section has index 0 and raises markIndex to 1.
        Assert.Equal(skids ? 0 : -1, wheel.lastSkid);
        Assert.Equal(skids ? 1 : 0, marks.markIndex);
    }

    /// <summary>
    /// Finds the copy of the dust template that the wheel made under itself. It fails if called
    /// before that copy exists.
    /// </summary>
    static ParticleEmitter DustOf(Wheels wheel) =>
        wheel.Transform.Find("DirtDust(Clone)")!.SceneObject.GetComponent<ParticleEmitter>()!;

    [Fact]
    public void A_wheel_in_the_air_stops_skidding_and_starts_a_new_strip_next_time()
    {
        var (_, wheel, marks) = HandDriven(true);
        wheel.wheelHit = Contact(0.5f, 0f, 0f);
        wheel.EmitSkidParticles();
        wheel.wheelHit = Contact(0.5f, 0f, 2f);
        wheel.EmitSkidParticles();
        Assert.Equal(1, wheel.lastSkid);

        wheel.wheelHit = default; // airborne: zero normal, no slip
        wheel.EmitSkidParticles();
        Assert.Equal(-1, wheel.lastSkid);
        Assert.False(DustOf(wheel).Emitting);
        Assert.Same(DrivingScene.Dirt, wheel.currentTexture);

        wheel.wheelHit = Contact(0.5f, 0f, 10f);
        wheel.EmitSkidParticles();
        // Sections 0 and 1 came before the jump. Section 2 has no predecessor, so no mark is drawn
        // across the gap from x = 2 to x = 10.
        Assert.Equal(-1, marks.skidmarks[2].LastIndex);
    }

    [Fact]
    public void An_unknown_surface_shows_nothing_and_keeps_the_sound_and_the_strip()
    {
        var (_, wheel, marks) = HandDriven(true);
        wheel.wheelHit = Contact(0.5f, 0f);
        wheel.EmitSkidParticles();
        wheel.currentTexture = Third;
        wheel.wheelHit = Contact(0.5f, 0f, 3f);
        float volume = wheel.skidAudioSource!.Volume;
        wheel.EmitSkidParticles();
        Assert.False(DustOf(wheel).Emitting);
        Assert.Equal(volume, wheel.skidAudioSource.Volume);
        // In the air lastSkid would return to -1 and the sound would fade. Here only the dust
        // stops, and no section is added although the contact moved 3 m.
        Assert.Equal(0, wheel.lastSkid);
        Assert.Equal(1, marks.markIndex);
    }

    [Fact]
    public void Without_a_skid_mark_mesh_or_a_sound_source_the_wheel_still_shows_dust()
    {
        var host = DrivingScene.Fresh();
        var o = new SceneObject("Wheel");
        o.AddComponent<WheelCollider>();
        var wheel = DrivingScene.AddSurfaceEffects(o, 0.25f, 0.5f);
        SceneObject.Destroy(wheel.skidAudioSource!);
        // Cleared as well as destroyed, so the wheel holds no reference to the dead source. The
        // scene also never calls Skidmarks, which leaves wheel.skidmarks null.
        wheel.skidAudioSource = null;
        host.RunFrames(2, DrivingScene.Step);
        wheel.currentTexture = DrivingScene.Dirt;
        wheel.wheelHit = Contact(0.5f, 0f);
        wheel.EmitSkidParticles();
        Assert.Null(wheel.skidmarks);
        Assert.True(DustOf(wheel).Emitting);
        Assert.Equal(0, host.Engine.HookExceptions);
    }

    [Fact]
    public void A_hard_turn_on_dirt_raises_dust_and_lays_marks()
    {
        var host = DrivingScene.Fresh();
        DrivingScene.FlatDirt();
        var marks = DrivingScene.Skidmarks();
        var quad = DrivingScene.SpawnQuad(new Vector3(0, 0.6f, -300));
        host.RunSeconds(1, DrivingScene.Step);
        quad.controllable = true;
        quad.motorInput = 1;
        host.RunSeconds(8, DrivingScene.Step);
        // Eight seconds of straight acceleration must leave no marks, so those counted later come
        // from the turn.
        Assert.Equal(0, marks.markIndex);

        quad.steerInput = 1;
        int dusty = 0;
        for (int i = 0; i < 60; i++)
        {
            host.RunFrames(1, DrivingScene.Step);
            // Counts frames, not wheels: the loop stops at the first dusty wheel, so dusty cannot
            // exceed 60.
            foreach (var w in quad.GetComponentsInChildrenList<Wheels>()) if (DustOf(w).Emitting) { dusty++; break; }
        }
        Assert.True(dusty > 20, $"dust in only {dusty} of 60 frames");
        Assert.True(marks.markIndex > 10, $"only {marks.markIndex} mark sections");
        Assert.True(marks.Uploads > 5);
        Assert.Same(DrivingScene.Dirt, quad.FL_WheelCollider!.GetComponent<Wheels>()!.currentTexture);
    }
}

static class ComponentListExtensions
{
    /// <summary>
    /// Wraps the call that fills a caller's list, so the result can be used directly in a foreach.
    /// It allocates a new list each time.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this Component c) where T : class
    {
        var list = new List<T>();
        c.GetComponentsInChildren(list);
        return list;
    }
}
