/*
 * Expands each particle into four world-space corners and hands them to the shared quad batch.
 * Draw picks texture and blending, orders an index array rather than the particles themselves,
 * then adds the quads in that order. Quads may still be waiting in the batch when Draw returns, so
 * the caller must give the batch the same view beforehand and flush it afterwards.
 */
using System.Numerics;

namespace Gritline.Platform.Desktop;

/// <summary>
/// Turns an emitter's particles into camera-facing quads. Alpha-blended particles are sorted far to near
/// within their emitter; additive ones need no order.
/// </summary>
internal sealed class ParticleDrawer
{
    readonly QuadBatch batch;
    readonly GpuResources resources;
    readonly Texture softDisc = MakeSoftDisc();
    /// <summary>
    /// Scratch space kept between calls, so drawing allocates only when an emitter exceeds the
    /// largest count so far; both arrays keep the same length.
    /// </summary>
    float[] keys = new float[256];
    int[] order = new int[256];

    public ParticleDrawer(QuadBatch batch, GpuResources resources)
    {
        this.batch = batch;
        this.resources = resources;
    }

    public void Draw(ParticleEmitter emitter, in ViewState view)
    {
        var particles = emitter.Particles;
        if (particles.Length == 0) return;
        var material = emitter.Material;
        var blend = material?.Info.Blend ?? Gritline.Platform.Graphics.BlendMode.AlphaBlend;
        // Opaque becomes alpha blending here, otherwise the sort below would be skipped while the
        // batch still blended the quads.
        if (blend == Gritline.Platform.Graphics.BlendMode.Opaque) blend = Gritline.Platform.Graphics.BlendMode.AlphaBlend;
        var texture = material?.MainTexture ?? softDisc;
        var tint = material?.Color ?? Color.White;
        batch.Use(GpuTexture.Get(texture, resources), blend);

        if (keys.Length < particles.Length)
        {
            // At least doubles: 300 particles grow 256 to 512, while 2000 go straight to 2000. Old
            // contents are dropped because the loop below refills both arrays.
            keys = new float[Math.Max(particles.Length, keys.Length * 2)];
            order = new int[keys.Length];
        }
        int n = particles.Length;
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            // Negative distance so an ascending sort puts the farthest first.
            keys[i] = blend == Gritline.Platform.Graphics.BlendMode.AlphaBlend
                ? -Vector3.DistanceSquared(emitter.WorldPosition(particles[i]), view.CameraPosition)
                : 0f;
        }
        // Sorts the keys and moves the indices along with them: distances 3 and 5 give -9 and -25,
        // so the particle at 5 is drawn first. Only the first n entries count; the rest are stale.
        if (blend == Gritline.Platform.Graphics.BlendMode.AlphaBlend) keys.AsSpan(0, n).Sort(order.AsSpan(0, n));

        var uvRect = new Vector4(0f, 0f, 1f, 1f);
        for (int k = 0; k < n; k++)
        {
            ref readonly var p = ref particles[order[k]];
            var centre = emitter.WorldPosition(p);
            float half = emitter.SizeAt(p) * 0.5f;
            float angle = p.Rotation * EulerMath.Deg2Rad;
            // Half the size is folded into the sine and cosine, so right and up come out as
            // rotated half-edges. Size 2 at 90 degrees gives c = 0 and s = 1, turning right into
            // the camera's up.
            float c = MathF.Cos(angle) * half, s = MathF.Sin(angle) * half;
            var right = view.CameraRight * c + view.CameraUp * s;
            var up = view.CameraUp * c - view.CameraRight * s;
            var color = (Color32)(emitter.ColorAt(p) * tint);
            batch.Add(centre - right - up, centre + right - up, centre + right + up, centre - right + up, uvRect, color);
        }
    }

    static Texture MakeSoftDisc()
    {
        const int size = 64;
        var t = Texture.Generate(size, size, (x, y) =>
        {
            float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = Math.Clamp(1f - d, 0f, 1f);
            // Smooth falloff from centre to rim: at distance 0.5, a is 0.5 and alpha 127; from
            // distance 1 outwards, corners included, it is 0.
            return new Color32(255, 255, 255, (byte)(a * a * (3f - 2f * a) * 255f));
        }, "Soft particle");
        t.Wrap = TextureWrap.Clamp;
        return t;
    }
}
