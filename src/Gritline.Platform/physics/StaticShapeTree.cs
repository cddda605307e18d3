using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gritline.Platform.Physics;

/// <summary>What a ray does at a shape the tree hands it: test it, and lower the best distance on a closer hit.</summary>
internal interface IRayLeaf
{
    void Test(RigidBodyShape shape, ref float best);
}

/// <summary>
/// A bounding-volume tree over the static scenery's shapes, for ray casts only. Jitter2's own tree holds every
/// shape of the world with boxes grown for motion, so a short sensor ray down a fenced track walked hundreds of
/// its nodes; static shapes never move, so they get a tight tree of their own, built again only when the
/// scenery changes. Nodes are visited near to far and skipped once they start beyond the best hit so far.
/// </summary>
internal sealed class StaticShapeTree
{
    // Tolerance around each shape's box: Jitter2's convex ray casts may land a hair outside it.
    const float Margin = 0.01f;
    const int LeafSize = 2;
    const int MaxDepth = 64;

    struct Node
    {
        public Vector3 Min, Max;
        public int Start, Count;   // a leaf: its shapes in order[Start .. Start + Count)
        public int Right;          // an inner node: the left child follows it, the right one is here
    }

    readonly List<RigidBodyShape> gathered = new();
    RigidBodyShape[] order = Array.Empty<RigidBodyShape>();
    Vector3[] boxMin = Array.Empty<Vector3>(), boxMax = Array.Empty<Vector3>(), centre = Array.Empty<Vector3>();
    Node[] nodes = Array.Empty<Node>();
    int nodeCount;
    // The walk's to-do list; no shape test casts a ray, so one ray at a time uses it.
    readonly int[] stack = new int[MaxDepth];
    readonly float[] entries = new float[MaxDepth];

    public int Count => order.Length;

    public void Clear() => gathered.Clear();

    public void Add(RigidBodyShape shape) => gathered.Add(shape);

    /// <summary>Builds the tree over the shapes added since <see cref="Clear"/>, from their present world boxes.</summary>
    public void Build()
    {
        int n = gathered.Count;
        order = gathered.ToArray();
        boxMin = new Vector3[n];
        boxMax = new Vector3[n];
        centre = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var box = order[i].WorldBoundingBox;
            boxMin[i] = box.Min.ToV() - new Vector3(Margin);
            boxMax[i] = box.Max.ToV() + new Vector3(Margin);
            centre[i] = (boxMin[i] + boxMax[i]) * 0.5f;
        }
        nodes = new Node[Math.Max(1, 2 * n)];
        nodeCount = 0;
        if (n > 0) BuildNode(0, n, 0);
        gathered.Clear();
    }

    int BuildNode(int start, int count, int depth)
    {
        int index = nodeCount++;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        Vector3 cmin = new(float.MaxValue), cmax = new(float.MinValue);
        for (int i = start; i < start + count; i++)
        {
            min = Vector3.Min(min, boxMin[i]);
            max = Vector3.Max(max, boxMax[i]);
            cmin = Vector3.Min(cmin, centre[i]);
            cmax = Vector3.Max(cmax, centre[i]);
        }
        nodes[index].Min = min;
        nodes[index].Max = max;
        if (count <= LeafSize || depth >= MaxDepth - 2)
        {
            nodes[index].Start = start;
            nodes[index].Count = count;
            return index;
        }
        // Halve along the longest spread of the centres, at the median.
        Vector3 spread = cmax - cmin;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        int half = count / 2;
        SelectMedian(start, start + count - 1, start + half, axis);
        BuildNode(start, half, depth + 1);
        nodes[index].Right = BuildNode(start + half, count - half, depth + 1);
        nodes[index].Count = 0;
        return index;
    }

    /// <summary>Puts the shapes in [lo, hi] so the one at <paramref name="k"/> is in place on the axis (quickselect).</summary>
    void SelectMedian(int lo, int hi, int k, int axis)
    {
        while (lo < hi)
        {
            float pivot = Axis(centre[(lo + hi) >> 1], axis);
            int i = lo, j = hi;
            while (i <= j)
            {
                while (Axis(centre[i], axis) < pivot) i++;
                while (Axis(centre[j], axis) > pivot) j--;
                if (i <= j) { Swap(i, j); i++; j--; }
            }
            if (k <= j) hi = j;
            else if (k >= i) lo = i;
            else return;
        }
    }

    static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    void Swap(int a, int b)
    {
        (order[a], order[b]) = (order[b], order[a]);
        (boxMin[a], boxMin[b]) = (boxMin[b], boxMin[a]);
        (boxMax[a], boxMax[b]) = (boxMax[b], boxMax[a]);
        (centre[a], centre[b]) = (centre[b], centre[a]);
    }

    /// <summary>Hands <paramref name="leaf"/> every shape whose box the ray enters before <paramref name="best"/>, near ones first.</summary>
    public void RayCast<T>(in JVector origin, in JVector direction, ref float best, ref T leaf) where T : struct, IRayLeaf
    {
        if (nodeCount == 0) return;
        var o = origin.ToV();
        var inv = new Vector3(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z));
        int top = 0;
        if (!Enter(in nodes[0], o, inv, best, out float rootEnter)) return;
        stack[0] = 0;
        entries[top++] = rootEnter;
        while (top > 0)
        {
            top--;
            // A closer hit found since the node was put on the stack may rule it out now.
            if (entries[top] > best) continue;
            int index = stack[top];
            ref Node node = ref nodes[index];
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++) leaf.Test(order[i], ref best);
                continue;
            }
            int left = index + 1, right = node.Right;
            bool l = Enter(in nodes[left], o, inv, best, out float lEnter);
            bool r = Enter(in nodes[right], o, inv, best, out float rEnter);
            if (l && r && lEnter > rEnter)
            {
                (left, right) = (right, left);
                (lEnter, rEnter) = (rEnter, lEnter);
            }
            // The nearer child goes on last, so it is taken first.
            if (r) { stack[top] = right; entries[top++] = rEnter; }
            if (l) { stack[top] = left; entries[top++] = lEnter; }
        }
    }

    // Along an axis the ray does not move on, a huge finite slope: the slab then holds the ray entirely or not
    // at all, with no infinities to make NaN of.
    static float Inverse(float d) => MathF.Abs(d) > 1e-20f ? 1f / d : (d < 0 ? -1e30f : 1e30f);

    /// <summary>Where the ray enters a node's box, if it does so before <paramref name="best"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Enter(in Node n, Vector3 o, Vector3 inv, float best, out float enter)
    {
        Vector3 t1 = (n.Min - o) * inv, t2 = (n.Max - o) * inv;
        Vector3 near = Vector3.Min(t1, t2), far = Vector3.Max(t1, t2);
        enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, best));
        return enter <= exit;
    }
}
