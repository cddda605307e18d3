using Gritline.Platform.Data;

namespace Gritline.Platform.Core;

/// <summary>
/// Named layers (0..31) and masks. The engine names its own few; a game names the rest of its layers once
/// with <see cref="Define"/>, so scenes and masks agree across the game.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>Every layer: the default mask of ray casts.</summary>
    public const int AllMask = ~0;

    static readonly string?[] names = new string?[32];

    static Layers()
    {
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
    }

    /// <summary>Names a layer for <see cref="NameToLayer"/> and <see cref="Mask"/>; naming it again is harmless.</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or >= 32) { Log.Warning($"Layer {layer} for '{name}' ignored: layers are 0 to 31."); return; }
        names[layer] = name;
    }

    /// <summary>Layer index of a name, or -1 (with a log line) for an unknown one.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        Log.Warning($"Unknown layer name '{name}'.");
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    public static int Mask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static int MaskOf(int layer) => layer is >= 0 and < 32 ? 1 << layer : 0;
    public static bool InMask(int layer, int mask) => (mask & MaskOf(layer)) != 0;
}
