using System.Numerics;

namespace Gritline.Platform.Graphics;

/// <summary>
/// The drawn form of a piece of ground, made once and shared by every <see cref="TerrainRenderer"/> that shows
/// it: the heights, the layer weights as a control texture and the chunks cut from them (on another core, from
/// the moment the surface is made). A track built again, for its picture, the menu's backdrop or a race, then
/// neither cuts its ground again nor uploads it to the card again. Nothing in it changes once made, so it is
/// safe to read from any thread.
/// </summary>
public sealed class TerrainSurface
{
    readonly Lazy<Task<List<TerrainChunk>>> cut;

    /// <param name="heights">Row by row from z = 0, <paramref name="samplesX"/> × <paramref name="samplesZ"/> values in [0, 1] of <paramref name="size"/>.Y.</param>
    /// <param name="weights">Per weight-map cell, <paramref name="layerCount"/> values in layer order, as <see cref="TerrainRenderer.SetWeights(ReadOnlySpan{float}, int, int, int)"/> takes them.</param>
    public TerrainSurface(string name, ReadOnlySpan<float> heights, int samplesX, int samplesZ, Vector3 size,
        ReadOnlySpan<float> weights, int weightWidth, int weightHeight, int layerCount)
    {
        if (samplesX < 2 || samplesZ < 2 || heights.Length < samplesX * samplesZ)
            throw new ArgumentException($"a terrain needs at least 2 × 2 heights, got {heights.Length} for {samplesX} × {samplesZ}", nameof(heights));
        Name = name;
        Heights = heights[..(samplesX * samplesZ)].ToArray();
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        Size = size;
        Control = TerrainRenderer.ControlTextureOf(weights, weightWidth, weightHeight, layerCount, name + " weights");
        var h = Heights;
        var control = Control;
        cut = new Lazy<Task<List<TerrainChunk>>>(() => Task.Run(() => TerrainRenderer.CutChunks(h, samplesX, samplesZ, size, control, name)));
    }

    public string Name { get; }
    internal float[] Heights { get; }
    public int SamplesX { get; }
    public int SamplesZ { get; }
    public Vector3 Size { get; }

    /// <summary>The weights as a texture (channel k is layer k); null where none were given.</summary>
    public Texture? Control { get; }

    /// <summary>Starts cutting the chunks on another core, if that has not begun yet.</summary>
    public void Prepare() => _ = cut.Value;

    internal Task<List<TerrainChunk>> Chunks => cut.Value;
}
