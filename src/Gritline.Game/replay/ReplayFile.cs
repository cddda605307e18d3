using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Gritline.Platform;

namespace Gritline.Game;

/// <summary>
/// The replay file, our own format, little-endian throughout:
/// <code>
///   "GRITRPLY"            8 bytes, the magic
///   format version        u16
///   game version, track, race type     strings (u8 length, UTF-8)
///   recorded at           i64, Unix seconds, UTC
///   place, laps           i32, i32
///   tick length           f32, seconds per frame record
///   racers, ticks         u16, i32
///   per racer             name, vehicle (strings), flags u8 (1 player, 2 chassis), wheel count u8
///   records length        i32, then the records, zlib-compressed
///   SHA-256               32 bytes over everything before it
/// </code>
/// The records are lossless, so a loaded replay plays bit for bit what was recorded. They go in blocks of
/// <see cref="Block"/> steps; in a block each racer's values come field by field (pose x, y, z, rotation x, y,
/// z, w, chassis lean x, y, z, then the 16 wheel rotation values for racers with wheels). Each value is stored
/// as the difference between its float bits and a straight-line guess from the two steps before, zig-zagged
/// into a variable-length integer: smooth motion gives small numbers, and zlib takes the rest.
/// </summary>
public static class ReplayFile
{
    public const int FormatVersion = 1;
    public const string Extension = ".gritreplay";
    public const int Block = 256;
    /// <summary>Far beyond any replay the game writes: 24 racers for 30 minutes take about 130 MB.</summary>
    public const long MaxFileBytes = 256L << 20;
    /// <summary>Frame records a file may hold over all racers: 24 racers for the longest recording.</summary>
    public const long MaxRecords = 24L * ReplayManager.DefaultRecordingLimit;
    const int MaxString = 200;
    const int PoseFields = 10;
    const int WheelFields = 16;
    const int HashBytes = 32;

    static ReadOnlySpan<byte> Magic => "GRITRPLY"u8;

    // ---- writing ---------------------------------------------------------------------------------------

    /// <summary>The whole file in memory; false with a reason when the recording cannot be written.</summary>
    public static bool TryEncode(ReplayRecording rec, out byte[] file, out string error)
    {
        file = Array.Empty<byte>();
        if (!CanWrite(rec, out error)) return false;
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write((ushort)FormatVersion);
        WriteString(w, rec.gameVersion);
        WriteString(w, rec.track);
        WriteString(w, rec.raceType);
        w.Write(new DateTimeOffset(DateTime.SpecifyKind(rec.recordedAt, DateTimeKind.Utc)).ToUnixTimeSeconds());
        w.Write(rec.place);
        w.Write(rec.laps);
        w.Write(rec.tickLength);
        w.Write((ushort)rec.racers.Count);
        w.Write(rec.Ticks);
        foreach (var r in rec.racers)
        {
            WriteString(w, r.name);
            WriteString(w, r.vehicle);
            w.Write((byte)((r.isPlayer ? 1 : 0) | (r.hasChassis ? 2 : 0)));
            w.Write((byte)Math.Clamp(r.wheelCount, 0, 255));
        }
        var records = CompressRecords(rec);
        w.Write(records.Length);
        w.Write(records);
        w.Flush();
        Span<byte> hash = stackalloc byte[HashBytes];
        SHA256.HashData(ms.GetBuffer().AsSpan(0, (int)ms.Length), hash);
        w.Write(hash);
        w.Flush();
        file = ms.ToArray();
        return true;
    }

    static bool CanWrite(ReplayRecording rec, out string error)
    {
        error = "";
        int ticks = rec.Ticks;
        if (rec.racers.Count == 0 || rec.racers.Count > ReplayManager.MaxRacers) error = $"a replay holds 1 to {ReplayManager.MaxRacers} racers, not {rec.racers.Count}";
        else if ((long)ticks * rec.racers.Count > MaxRecords) error = $"{rec.racers.Count} racers over {ticks} steps is more than a replay file holds";
        else if (!(rec.tickLength > 0f && rec.tickLength <= 1f)) error = $"a step of {rec.tickLength} s is not a physics step";
        else
        {
            foreach (var r in rec.racers)
            {
                if (r.poses.Count != ticks) error = $"racer '{r.name}' has {r.poses.Count} poses where the first has {ticks}";
                else if (r.wheelCount > 0 && r.wheels.Count != ticks) error = $"racer '{r.name}' has {r.wheels.Count} wheel records for {ticks} poses";
                if (error.Length > 0) break;
            }
        }
        return error.Length == 0;
    }

    static void WriteString(BinaryWriter w, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        int n = Math.Min(bytes.Length, MaxString);
        // Never cut a character in half.
        while (n > 0 && n < bytes.Length && (bytes[n] & 0xC0) == 0x80) n--;
        w.Write((byte)n);
        w.Write(bytes, 0, n);
    }

    static byte[] CompressRecords(ReplayRecording rec)
    {
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var buffer = new VarintWriter(z);
            var states = new Predictor[rec.racers.Count];
            for (int i = 0; i < states.Length; i++) states[i] = new Predictor(FieldCount(rec.racers[i]));
            int ticks = rec.Ticks;
            for (int start = 0; start < ticks; start += Block)
            {
                int end = Math.Min(start + Block, ticks);
                for (int i = 0; i < rec.racers.Count; i++)
                {
                    var r = rec.racers[i];
                    var p = states[i];
                    for (int f = 0; f < p.Fields; f++)
                        for (int k = start; k < end; k++)
                            buffer.Write(p.Residual(f, FieldBits(r, k, f)));
                }
            }
            buffer.Flush();
        }
        return ms.ToArray();
    }

    static int FieldCount(ReplayRecording.Racer r) => PoseFields + (r.wheelCount > 0 ? WheelFields : 0);

    static int FieldBits(ReplayRecording.Racer r, int k, int f)
    {
        float v;
        if (f < PoseFields)
        {
            ref readonly var pose = ref r.poses[k];
            v = f switch
            {
                0 => pose.pos.X, 1 => pose.pos.Y, 2 => pose.pos.Z,
                3 => pose.rot.X, 4 => pose.rot.Y, 5 => pose.rot.Z, 6 => pose.rot.W,
                7 => pose.chassisRot.X, 8 => pose.chassisRot.Y, _ => pose.chassisRot.Z,
            };
        }
        else
        {
            ref readonly var w = ref r.wheels[k];
            int g = f - PoseFields;
            var q = (g >> 2) switch { 0 => w.rot1, 1 => w.rot2, 2 => w.rot3, _ => w.rot4 };
            v = (g & 3) switch { 0 => q.X, 1 => q.Y, 2 => q.Z, _ => q.W };
        }
        return BitConverter.SingleToInt32Bits(v);
    }

    // ---- reading ---------------------------------------------------------------------------------------

    /// <summary>Reads and checks a whole replay file; false with the reason a player can be shown.</summary>
    public static bool TryLoad(string path, out ReplayRecording? rec, out string error)
    {
        rec = null;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = $"{path} does not exist"; return false; }
            if (info.Length > MaxFileBytes) { error = $"{path} is {info.Length} bytes, too large to be a Gritline replay"; return false; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            error = $"{path} could not be read: {e.Message}";
            return false;
        }
        if (!TryDecode(bytes, out rec, out var why))
        {
            error = $"{path} {why}";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>Decodes a whole file; the reason says what is wrong with it ("is not a Gritline replay").</summary>
    public static bool TryDecode(ReadOnlySpan<byte> file, out ReplayRecording? rec, out string error)
    {
        rec = null;
        if (!CheckFraming(file, out error)) return false;
        var body = file[..^HashBytes];
        Span<byte> hash = stackalloc byte[HashBytes];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(file[^HashBytes..]))
        {
            error = "is damaged: its checksum does not match (cut short or changed)";
            return false;
        }
        var reader = new SpanReader(body[(Magic.Length + 2)..]);
        if (!TryReadHeader(ref reader, out rec, out error)) return false;
        if (!reader.TryInt(out int recordsLength) || recordsLength < 0 || recordsLength != reader.Remaining)
        {
            error = "is damaged: its records do not fill the file";
            rec = null;
            return false;
        }
        if (!TryDecompressRecords(reader.Rest, rec!, out error))
        {
            rec = null;
            return false;
        }
        return true;
    }

    /// <summary>
    /// What a replay is about (track, race type, date, place, racers, length) without its records, read from
    /// the start of the file only: for listing kept replays. The records are checked when it is played.
    /// </summary>
    public static bool TryReadSummary(string path, out ReplayRecording? rec, out string error)
    {
        rec = null;
        byte[] head;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            head = new byte[(int)Math.Min(stream.Length, 64 * 1024)];
            stream.ReadExactly(head);
        }
        catch (Exception e) when (IsFileProblem(e) || e is EndOfStreamException)
        {
            error = $"could not be read: {e.Message}";
            return false;
        }
        var file = head.AsSpan();
        if (file.Length == 0) { error = "is empty"; return false; }
        if (file.Length < Magic.Length + 2 || !file[..Magic.Length].SequenceEqual(Magic)) { error = "is not a Gritline replay"; return false; }
        if (!CheckVersion(file, out error)) return false;
        var reader = new SpanReader(file[(Magic.Length + 2)..]);
        return TryReadHeader(ref reader, out rec, out error);
    }

    static bool CheckFraming(ReadOnlySpan<byte> file, out string error)
    {
        error = "";
        if (file.Length == 0) error = "is empty";
        else if (file.Length < Magic.Length || !file[..Magic.Length].SequenceEqual(Magic))
            error = file.Length < Magic.Length && Magic.StartsWith(file) ? "is truncated" : "is not a Gritline replay";
        else if (file.Length < Magic.Length + 2) error = "is truncated";
        else if (!CheckVersion(file, out error)) return false;
        else if (file.Length < Magic.Length + 2 + HashBytes) error = "is truncated";
        return error.Length == 0;
    }

    static bool CheckVersion(ReadOnlySpan<byte> file, out string error)
    {
        int version = BinaryPrimitives.ReadUInt16LittleEndian(file[Magic.Length..]);
        error = version > FormatVersion
            ? $"was made by a newer Gritline (replay format {version}); this version reads format {FormatVersion}"
            : version < 1 ? $"has an unknown replay format ({version})" : "";
        return error.Length == 0;
    }

    static bool TryReadHeader(ref SpanReader r, out ReplayRecording? rec, out string error)
    {
        rec = null;
        error = "is damaged: its header is cut short";
        var result = new ReplayRecording();
        if (!r.TryString(out result.gameVersion) || !r.TryString(out result.track) || !r.TryString(out result.raceType)) return false;
        if (!r.TryLong(out long seconds) || !r.TryInt(out result.place) || !r.TryInt(out result.laps) || !r.TryFloat(out result.tickLength)) return false;
        if (!r.TryUShort(out int racers) || !r.TryInt(out int ticks)) return false;
        if (racers < 1 || racers > ReplayManager.MaxRacers) { error = $"is damaged: it claims {racers} racers (1 to {ReplayManager.MaxRacers} are possible)"; return false; }
        if (ticks < 0 || ticks > ReplayManager.DefaultRecordingLimit || (long)ticks * racers > MaxRecords)
        {
            error = $"is damaged: it claims {racers} racers over {ticks} steps, more than a replay holds";
            return false;
        }
        if (!(result.tickLength > 0f && result.tickLength <= 1f)) { error = $"is damaged: it claims a step of {result.tickLength} s"; return false; }
        if (seconds < -62135596800L || seconds > 253402300799L) { error = "is damaged: its date is impossible"; return false; }
        result.recordedAt = DateTimeOffset.FromUnixTimeSeconds(seconds).UtcDateTime;
        for (int i = 0; i < racers; i++)
        {
            var racer = new ReplayRecording.Racer();
            if (!r.TryString(out racer.name) || !r.TryString(out racer.vehicle) || !r.TryByte(out int flags) || !r.TryByte(out racer.wheelCount))
                return false;
            racer.isPlayer = (flags & 1) != 0;
            racer.hasChassis = (flags & 2) != 0;
            result.racers.Add(racer);
        }
        result.declaredTicks = ticks;
        rec = result;
        error = "";
        return true;
    }

    static bool TryDecompressRecords(ReadOnlySpan<byte> compressed, ReplayRecording rec, out string error)
    {
        error = "";
        int ticks = rec.declaredTicks;
        try
        {
            // The records are read a block at a time and grow the tracks as they come: a file that claims more
            // than it holds fails where its data ends, having taken only the memory that data needed.
            using var z = new ZLibStream(new MemoryStream(compressed.ToArray(), writable: false), CompressionMode.Decompress);
            var input = new VarintReader(z);
            var states = new Predictor[rec.racers.Count];
            for (int i = 0; i < states.Length; i++) states[i] = new Predictor(FieldCount(rec.racers[i]));
            var block = new int[(PoseFields + WheelFields) * Block];
            for (int start = 0; start < ticks; start += Block)
            {
                int n = Math.Min(Block, ticks - start);
                for (int i = 0; i < rec.racers.Count; i++)
                {
                    var p = states[i];
                    for (int f = 0; f < p.Fields; f++)
                        for (int k = 0; k < n; k++)
                        {
                            if (!input.TryRead(out int residual))
                            {
                                error = input.Broken ? "is damaged: its records do not decode" : "is damaged: its records end early";
                                return false;
                            }
                            block[f * Block + k] = p.Value(f, residual);
                        }
                    Append(rec.racers[i], block, n);
                }
            }
            if (input.TryRead(out _)) { error = "is damaged: it holds more records than it says"; return false; }
            return true;
        }
        catch (InvalidDataException)
        {
            error = "is damaged: its records do not decode";
            return false;
        }
    }

    static void Append(ReplayRecording.Racer r, int[] block, int n)
    {
        for (int k = 0; k < n; k++)
        {
            r.poses.Add(new ReplayManager.RacerPositions(
                new(F(block, 0, k), F(block, 1, k), F(block, 2, k)),
                new(F(block, 3, k), F(block, 4, k), F(block, 5, k), F(block, 6, k)),
                new(F(block, 7, k), F(block, 8, k), F(block, 9, k))));
            if (r.wheelCount == 0) continue;
            r.wheels.Add(new ReplayManager.WheelRotations(Q(block, 10, k), Q(block, 14, k), Q(block, 18, k), Q(block, 22, k)));
        }
    }

    static float F(int[] block, int field, int k) => BitConverter.Int32BitsToSingle(block[field * Block + k]);

    static System.Numerics.Quaternion Q(int[] block, int field, int k) =>
        new(F(block, field, k), F(block, field + 1, k), F(block, field + 2, k), F(block, field + 3, k));

    internal static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;

    // ---- the pieces ------------------------------------------------------------------------------------

    /// <summary>Guesses each field's next float bits on a straight line through its last two values.</summary>
    sealed class Predictor(int fields)
    {
        readonly int[] last = new int[fields];
        readonly int[] beforeLast = new int[fields];
        public int Fields => last.Length;

        int Guess(int f) => unchecked(2 * last[f] - beforeLast[f]);

        public uint Residual(int f, int bits)
        {
            int r = unchecked(bits - Guess(f));
            Push(f, bits);
            return (uint)((r << 1) ^ (r >> 31));
        }

        public int Value(int f, int zigzag)
        {
            int r = (int)((uint)zigzag >> 1) ^ -(zigzag & 1);
            int bits = unchecked(Guess(f) + r);
            Push(f, bits);
            return bits;
        }

        void Push(int f, int bits)
        {
            beforeLast[f] = last[f];
            last[f] = bits;
        }
    }

    sealed class VarintWriter(Stream output)
    {
        readonly byte[] buffer = new byte[64 * 1024];
        int used;

        public void Write(uint value)
        {
            if (used > buffer.Length - 5) Flush();
            while (value >= 0x80)
            {
                buffer[used++] = (byte)(value | 0x80);
                value >>= 7;
            }
            buffer[used++] = (byte)value;
        }

        public void Flush()
        {
            output.Write(buffer, 0, used);
            used = 0;
        }
    }

    sealed class VarintReader(Stream input)
    {
        readonly byte[] buffer = new byte[64 * 1024];
        int used, filled;
        public bool Broken { get; private set; }

        public bool TryRead(out int value)
        {
            uint v = 0;
            for (int shift = 0; shift < 35; shift += 7)
            {
                if (used == filled && !Fill()) { value = 0; return false; }
                byte b = buffer[used++];
                v |= (uint)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) { value = (int)v; return true; }
            }
            Broken = true;
            value = 0;
            return false;
        }

        bool Fill()
        {
            filled = input.Read(buffer, 0, buffer.Length);
            used = 0;
            return filled > 0;
        }
    }

    /// <summary>Reads little-endian fields off a span, answering false instead of running past its end.</summary>
    ref struct SpanReader(ReadOnlySpan<byte> data)
    {
        ReadOnlySpan<byte> rest = data;
        public readonly int Remaining => rest.Length;
        public readonly ReadOnlySpan<byte> Rest => rest;

        public bool TryByte(out int value)
        {
            value = 0;
            if (rest.Length < 1) return false;
            value = rest[0];
            rest = rest[1..];
            return true;
        }

        public bool TryUShort(out int value)
        {
            value = 0;
            if (rest.Length < 2) return false;
            value = BinaryPrimitives.ReadUInt16LittleEndian(rest);
            rest = rest[2..];
            return true;
        }

        public bool TryInt(out int value)
        {
            value = 0;
            if (rest.Length < 4) return false;
            value = BinaryPrimitives.ReadInt32LittleEndian(rest);
            rest = rest[4..];
            return true;
        }

        public bool TryLong(out long value)
        {
            value = 0;
            if (rest.Length < 8) return false;
            value = BinaryPrimitives.ReadInt64LittleEndian(rest);
            rest = rest[8..];
            return true;
        }

        public bool TryFloat(out float value)
        {
            value = 0;
            if (rest.Length < 4) return false;
            value = BinaryPrimitives.ReadSingleLittleEndian(rest);
            rest = rest[4..];
            return true;
        }

        public bool TryString(out string value)
        {
            value = "";
            if (!TryByte(out int n) || rest.Length < n) return false;
            value = Encoding.UTF8.GetString(rest[..n]);
            rest = rest[n..];
            return true;
        }
    }
}
