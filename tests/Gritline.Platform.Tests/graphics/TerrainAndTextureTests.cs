/*
 * Checks how TerrainRenderer turns a height grid into chunks of meshes at several levels of
 * detail, groups their triangles by the layers painted on them, and shares or replaces the surface
 * it draws; one test covers Texture alone. Scene objects are made only after World.Fresh. Reading
 * Chunks, HeightAt or ControlTexture after a change must give the new state, and the tests rely on
 * that instead of running frames. Regions makes layer weights, Shape turns chunks into comparable
 * text, and Barycentric finds the drawn triangle under a point.
 */
using System.Numerics;

namespace Gritline.Platform.Tests;

public class TerrainAndTextureTests
{
    /// <summary>
    /// Builds a square terrain from a function of sample indices, not metres. Samples are stored
    /// row by row with x running fastest, and heights are fractions of size.Y. The samples span the
    /// whole size, so 257 of them over 512 m make 256 cells of 2 m.
    /// </summary>
    static TerrainRenderer Terrain(int resolution, Func<int, int, float> height, Vector3 size)
    {
        var heights = new float[resolution * resolution];
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++) heights[z * resolution + x] = height(x, z);
        var t = new SceneObject("terrain").AddComponent<TerrainRenderer>();
        t.SetHeights(heights, resolution, size);
        return t;
    }

    [Fact]
    public void A_large_terrain_is_cut_into_chunks_that_fit_16_bit_indices_and_cover_it_all()
    {
        World.Fresh();
        var t = Terrain(257, (x, z) => (x + z) / 512f, new Vector3(512, 20, 512));
        // 256 cells a side at 32 cells a chunk give 8 × 8 = 64 chunks.
        Assert.Equal(64, t.Chunks.Count);
        int triangles = 0;
        // Both start beyond any real value, so the first chunk's bounds replace them.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in t.Chunks)
        {
            foreach (var level in c.Levels)
            {
                // A 16-bit index reaches 65535, which is enough for 65536 vertices.
                Assert.True(level.VertexCount <= 65536);
                Assert.Null(level.Validate());
            }
            var finest = c.Levels[0];
            // Only the finest levels are added up: 131072 triangles of ground and 32768 of skirt,
            // as each chunk has 4 × 32 = 128 edge segments.
            triangles += finest.TriangleCount;
            min = Vector3.Min(min, c.Bounds.Min);
            max = Vector3.Max(max, c.Bounds.Max);
        }
        // 32 × 32 cells a chunk, plus a skirt of four triangles per edge segment.
        Assert.Equal(256 * 256 * 2 + 64 * 128 * 4, triangles);
        // The heights run from 0 to (256 + 256) / 512 = 1, times 20 m. A lowest y of exactly 0
        // also means that the bounds leave out the skirt, which hangs below the ground.
        Assert.Equal(Vector3.Zero, min);
        Assert.Equal(new Vector3(512, 20, 512), max);
    }

    [Fact]
    public void Each_level_of_detail_keeps_a_quarter_of_the_triangles_and_far_or_small_chunks_use_coarse_ones()
    {
        World.Fresh();
        var t = Terrain(65, (x, z) => MathF.Sin(x * 0.3f) * 0.5f + 0.5f, new Vector3(128, 10, 128));
        var chunk = t.Chunks[0];
        // The levels have 32, 16, 8 and 4 cells a side.
        Assert.Equal(4, chunk.Levels.Count);
        for (int l = 1; l < chunk.Levels.Count; l++)
        {
            // The limit is a half and not a quarter because of the skirt: the ground falls from
            // 2048 triangles to 512, while the edge segments that carry the skirt only halve.
            Assert.True(chunk.Levels[l].TriangleCount < chunk.Levels[l - 1].TriangleCount / 2,
                $"level {l} has {chunk.Levels[l].TriangleCount} triangles, level {l - 1} {chunk.Levels[l - 1].TriangleCount}");
            Assert.Null(chunk.Levels[l].Validate());
        }
        Assert.Equal(2f, chunk.CellSize, 4);
        // Cells of 2 m: drawn at 40 px per metre they look 80 px big (finest level); at 1 px per metre a
        // cell of the coarsest level (16 m) still looks only 16 px.
        Assert.Equal(0, chunk.LevelFor(40f, 14f));
        // At 3 px per metre the cells of the four levels look 6, 12, 24 and 48 px big, so level 1
        // is the coarsest one still within 14 px.
        Assert.Equal(1, chunk.LevelFor(3f, 14f));
        // At 0.5 px per metre even the 16 m cells look only 8 px big, so the coarsest level will
        // do.
        Assert.Equal(3, chunk.LevelFor(0.5f, 14f));
        // Distance is measured to the box and not to its centre: zero inside, and 10 when stepping
        // 10 m out from a corner along x.
        Assert.Equal(0f, chunk.DistanceTo(chunk.Bounds.Center));
        Assert.Equal(10f, chunk.DistanceTo(chunk.Bounds.Max + new Vector3(10, 0, 0)), 4);
    }

    [Fact]
    public void Every_level_follows_the_same_ground_at_its_own_samples()
    {
        World.Fresh();
        // 33 samples make a single chunk of 32 cells, 2 m each. The modulo makes neighbouring
        // heights jump, so a level that smoothed or shifted its samples would miss the ground.
        var t = Terrain(33, (x, z) => (x * 3 + z * 5) % 7 / 6f, new Vector3(64, 8, 64));
        var chunk = t.Chunks[0];
        for (int l = 0; l < chunk.Levels.Count; l++)
        {
            // Each level doubles the cell size, so a side has 33, 17, 9 and then 5 vertices.
            int side = 32 / (1 << l) + 1;
            var v = chunk.Levels[l].Vertices;
            Assert.True(v.Length > side * side, "a skirt follows the surface's vertices");
            // The surface vertices come first, row by row; the skirt's hang below them.
            for (int i = 0; i < side * side; i++)
                Assert.Equal(t.HeightAt(v[i].X, v[i].Z), v[i].Y, 3);
            // A skirt hides the cracks between neighbouring chunks drawn at different levels, so
            // each of its vertices must hang more than 0.4 m below the ground at the same x and z.
            for (int i = side * side; i < v.Length; i++)
                Assert.True(v[i].Y < t.HeightAt(v[i].X, v[i].Z) - 0.4f, "skirt vertex not below the ground");
        }
    }

    /// <summary>
    /// With 2 m cells the two swapped points fall in cells (1, 3) and (3, 1). The points (0, 0) and
    /// (16, 16) are the outer corners, where the lookup must not step past the last sample.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3.3f, 7.9f)]
    [InlineData(7.9f, 3.3f)]
    [InlineData(16f, 16f)]
    public void Height_lookup_lies_on_the_drawn_surface(float x, float z)
    {
        World.Fresh();
        var t = Terrain(9, (i, j) => ((i * 7 + j * 3) % 5) / 4f, new Vector3(16, 4, 16));
        float h = t.HeightAt(x, z);
        // Find the drawn triangle under (x, z) and interpolate its corners.
        var mesh = t.Chunks[0].Levels[0];
        var v = mesh.Vertices;
        var idx = mesh.GetTriangles(0);
        bool found = false;
        for (int k = 0; k < idx.Length && !found; k += 3)
        {
            var a = v[idx[k]]; var b = v[idx[k + 1]]; var c = v[idx[k + 2]];
            if (!Barycentric(new Vector2(x, z), a, b, c, out var w)) continue;
            // The corner heights, weighted by the point's place in the triangle, give the height
            // of the drawn plane there.
            Assert.Equal(a.Y * w.X + b.Y * w.Y + c.Y * w.Z, h, 3);
            found = true;
        }
        // Without this the test would pass when no triangle held the point and nothing had been
        // compared.
        Assert.True(found);
    }

    [Fact]
    public void Weights_become_a_normalised_control_texture_and_bad_input_is_refused()
    {
        World.Fresh();
        var t = Terrain(3, (_, _) => 0f, new Vector3(10, 1, 10));
        // 2 × 2 cells of two layers: pure first, pure second, an even mix, and nothing at all.
        t.SetWeights([1, 0, 0, 1, 2, 2, 0, 0], 2, 2);
        // Cells run along x first, so the third pair of weights lands at (0, 1).
        var c = t.ControlTexture!;
        Assert.Equal(new Color32(255, 0, 0, 0), c.GetPixel(0, 0));
        Assert.Equal(new Color32(0, 255, 0, 0), c.GetPixel(1, 0));
        // Weights of 2 and 2 are divided by their sum: 0.5 each, or 127.5 of 255, which rounds to
        // 128.
        Assert.Equal(new Color32(128, 128, 0, 0), c.GetPixel(0, 1));
        // Weights that add up to zero have no sum to divide by, so the first layer gets the whole
        // cell.
        Assert.Equal(new Color32(255, 0, 0, 0), c.GetPixel(1, 1));

        using var log = Log.Capture();
        // 2 × 2 cells of two layers need eight values. With two, the call logs a message and
        // leaves the earlier texture in place.
        t.SetWeights([1, 0], 2, 2);
        Assert.True(log.Contains("weights ignored"));
        Assert.Same(c, t.ControlTexture);
    }

    /// <summary>
    /// Weights of four layers over a 64 × 64 map: layer 0 on the left, layer 2 on the right, a blended band
    /// between, and (when <paramref name="speckled"/>) scattered dots of layers 1 and 3 to make many layer sets.
    /// </summary>
    static float[] Regions(bool speckled)
    {
        var w = new float[64 * 64 * 4];
        for (int z = 0; z < 64; z++)
            for (int x = 0; x < 64; x++)
            {
                int i = (z * 64 + x) * 4;
                // The right-hand share is 0 up to x = 28, an even half at x = 32 and 1 from x = 36
                // on.
                float right = Math.Clamp((x - 28) / 8f, 0f, 1f);
                w[i] = 1f - right;
                w[i + 2] = right;
                // The remainder adds 0 or 2 to the index, so a dot goes to layer 1 where x + z is
                // even and to layer 3 where it is odd. Such a cell adds up to 1.5 until it is
                // normalised.
                if (speckled && (x * 7 + z * 13) % 29 == 0) w[i + 1 + (x + z) % 2 * 2] += 0.5f;
            }
        return w;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Triangles_are_grouped_by_the_layers_that_show_on_them_and_no_layer_under_a_triangle_is_left_out(bool speckled)
    {
        World.Fresh();
        var t = Terrain(65, (x, z) => 0f, new Vector3(64, 4, 64));
        // Taken before there are weights: grouping may spread the triangles over sub-meshes but
        // must not add or lose any at the finest level.
        int before = t.Chunks[0].Levels[0].TriangleCount;
        t.SetWeights(Regions(speckled), 64, 4);
        var control = t.ControlTexture!;
        foreach (var chunk in t.Chunks)
            for (int l = 0; l < chunk.Levels.Count; l++)
            {
                var mesh = chunk.Levels[l];
                Assert.InRange(mesh.SubMeshCount, 1, 4);
                // The earlier count binds level 0 only; the other levels may have any number.
                Assert.Equal(l == 0 ? before : mesh.TriangleCount, mesh.TriangleCount);
                for (int s = 0; s < mesh.SubMeshCount; s++)
                {
                    int mask = chunk.LayerMaskOf(l, s);
                    var idx = mesh.GetTriangles(s);
                    for (int k = 0; k < idx.Length; k++)
                    {
                        // The control texel under each corner shows only layers of the group's set.
                        var uv = mesh.Uv[idx[k]];
                        // A corner on the far edge has a uv of 1, which would give texel 64, so
                        // the index is clamped to 63.
                        var p = control.GetPixel(Math.Clamp((int)(uv.X * 64), 0, 63), Math.Clamp((int)(uv.Y * 64), 0, 63));
                        // Red, green, blue and alpha become the bits 1, 2, 4 and 8, the same
                        // numbering as the group's mask. Values of 2 or less count as not showing.
                        int shown = (p.R > 2 ? 1 : 0) | (p.G > 2 ? 2 : 0) | (p.B > 2 ? 4 : 0) | (p.A > 2 ? 8 : 0);
                        // Only a missing layer fails; the mask may hold more than the corner
                        // shows. Shown 5 against mask 4 leaves 1, so layer 0 would be missing.
                        Assert.True((shown & ~mask) == 0, $"level {l}: a corner shows layers {shown} but its group samples {mask}");
                    }
                }
            }
        if (!speckled)
        {
            // Plain halves: the left samples layer 0 alone, the right layer 2 alone, the band between both.
            var masks = t.Chunks.SelectMany(c => Enumerable.Range(0, c.Levels[0].SubMeshCount).Select(s => c.LayerMaskOf(0, s))).ToHashSet();
            // Bit 1 is layer 0 and bit 4 is layer 2, so the blended band has 1 | 4 = 5.
            Assert.Equal(new HashSet<int> { 1, 4, 5 }, masks);
        }
    }

    /// <summary>
    /// Boils each level down to its vertex count, its middle vertex and each group's layer mask
    /// with its index count. Two terrains cut alike give the same text, and different weights show
    /// up in the masks and counts.
    /// </summary>
    static string Shape(IReadOnlyList<TerrainChunk> chunks)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var c in chunks)
            for (int l = 0; l < c.Levels.Count; l++)
            {
                var mesh = c.Levels[l];
                sb.Append(mesh.VertexCount).Append(' ').Append(mesh.Vertices[mesh.VertexCount / 2]).Append(' ');
                for (int s = 0; s < mesh.SubMeshCount; s++) sb.Append(c.LayerMaskOf(l, s)).Append(':').Append(mesh.GetIndexCount(s)).Append(' ');
                sb.Append('|');
            }
        return sb.ToString();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Chunks_cut_ahead_on_another_core_are_the_ones_a_draw_would_cut_and_later_weights_are_not_lost(bool weightsChangeAfter)
    {
        World.Fresh();
        var ahead = Terrain(65, (x, z) => MathF.Sin(x * 0.2f) * 0.3f + z / 130f, new Vector3(64, 4, 64));
        var now = Terrain(65, (x, z) => MathF.Sin(x * 0.2f) * 0.3f + z / 130f, new Vector3(64, 4, 64));
        ahead.SetWeights(Regions(speckled: false), 64, 4);
        now.SetWeights(Regions(speckled: false), 64, 4);
        // One terrain starts cutting here, the other only when its Chunks are read at the end;
        // both must come out the same.
        ahead.PrepareChunks();
        if (weightsChangeAfter)
        {
            // The cut under way is of the old weights: the next draw must not show it.
            ahead.SetWeights(Regions(speckled: true), 64, 4);
            now.SetWeights(Regions(speckled: true), 64, 4);
        }
        Assert.Equal(Shape(now.Chunks), Shape(ahead.Chunks));
    }

    [Fact]
    public void Renderers_of_one_surface_share_its_pieces_and_new_weights_on_one_leave_the_other_as_it_was()
    {
        World.Fresh();
        var heights = new float[65 * 65];
        // The remainder is the x sample, so the ground rises evenly from 0 to 1 along x, as the
        // separately built terrain below does.
        for (int i = 0; i < heights.Length; i++) heights[i] = (i % 65) / 64f;
        var surface = new TerrainSurface("ground", heights, 65, 65, new Vector3(64, 4, 64), Regions(speckled: false), 64, 64, 4);
        var a = new SceneObject("a").AddComponent<TerrainRenderer>();
        var b = new SceneObject("b").AddComponent<TerrainRenderer>();
        a.SetSurface(surface);
        b.SetSurface(surface);
        var alone = Terrain(65, (x, z) => x / 64f, new Vector3(64, 4, 64));
        alone.SetWeights(Regions(speckled: false), 64, 4);

        // The same mesh object, not an equal one: renderers of one surface hold its pieces in
        // common.
        Assert.Same(a.Chunks[0].Levels[0], b.Chunks[0].Levels[0]);
        Assert.Equal(Shape(alone.Chunks), Shape(a.Chunks));
        Assert.Equal(alone.HeightAt(31.3f, 7.7f), b.HeightAt(31.3f, 7.7f), 4);

        var shared = surface.Control!.GetPixel(63, 0);
        // New weights give this renderer a control texture of its own; the surface keeps its
        // texture, and the other renderer goes on using it.
        a.SetWeights(Regions(speckled: true), 64, 4);
        Assert.NotSame(surface.Control, a.ControlTexture);
        Assert.Equal(shared, b.ControlTexture!.GetPixel(63, 0));
        Assert.Same(surface.Control, b.ControlTexture);
    }

    [Fact]
    public void Without_weights_the_whole_ground_is_one_group_of_the_first_layer()
    {
        World.Fresh();
        var t = Terrain(33, (x, z) => 0f, new Vector3(32, 4, 32));
        Assert.Equal(1, t.Chunks[0].Levels[0].SubMeshCount);
        // A mask of 1 has only the lowest bit set, which is layer 0.
        Assert.Equal(1, t.Chunks[0].LayerMaskOf(0, 0));
    }

    [Fact]
    public void Texture_changes_count_as_new_versions_and_sampling_wraps_or_clamps()
    {
        var t = Texture.Generate(2, 1, (x, _) => x == 0 ? Color32.Black : Color32.White, "ramp");
        int v = t.Version;
        t.SetPixel(0, 0, Color32.White);
        t.Apply();
        Assert.True(t.Version > v);
        t.SetPixel(0, 0, Color32.Black);
        Assert.Equal(0.5f, t.Sample(0f, 0.5f).R, 2);     // halfway between the last and first texel
        // Clamped, the neighbour to the left of texel 0 is texel 0 itself, so no white is mixed
        // in.
        t.Wrap = TextureWrap.Clamp;
        Assert.Equal(0f, t.Sample(0f, 0.5f).R, 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(2, 0));
    }

    [Fact]
    public void A_renderer_beside_a_physics_terrain_draws_its_heights_layers_and_weights_and_follows_changes()
    {
        World.Fresh();
        var o = new SceneObject("ground");
        o.Transform.Position = new Vector3(-30, 2, -20);
        // 31 × 21 samples over 60 × 40 m: the cells are 2 m both ways, but the grid is not square,
        // so swapped x and z counts would show.
        var data = new TerrainData(31, 21, new Vector3(60, 10, 40));
        data.SetHeights((x, z) => 0.1f * x + 0.05f * z);
        var grass = new TerrainLayer(Texture.Solid(Color32.White, "grass"), new Vector2(5, 5));
        var dirt = new TerrainLayer(Texture.Solid(Color32.Black, "dirt"), new Vector2(5, 5));
        var weights = new float[2 * 2 * 2];   // 2 × 2 points, 2 layers: alternating dirt and grass
        // Even points are all dirt and odd ones all grass, so point 0 reads as (0, 255) in the
        // first two channels.
        for (int i = 0; i < 4; i++) { weights[i * 2] = i % 2; weights[i * 2 + 1] = 1 - i % 2; }
        data.SetLayers([grass, dirt], 2, 2, weights);
        var terrain = o.AddComponent<Terrain>();
        // The data is in place before the renderer joins the same object, and the renderer takes
        // heights, layers and weights from there with no call of its own.
        terrain.Data = data;
        o.AddComponent<TerrainCollider>();
        var renderer = o.AddComponent<TerrainRenderer>();

        Assert.Equal(31, renderer.HeightResolution);
        Assert.Equal(21, renderer.HeightSamplesZ);
        Assert.Same(grass, renderer.Layers[0]);
        Assert.Same(dirt, renderer.Layers[1]);
        Assert.Equal(new Color32(0, 255, 0, 0), renderer.ControlTexture!.GetPixel(0, 0));
        Assert.Equal(new Color32(255, 0, 0, 0), renderer.ControlTexture.GetPixel(1, 0));
        foreach (var (x, z) in new[] { (3.3f, 7.1f), (45f, 12f), (59f, 39f) })
        {
            var world = o.Transform.Position + new Vector3(x, 0, z);
            // SampleHeight works in world space and HeightAt in the terrain's own, so the object's
            // height of 2 m is taken off.
            Assert.Equal(terrain.SampleHeight(world) - o.Transform.Position.Y, renderer.HeightAt(x, z), 3);
        }

        int version = renderer.Version;
        data.SetHeights((_, _) => 1f);
        // TerrainData takes these heights in metres: 1 reads back as 1 and not as the full 10 m.
        // The renderer's own SetHeights takes fractions instead.
        Assert.Equal(1f, renderer.HeightAt(10, 10), 4);
        Assert.True(renderer.Version > version);
        Assert.All(renderer.Chunks, c => Assert.Equal(1f, c.Bounds.Max.Y, 4));

        // Content that gives the renderer its own (coarser) heights keeps them: the renderer stops following.
        renderer.SetHeights(new float[9], 3, new Vector3(60, 10, 40));
        data.SetHeights((_, _) => 5f);
        Assert.Equal(3, renderer.HeightResolution);
        Assert.Equal(0f, renderer.HeightAt(10, 10), 4);
    }

    /// <summary>
    /// Finds the weights of the three corners at p, seen from above: each point's z goes into the
    /// vector's Y, and height plays no part. The weights add up to 1 and are set even when the
    /// result is false. A triangle without area from above makes d zero; its weights become
    /// infinite or NaN and fail the comparisons, so it is never a match.
    /// </summary>
    static bool Barycentric(Vector2 p, Vector3 a3, Vector3 b3, Vector3 c3, out Vector3 w)
    {
        var a = new Vector2(a3.X, a3.Z); var b = new Vector2(b3.X, b3.Z); var c = new Vector2(c3.X, c3.Z);
        float d = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
        float wa = ((b.Y - c.Y) * (p.X - c.X) + (c.X - b.X) * (p.Y - c.Y)) / d;
        float wb = ((c.Y - a.Y) * (p.X - c.X) + (a.X - c.X) * (p.Y - c.Y)) / d;
        w = new Vector3(wa, wb, 1f - wa - wb);
        // Slightly below zero, so that rounding does not push a point on a shared edge out of both
        // triangles.
        const float eps = -1e-5f;
        return wa >= eps && wb >= eps && w.Z >= eps;
    }
}
