using System.Numerics;
using System.Reflection;
using Jitter2.Collision;
using Gritline.Platform.Data;

namespace Gritline.Platform.Physics;

/// <summary>
/// Keeps Jitter2's table of candidate pairs the size of what it holds. The broad phase keeps its pairs in an
/// open-addressed table of never fewer than 16384 slots and walks every slot each step to find the few in use:
/// an empty world pays 15 µs of its 18 µs step for that walk, a race a quarter of its physics, for the ten or so
/// pairs a race has. Jitter2 has no setting for the size, so the table is resized through its own private resize
/// (the pairs keep their meaning; only the order they are walked in changes, and that order is already a
/// per-process hash order). Jitter2 grows the table again by itself when pairs pile up; this shrinks it back
/// once they are gone. Should a later Jitter2 rename the parts, the world keeps the big table and says so once.
/// </summary>
internal sealed class BroadPhasePairs
{
    // Plenty of room: Jitter2 grows the table when it is half full, so it stays below one eighth here.
    const int MinimumSlots = 256;
    const int FillShare = 8;

    static readonly FieldInfo? TableField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
    static readonly MethodInfo? ResizeMethod = TableField?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);
    static bool warned;

    readonly DynamicTree tree;
    readonly object[] argument = new object[1];

    public BroadPhasePairs(DynamicTree tree) => this.tree = tree;

    /// <summary>The size the table should have for its pairs.</summary>
    internal static int SlotsFor(int pairs) =>
        Math.Max(MinimumSlots, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, pairs) * FillShare));

    /// <summary>Shrinks the table when it is four times larger than its pairs need; cheap when it is not.</summary>
    public void Trim()
    {
        var (slots, pairs) = tree.HashSetInfo;
        int wanted = SlotsFor(pairs);
        if (slots < 4 * wanted) return;
        if (TableField == null || ResizeMethod == null)
        {
            if (!warned) Log.Warning("Jitter2's pair table cannot be resized here; physics steps stay slower.");
            warned = true;
            return;
        }
        argument[0] = wanted;
        ResizeMethod.Invoke(TableField.GetValue(tree), argument);
    }
}
