/*
 * Decodes a PNG file into RGBA bytes and offers simple measures of the picture for tests to assert
 * on. Load walks the chunks, gathers the compressed data, inflates it and hands the result to
 * Unfilter, which rebuilds each row and widens RGB to RGBA. The measures read only the finished
 * Pixels, so they need no knowledge of the file's format. Chunk checksums are skipped over, not
 * verified.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Gritline.Platform.Tests;

/// <summary>
/// Reads the 8-bit RGB and RGBA PNGs the window writes, enough to look at a screenshot's pixels in a test.
/// </summary>
public sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA, row by row from the top.</summary>
    public byte[] Pixels { get; }

    PngImage(int width, int height, byte[] pixels) { Width = width; Height = height; Pixels = pixels; }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, channels = 0;
        // One compressed stream may be split across several IDAT chunks at any byte, so the bodies
        // are joined before inflating.
        using var idat = new MemoryStream();
        for (int at = 8; at < data.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // In IHDR, byte 8 is the bit depth, byte 9 the colour type and byte 12 the
                // interlace method. Palette and grey images are refused below.
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {body[9]}") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, and the
            // length counts the body alone: the 13-byte IHDR at 8 leads to the next chunk at 33.
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    /// <summary>
    /// Each raw row is one filter byte followed by stride bytes, so an RGBA row 320 wide takes 1281
    /// bytes in raw and 1280 in rows.
    /// </summary>
    static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        var rows = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = rows.AsSpan(y * stride, stride);
            var prev = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left come from bytes already rebuilt, so rows must run
                // downwards and bytes left to right. Neighbours outside the picture count as 0.
                int a = i >= channels ? dst[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int value = filter switch
                {
                    0 => src[i],
                    1 => src[i] + a,
                    2 => src[i] + b,
                    3 => src[i] + (a + b) / 2,
                    4 => src[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // Filter sums wrap modulo 256, which the cast does by keeping the low eight bits:
                // 200 + 100 = 300 becomes 44.
                dst[i] = (byte)value;
            }
        }
        if (channels == 4) return rows;
        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = rows[p * 3];
            rgba[p * 4 + 1] = rows[p * 3 + 1];
            rgba[p * 4 + 2] = rows[p * 3 + 2];
            rgba[p * 4 + 3] = 255;
        }
        return rgba;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. Ties must go to a, then b, as the encoder does:
    /// for 10, 20, 15 the estimate is 15, so c wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Standard deviation of the pixels' brightness, 0 for a blank picture.</summary>
    public double BrightnessDeviation(int top = 0, int bottom = -1)
    {
        // Rows run from top up to but not including bottom; a negative bottom means the picture's
        // full height.
        if (bottom < 0) bottom = Height;
        double sum = 0, squares = 0;
        long n = 0;
        for (int y = top; y < bottom; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                double l = 0.299 * Pixels[i] + 0.587 * Pixels[i + 1] + 0.114 * Pixels[i + 2];
                sum += l;
                squares += l * l;
                n++;
            }
        double mean = sum / n;
        // Variance is the mean of the squares less the square of the mean. On a flat picture
        // rounding can push it just below 0, where the root would be NaN, hence the clamp.
        return Math.Sqrt(Math.Max(0, squares / n - mean * mean));
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        // Packs red, green and blue into one integer key, so pixels that differ only in alpha
        // count as one colour.
        for (int i = 0; i < Pixels.Length; i += 4) seen.Add(Pixels[i] | Pixels[i + 1] << 8 | Pixels[i + 2] << 16);
        return seen.Count;
    }
}
