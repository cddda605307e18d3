namespace Gritline.Platform.Graphics;

/// <summary>
/// Groups a terrain mesh's triangles into sub-meshes by the layers that show on them. Most of the ground is one
/// or two layers (grass away from the road, dirt on it), and a software rasterizer pays for every texture it
/// samples on every pixel, whether its weight there is zero or not: drawn per group, a pixel samples only the
/// layers that are really there.
/// </summary>
internal static class TerrainLayerSplit
{
    /// <summary>Weights at or below this (of 255) are too faint to see and are left out.</summary>
    const int FaintestWeight = 2;

    /// <summary>
    /// Sub-meshes a level keeps at most: each is a draw call, which costs the drawing thread about as much as
    /// shading a few thousand pixels, so rare small sets are folded into bigger ones.
    /// </summary>
    public const int MaxGroups = 4;

    /// <summary>
    /// Regroups <paramref name="mesh"/>'s triangles by layer set (read from the control texture under each
    /// triangle, with a texel of margin for the filtering) and returns each sub-mesh's layer mask. Without a
    /// control texture everything is layer 0, as it is drawn.
    /// </summary>
    public static int[] Split(Mesh mesh, Texture? control, byte[]? texelMasks = null)
    {
        if (control == null) return [1];
        var masks = texelMasks ?? TexelMasks(control);
        var uv = mesh.Uv;
        var triangles = mesh.GetTriangles(0).ToArray();
        int count = triangles.Length / 3;
        var triangleMask = new int[count];
        var sizes = new int[16];
        for (int t = 0; t < count; t++)
        {
            int m = MaskUnder(masks, control.Width, control.Height,
                uv[triangles[t * 3]], uv[triangles[t * 3 + 1]], uv[triangles[t * 3 + 2]]);
            triangleMask[t] = m;
            sizes[m]++;
        }
        var mergedInto = FoldSmallGroups(sizes);
        var used = new List<int>();
        for (int t = 0; t < count; t++)
        {
            int m = triangleMask[t] = mergedInto[triangleMask[t]];
            if (!used.Contains(m)) used.Add(m);
        }
        used.Sort();
        mesh.SubMeshCount = used.Count;
        var group = new List<int>(triangles.Length);
        for (int s = 0; s < used.Count; s++)
        {
            group.Clear();
            for (int t = 0; t < count; t++)
            {
                if (triangleMask[t] != used[s]) continue;
                group.Add(triangles[t * 3]);
                group.Add(triangles[t * 3 + 1]);
                group.Add(triangles[t * 3 + 2]);
            }
            mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(group), s);
        }
        return used.ToArray();
    }

    /// <summary>
    /// Folds the smallest group into the one it adds the fewest texture samples to (one per triangle and extra
    /// layer, on both sides) until <see cref="MaxGroups"/> are left; returns where each layer set ends up.
    /// </summary>
    static int[] FoldSmallGroups(int[] sizes)
    {
        var into = new int[sizes.Length];
        for (int m = 0; m < into.Length; m++) into[m] = m;
        while (true)
        {
            int groups = 0, smallest = -1;
            for (int m = 1; m < sizes.Length; m++)
            {
                if (sizes[m] == 0) continue;
                groups++;
                if (smallest < 0 || sizes[m] < sizes[smallest]) smallest = m;
            }
            if (groups <= MaxGroups) return into;
            int best = -1, bestCost = int.MaxValue;
            for (int m = 1; m < sizes.Length; m++)
            {
                if (m == smallest || sizes[m] == 0) continue;
                int union = m | smallest;
                int cost = sizes[smallest] * (Layers(union) - Layers(smallest)) + sizes[m] * (Layers(union) - Layers(m));
                if (cost < bestCost) { bestCost = cost; best = m; }
            }
            int target = best | smallest;
            int moved = sizes[smallest] + sizes[best];
            sizes[smallest] = 0;
            sizes[best] = 0;
            sizes[target] += moved;
            for (int m = 0; m < into.Length; m++)
                if (into[m] == smallest || into[m] == best) into[m] = target;
        }
    }

    static int Layers(int mask) => System.Numerics.BitOperations.PopCount((uint)mask);

    /// <summary>The layers that show on each texel of the control texture: worked out once for all of a terrain's pieces.</summary>
    public static byte[] TexelMasks(Texture control)
    {
        var pixels = control.Pixels;
        var masks = new byte[pixels.Length];
        for (int i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            int m = (p.R > FaintestWeight ? 1 : 0) | (p.G > FaintestWeight ? 2 : 0) | (p.B > FaintestWeight ? 4 : 0) | (p.A > FaintestWeight ? 8 : 0);
            masks[i] = (byte)(m == 0 ? 1 : m);
        }
        return masks;
    }

    static int MaskUnder(byte[] masks, int width, int height, System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c)
    {
        // Texel centres sit at (i + 0.5) / size; bilinear filtering reaches the two texels around a point.
        float minU = MathF.Min(a.X, MathF.Min(b.X, c.X)) * width - 0.5f, maxU = MathF.Max(a.X, MathF.Max(b.X, c.X)) * width - 0.5f;
        float minV = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) * height - 0.5f, maxV = MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) * height - 0.5f;
        int x0 = Math.Clamp((int)MathF.Floor(minU), 0, width - 1), x1 = Math.Clamp((int)MathF.Ceiling(maxU), 0, width - 1);
        int y0 = Math.Clamp((int)MathF.Floor(minV), 0, height - 1), y1 = Math.Clamp((int)MathF.Ceiling(maxV), 0, height - 1);
        int mask = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                mask |= masks[y * width + x];
        return mask;
    }
}
