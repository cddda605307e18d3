/*
 * Checks who owns a renderer's material, how a shader name sets lighting and blending, and when a
 * renderer counts as part of the world. Reading Material gives the renderer a copy of its own,
 * while SharedMaterial reads the current one without copying, so the order of reads matters in
 * these tests. The Renderer helper assigns through SharedMaterial, which leaves several renderers
 * on one material until a test asks for a copy.
 */
using System.Numerics;

namespace Gritline.Platform.Tests;

public class MaterialAndRendererTests
{
    static MeshRenderer Renderer(string name, Material shared)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(Vector3.One);
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        return r;
    }

    /// <summary>
    /// Each string must match a case label in the test below exactly, because the switch has no
    /// default: an unmatched name would run no assertions and still pass.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "own copy on first ask, same copy after",
        "shared material and other renderers untouched",
        "a copied object gets its own copy too",
        "setting the material assigns it as the renderer's own",
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_renderer_asked_for_its_material_gets_its_own_copy(string rule)
    {
        World.Fresh();
        var body = new Material("Diffuse", Color.Red, name: "Body");
        var player = Renderer("player", body);
        var ghost = Renderer("ghost", body);
        switch (rule)
        {
            case "own copy on first ask, same copy after":
                var own = ghost.Material;
                Assert.NotSame(body, own);
                Assert.Same(own, ghost.Material);
                // After the first ask the copy also replaces the shared material on this renderer,
                // so both properties return the same object.
                Assert.Same(own, ghost.SharedMaterial);
                Assert.Equal("Body (Instance)", own.Name);
                Assert.Equal(Color.Red, own.Color);
                break;
            case "shared material and other renderers untouched":
                // This read makes the copy and the next one returns it again, so shader and colour
                // land on the same material. Body keeps its alpha of 1.
                ghost.Material.Shader = "Transparent/Diffuse";
                ghost.Material.Color = Color.Red.WithAlpha(0.3f);
                Assert.Equal("Diffuse", body.Shader);
                Assert.Equal(1f, body.Color.A);
                Assert.Same(body, player.SharedMaterial);
                Assert.True(ghost.Material.IsTransparent);
                Assert.False(player.SharedMaterial!.IsTransparent);
                break;
            case "a copied object gets its own copy too":
                // The player takes its own copy before being cloned, so the clone starts out
                // pointing at a material another renderer owns.
                var originalOwn = player.Material;
                var clone = SceneObject.Instantiate(player.SceneObject).GetComponent<MeshRenderer>()!;
                // This must come before clone.Material is read, since that read swaps in a new
                // copy. Ownership is not carried over by cloning; otherwise the blue would show on
                // the player too.
                Assert.Same(originalOwn, clone.SharedMaterial);
                clone.Material.Color = Color.Blue;
                Assert.NotSame(originalOwn, clone.Material);
                Assert.Equal(Color.Red, originalOwn.Color);
                break;
            case "setting the material assigns it as the renderer's own":
                var see = new Material("Transparent/Diffuse", Color.White, name: "See-through");
                // Assigning makes no copy: the later read returns the very object that was set.
                ghost.Material = see;
                Assert.Same(see, ghost.Material);
                Assert.Same(body, player.SharedMaterial);
                break;
        }
    }

    [Fact]
    public void Each_sub_mesh_draws_with_the_material_of_its_index_and_extra_ones_reuse_the_last()
    {
        World.Fresh();
        var a = new Material(name: "a");
        var b = new Material(name: "b");
        var r = Renderer("two", a);
        r.SharedMaterials = [a, b];
        Assert.Same(a, r.MaterialForSubMesh(0));
        Assert.Same(b, r.MaterialForSubMesh(1));
        // Index 5 is past the end of a two-entry list, so it falls back to the last entry, b.
        Assert.Same(b, r.MaterialForSubMesh(5));
        // Copies are made per slot: asking for slot 1 leaves slot 0 on the shared a.
        Assert.NotSame(b, r.OwnMaterial(1));
        Assert.Same(a, r.GetSharedMaterial(0));
    }

    [Theory]
    [InlineData("Diffuse", true, BlendMode.Opaque)]
    [InlineData("Transparent/Diffuse", true, BlendMode.AlphaBlend)]
    [InlineData("Unlit/Color", false, BlendMode.Opaque)]
    [InlineData("Particles/Additive", false, BlendMode.Additive)]
    public void Shader_names_decide_lighting_and_blending(string shader, bool lit, BlendMode blend)
    {
        var m = new Material { Shader = shader };
        Assert.Equal(lit, m.Info.Lit);
        Assert.Equal(blend, m.Info.Blend);
        // Anything not opaque counts as transparent, so additive particles do as well as
        // alpha-blended surfaces.
        Assert.Equal(blend != BlendMode.Opaque, m.IsTransparent);
    }

    [Fact]
    public void An_unknown_shader_is_logged_once_and_drawn_as_diffuse()
    {
        // Capture has to start before the first material is made, or its warning could be missed.
        using var log = Log.Capture();
        var m = new Material { Shader = "Custom/Sparkle" };
        _ = new Material { Shader = "Custom/Sparkle" };
        // The material keeps the name it was given; only the resolved Info falls back to lit and
        // opaque.
        Assert.Equal("Custom/Sparkle", m.Shader);
        Assert.True(m.Info.Lit);
        Assert.Equal(BlendMode.Opaque, m.Info.Blend);
        Assert.Equal(1, log.Count(LogLevel.Warning, "Custom/Sparkle"));
    }

    [Fact]
    public void Renderers_join_the_world_while_enabled_and_active()
    {
        var host = World.Fresh();
        var r = Renderer("box", new Material());
        var graphics = host.Engine.GetModule<GraphicsWorld>()!;
        Assert.Equal(1, graphics.RendererCount);
        r.Enabled = false;
        Assert.Equal(0, graphics.RendererCount);
        r.Enabled = true;
        // The renderer itself stays enabled here, so the drop to 0 comes from the inactive object
        // alone.
        r.SceneObject.SetActive(false);
        Assert.Equal(0, graphics.RendererCount);
        // The object is made active again so that the final 0 is caused by destroying it, not by
        // its being inactive. The count is read only after a frame has run, so the test does not
        // demand that Destroy acts at once.
        r.SceneObject.SetActive(true);
        SceneObject.Destroy(r.SceneObject);
        host.RunFrames(1);
        Assert.Equal(0, graphics.RendererCount);
    }
}
