using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Numerics;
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
///   best lap              f32, seconds (a kept ghost's lap; 0 for a race)
///   racers, ticks         u16, i32
///   per racer             name, vehicle (strings), flags u8 (1 player, 2 chassis), wheel count u8,
///                         and from format 2 on: garage paint u8 (255 none), upgrade level u8
///   records length        i32, then the records, zlib-compressed
///   SHA-256               32 bytes over everything before it
/// </code>
/// The recorder already puts every value on the grid of <see cref="ReplayQuantiser"/>, so the records are
/// stored as whole grid steps and a loaded replay plays bit for bit what was recorded. They go in blocks of
/// <see cref="Block"/> steps, racer by racer, each frame record as 26 numbers (position, rotation, chassis
/// lean, and for racers with wheels each wheel's rotation on the vehicle). Each number is stored as its
/// difference from a guess made from the two records before it (a straight line for positions and lean, the
/// same turn again for rotations), zig-zagged into a variable-length integer; zlib takes the rest. A 3-lap,
/// 6-racer race on DustBowl (4.5 minutes) takes about 1.1 MB, 14 bytes a frame record.
/// Format 1 files (before the paint and upgrade level were kept) still load: their vehicles show the paint the
/// player's vehicle wears now, and no upgrade level.
/// </summary>
public static class ReplayFile
{
    public const int FormatVersion = 2;
    /// <summary>The first format that keeps each racer's garage paint and upgrade level.</summary>
    const int PaintVersion = 2;
    const byte NoPaint = 255;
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
        w.Write(rec.bestLap);
        w.Write((ushort)rec.racers.Count);
        w.Write(rec.Ticks);
        foreach (var r in rec.racers)
        {
            WriteString(w, r.name);
            WriteString(w, r.vehicle);
            w.Write((byte)((r.isPlayer ? 1 : 0) | (r.hasChassis ? 2 : 0)));
            w.Write((byte)Math.Clamp(r.wheelCount, 0, 255));
            w.Write(r.paint >= 0 && r.paint < NoPaint ? (byte)r.paint : NoPaint);
            w.Write((byte)Math.Clamp(r.upgradeLevel, 0, 255));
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
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true))
        {
            var output = new VarintWriter(z);
            var states = NewStates(rec);
            var values = new int[PoseFields + WheelFields];
            int ticks = rec.Ticks;
            for (int start = 0; start < ticks; start += Block)
            {
                int end = Math.Min(start + Block, ticks);
                for (int i = 0; i < rec.racers.Count; i++)
                {
                    var r = rec.racers[i];
                    var p = states[i];
                    for (int k = start; k < end; k++)
                    {
                        Steps(r, k, values);
                        for (int f = 0; f < p.Fields; f++) output.Write(Zigzag(values[f] - p.Guess(f)));
                        p.Push(values);
                    }
                }
            }
            output.Flush();
        }
        return ms.ToArray();
    }

    static Predictor[] NewStates(ReplayRecording rec)
    {
        var states = new Predictor[rec.racers.Count];
        for (int i = 0; i < states.Length; i++) states[i] = new Predictor(PoseFields + (rec.racers[i].wheelCount > 0 ? WheelFields : 0));
        return states;
    }

    /// <summary>The grid steps of one frame record: pose, rotation, lean, and each wheel's rotation on the vehicle.</summary>
    static void Steps(ReplayRecording.Racer r, int k, int[] values)
    {
        ref readonly var pose = ref r.poses[k];
        values[0] = ReplayQuantiser.Position(pose.pos.X);
        values[1] = ReplayQuantiser.Position(pose.pos.Y);
        values[2] = ReplayQuantiser.Position(pose.pos.Z);
        PutRotation(values, 3, pose.rot);
        values[7] = ReplayQuantiser.Angle(pose.chassisRot.X);
        values[8] = ReplayQuantiser.Angle(pose.chassisRot.Y);
        values[9] = ReplayQuantiser.Angle(pose.chassisRot.Z);
        if (r.wheelCount == 0) return;
        ref readonly var w = ref r.wheels[k];
        PutRotation(values, 10, ReplayQuantiser.WheelFromWorld(pose.rot, w.rot1));
        PutRotation(values, 14, ReplayQuantiser.WheelFromWorld(pose.rot, w.rot2));
        PutRotation(values, 18, ReplayQuantiser.WheelFromWorld(pose.rot, w.rot3));
        PutRotation(values, 22, ReplayQuantiser.WheelFromWorld(pose.rot, w.rot4));
    }

    /// <summary>The grid of the rotation at <paramref name="at"/>: the vehicle's, or a wheel's coarser one.</summary>
    static float StepsAt(int at) => at == 3 ? ReplayQuantiser.RotationSteps : ReplayQuantiser.WheelSteps;

    static void PutRotation(int[] values, int at, Quaternion q)
    {
        float steps = StepsAt(at);
        values[at] = ReplayQuantiser.Component(q.X, steps);
        values[at + 1] = ReplayQuantiser.Component(q.Y, steps);
        values[at + 2] = ReplayQuantiser.Component(q.Z, steps);
        values[at + 3] = ReplayQuantiser.Component(q.W, steps);
    }

    static uint Zigzag(int r) => (uint)((r << 1) ^ (r >> 31));

    static int Unzigzag(int z) => (int)((uint)z >> 1) ^ -(z & 1);

    // ---- reading ---------------------------------------------------------------------------------------

    /// <summary>Reads and checks a whole replay file; false with the reason a player can be shown.</summary>
    public static bool TryLoad(string path, out ReplayRecording? rec, out string error)
    {
        rec = null;
        // A FIFO or a link to /dev/zero given as a replay must neither hang the game nor fill its memory.
        switch (SafeFile.TryReadAll(path, (int)MaxFileBytes, out var bytes, out var problem))
        {
            case SafeFile.ReadOutcome.Missing: error = $"{path} does not exist"; return false;
            case SafeFile.ReadOutcome.TooLarge: error = $"{path} is {problem}, too large to be a Gritline replay"; return false;
            case SafeFile.ReadOutcome.Read: break;
            default: error = $"{path} could not be read: {problem}"; return false;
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
        if (!TryReadHeader(ref reader, VersionOf(file), out rec, out error)) return false;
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
        // A FIFO in the replays folder must not hang the list.
        if (SafeFile.TryReadStart(path, 64 * 1024, out var head, out var problem) != SafeFile.ReadOutcome.Read)
        {
            error = $"could not be read: {problem}";
            return false;
        }
        var file = head.AsSpan();
        if (file.Length == 0) { error = "is empty"; return false; }
        if (file.Length < Magic.Length + 2 || !file[..Magic.Length].SequenceEqual(Magic)) { error = "is not a Gritline replay"; return false; }
        if (!CheckVersion(file, out error)) return false;
        var reader = new SpanReader(file[(Magic.Length + 2)..]);
        return TryReadHeader(ref reader, VersionOf(file), out rec, out error);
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

    static int VersionOf(ReadOnlySpan<byte> file) => BinaryPrimitives.ReadUInt16LittleEndian(file[Magic.Length..]);

    static bool CheckVersion(ReadOnlySpan<byte> file, out string error)
    {
        int version = VersionOf(file);
        error = version > FormatVersion
            ? $"was made by a newer Gritline (replay format {version}); this version reads format {FormatVersion}"
            : version < 1 ? $"has an unknown replay format ({version})" : "";
        return error.Length == 0;
    }

    static bool TryReadHeader(ref SpanReader r, int version, out ReplayRecording? rec, out string error)
    {
        rec = null;
        error = "is damaged: its header is cut short";
        var result = new ReplayRecording { formatVersion = version };
        if (!r.TryString(out result.gameVersion) || !r.TryString(out result.track) || !r.TryString(out result.raceType)) return false;
        if (!r.TryLong(out long seconds) || !r.TryInt(out result.place) || !r.TryInt(out result.laps) || !r.TryFloat(out result.tickLength) || !r.TryFloat(out result.bestLap)) return false;
        if (!r.TryUShort(out int racers) || !r.TryInt(out int ticks)) return false;
        if (racers < 1 || racers > ReplayManager.MaxRacers) { error = $"is damaged: it claims {racers} racers (1 to {ReplayManager.MaxRacers} are possible)"; return false; }
        if (ticks < 0 || ticks > ReplayManager.DefaultRecordingLimit || (long)ticks * racers > MaxRecords)
        {
            error = $"is damaged: it claims {racers} racers over {ticks} steps, more than a replay holds";
            return false;
        }
        if (!(result.tickLength > 0f && result.tickLength <= 1f)) { error = $"is damaged: it claims a step of {result.tickLength} s"; return false; }
        if (!(result.bestLap >= 0f && result.bestLap < 1e6f)) { error = $"is damaged: it claims a lap of {result.bestLap} s"; return false; }
        if (seconds < -62135596800L || seconds > 253402300799L) { error = "is damaged: its date is impossible"; return false; }
        result.recordedAt = DateTimeOffset.FromUnixTimeSeconds(seconds).UtcDateTime;
        for (int i = 0; i < racers; i++)
        {
            var racer = new ReplayRecording.Racer();
            if (!r.TryString(out racer.name) || !r.TryString(out racer.vehicle) || !r.TryByte(out int flags) || !r.TryByte(out racer.wheelCount))
                return false;
            racer.isPlayer = (flags & 1) != 0;
            racer.hasChassis = (flags & 2) != 0;
            if (version >= PaintVersion)
            {
                if (!r.TryByte(out int paint) || !r.TryByte(out racer.upgradeLevel)) return false;
                racer.paint = paint == NoPaint ? -1 : paint;
            }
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
            var states = NewStates(rec);
            var values = new int[PoseFields + WheelFields];
            for (int start = 0; start < ticks; start += Block)
            {
                int n = Math.Min(Block, ticks - start);
                for (int i = 0; i < rec.racers.Count; i++)
                {
                    var p = states[i];
                    for (int k = 0; k < n; k++)
                    {
                        for (int f = 0; f < p.Fields; f++)
                        {
                            if (!input.TryRead(out int residual))
                            {
                                error = input.Broken ? "is damaged: its records do not decode" : "is damaged: its records end early";
                                return false;
                            }
                            values[f] = unchecked(p.Guess(f) + Unzigzag(residual));
                        }
                        p.Push(values);
                        Append(rec.racers[i], values);
                    }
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

    /// <summary>Rebuilds a frame record from its grid steps, exactly as the recorder made it.</summary>
    static void Append(ReplayRecording.Racer r, int[] v)
    {
        var rot = Rotation(v, 3);
        r.poses.Add(new ReplayManager.RacerPositions(
            new Vector3(ReplayQuantiser.Position(v[0]), ReplayQuantiser.Position(v[1]), ReplayQuantiser.Position(v[2])),
            rot,
            new Vector3(ReplayQuantiser.Angle(v[7]), ReplayQuantiser.Angle(v[8]), ReplayQuantiser.Angle(v[9]))));
        if (r.wheelCount == 0) return;
        r.wheels.Add(new ReplayManager.WheelRotations(
            ReplayQuantiser.WheelInWorld(rot, Rotation(v, 10)), ReplayQuantiser.WheelInWorld(rot, Rotation(v, 14)),
            ReplayQuantiser.WheelInWorld(rot, Rotation(v, 18)), ReplayQuantiser.WheelInWorld(rot, Rotation(v, 22))));
    }

    static Quaternion Rotation(int[] v, int at)
    {
        float steps = StepsAt(at);
        return new(ReplayQuantiser.Component(v[at], steps), ReplayQuantiser.Component(v[at + 1], steps),
            ReplayQuantiser.Component(v[at + 2], steps), ReplayQuantiser.Component(v[at + 3], steps));
    }

    internal static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;

    // ---- the pieces ------------------------------------------------------------------------------------

    /// <summary>
    /// Guesses each value of a racer's next frame record from its last two: positions and lean on a straight
    /// line, rotations (the vehicle's and each wheel's) turning on at the rate they last turned.
    /// </summary>
    sealed class Predictor(int fields)
    {
        readonly int[] last = new int[fields];
        readonly int[] beforeLast = new int[fields];
        readonly int[] guess = new int[fields];
        int seen;
        public int Fields => last.Length;

        public int Guess(int f) => guess[f];

        public void Push(int[] values)
        {
            Array.Copy(last, beforeLast, last.Length);
            Array.Copy(values, last, last.Length);
            seen++;
            if (seen == 1)
            {
                Array.Copy(last, guess, last.Length);
                return;
            }
            for (int f = 0; f < last.Length; f++) guess[f] = unchecked(2 * last[f] - beforeLast[f]);
            for (int at = 3; at + 4 <= last.Length; at += at == 3 ? 7 : 4) GuessRotation(at);
        }

        void GuessRotation(int at)
        {
            var a = Rotation(last, at);
            var b = Rotation(beforeLast, at);
            var next = a == default || b == default ? a : ReplayQuantiser.Extrapolate(a, b);
            float steps = StepsAt(at);
            guess[at] = ReplayQuantiser.Component(next.X, steps);
            guess[at + 1] = ReplayQuantiser.Component(next.Y, steps);
            guess[at + 2] = ReplayQuantiser.Component(next.Z, steps);
            guess[at + 3] = ReplayQuantiser.Component(next.W, steps);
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
