/*
 * Makes short races in memory and takes them through encoding, decoding, the summary, the replay
 * library and the info command. Recorded runs three Circler racers in a headless host and turns
 * the manager's tracks into a ReplayRecording, and Encoded turns that into bytes for other tests
 * to decode, damage or write out. The byte helpers share one layout: TicksOffset finds the step
 * count, edits are placed around it, and the last 32 bytes are a SHA-256 of all before them,
 * recomputed when an edit must get past the checksum. Tests that write to disk use a temporary
 * directory and delete it in a finally block.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Gritline.Platform;

namespace Gritline.Game.Tests.Replay;

/// <summary>Replays kept in files: what comes back, and what a damaged or foreign file gives.</summary>
public class ReplayFileTests
{
    /// <summary>
    /// Seconds per step, so 300 steps make a race of 6 seconds.
    /// </summary>
    const float Step = 0.02f;

    /// <summary>Drives round a circle, spins its wheels at speed and leans its chassis: every value changes every step.</summary>
    sealed class Circler : Behaviour
    {
        /// <summary>
        /// Head start on the circle in radians; 0.4 is 32 m of arc at the radius of 80.
        /// </summary>
        public float phase;
        readonly List<Transform> parts = new();

        protected override void OnPhysicsTick()
        {
            // The angle grows by 0.006 radians a step, which moves the racer about 0.48 m along
            // the circle.
            float a = GameTime.Time * 0.3f + phase;
            // The factor 57.3 turns radians into degrees for the heading; the other sines run at
            // different rates so that height, pitch and roll don't move in step.
            Transform.SetPositionAndRotation(new Vector3(MathF.Cos(a) * 80f, 1f + 0.2f * MathF.Sin(a * 7f), MathF.Sin(a) * 80f),
                EulerMath.FromEuler(3f * MathF.Sin(a * 5f), -a * 57.3f, 2f * MathF.Cos(a * 3f)));
            parts.Clear();
            Transform.CollectDepthFirst(parts);
            foreach (var t in parts)
            {
                // The turn is added to the wheel's last rotation, so it depends on how many steps
                // have run, while the chassis lean is set outright from the angle.
                if (t.SceneObject.Tag == Tags.Wheel) t.Rotate(new Vector3(97f, 0f, 0f));
                if (t.Name == Motorbike_Controller.ChassisName) t.LocalEulerAngles = new Vector3(0f, 0f, 25f * MathF.Sin(a * 4f));
            }
        }
    }

    /// <summary>A recorded race of a quad, a motorbike and a racer without wheels, as the game would keep it.</summary>
    static ReplayRecording Recorded(int ticks = 300)
    {
        var host = new HeadlessHost(Engine.CreateHeadless());
        var replay = new SceneObject("RaceManager").AddComponent<ReplayManager>();
        var vehicles = new List<Transform>();
        // Four, two and no wheels cover a full wheel record, a half-used one and a racer with no
        // wheel track at all.
        foreach (var (name, wheels) in new[] { ("You", 4), ("Ann", 2), ("Box", 0) })
        {
            var root = new SceneObject(name) { Tag = name == "You" ? Tags.Player : Tags.Untagged };
            // The chassis is recognised by its name. The wheels hang on the root and not on the
            // chassis, so its lean doesn't turn them.
            if (wheels == 2) new SceneObject(Motorbike_Controller.ChassisName).Transform.SetParent(root.Transform, false);
            for (int k = 0; k < wheels; k++)
            {
                var wheel = new SceneObject("Wheel" + k) { Tag = Tags.Wheel };
                wheel.Transform.SetParent(root.Transform, false);
                wheel.Transform.LocalPosition = new Vector3(k % 2 == 0 ? -0.6f : 0.6f, 0f, k < 2 ? 0.75f : -0.75f);
            }
            // The count is read before this vehicle joins the list, so the phases are 0, 0.4 and
            // 0.8.
            root.AddComponent<Circler>().phase = vehicles.Count * 0.4f;
            if (name == "You")
            {
                // Raced in its third paint job and at upgrade level 2, as a garage leaves a player's vehicle.
                var paints = new List<Texture?> { Texture.Solid(new Color32(200, 0, 0), "red"), Texture.Solid(new Color32(0, 0, 200), "blue"), Texture.Solid(new Color32(0, 200, 0), "green") };
                var wears = root.AddComponent<VehiclePaint>();
                wears.liveries = paints;
                // The material takes the same texture object that stands at index 2 of the
                // liveries, and the tests expect paint 2 to come back.
                wears.paint = new Material("Diffuse", Color.White, paints[2]);
                root.AddComponent<VehicleUpgrades>().appliedLevel = 2;
            }
            vehicles.Add(root.Transform);
        }
        replay.AddRacers(vehicles);
        replay.record = true;
        host.RunFrames(ticks, Step);
        replay.record = false;
        // Set before FromRace, which carries it into the recording as its place; track, race type
        // and laps are filled in afterwards by hand.
        replay.playerPlace = 2;
        var rec = ReplayRecording.FromRace(replay);
        rec.track = "DustBowl";
        rec.raceType = "Circuit";
        rec.laps = 3;
        return rec;
    }

    /// <summary>
    /// Asserts that encoding worked, so a failure shows the encoder's own reason and not a puzzling
    /// decode error later on.
    /// </summary>
    static byte[] Encoded(ReplayRecording rec)
    {
        Assert.True(ReplayFile.TryEncode(rec, out var file, out var error), error);
        return file;
    }

    /// <summary>
    /// Compares raw bytes because float equality is too lenient here: it takes 0 and -0 for the
    /// same value. The unmanaged constraint keeps references out of T, which AsBytes would refuse.
    /// </summary>
    static bool SameBits<T>(in T a, in T b) where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));

    [Fact]
    public void Saving_and_loading_gives_back_every_frame_record_bit_for_bit()
    {
        var rec = Recorded();
        var file = Encoded(rec);
        Assert.True(ReplayFile.TryDecode(file, out var back, out var error), error);

        Assert.Equal(("DustBowl", "Circuit", 3, 2, rec.Ticks), (back!.track, back.raceType, back.laps, back.place, back.Ticks));
        Assert.Equal(rec.gameVersion, back.gameVersion);
        Assert.Equal(0.02f, back.tickLength);
        // The "s" format stops at whole seconds, so fractions of a second are not part of this
        // promise.
        Assert.Equal(rec.recordedAt.ToString("s"), back.recordedAt.ToString("s"));
        for (int i = 0; i < rec.racers.Count; i++)
        {
            var a = rec.racers[i];
            var b = back.racers[i];
            Assert.Equal((a.name, a.vehicle, a.isPlayer, a.wheelCount, a.hasChassis, a.paint, a.upgradeLevel),
                (b.name, b.vehicle, b.isPlayer, b.wheelCount, b.hasChassis, b.paint, b.upgradeLevel));
            Assert.Equal(a.poses.Count, b.poses.Count);
            Assert.Equal(a.wheels.Count, b.wheels.Count);
            for (int k = 0; k < a.poses.Count; k++)
            {
                Assert.True(SameBits(a.poses[k], b.poses[k]), $"racer {i} pose {k}");
                // A racer without wheels has an empty wheel track, and indexing it by pose number
                // would throw. The long message prints both sets of rotations, since a bit
                // difference is hard to place otherwise.
                if (a.wheelCount > 0) Assert.True(SameBits(a.wheels[k], b.wheels[k]), $"racer {i} wheels {k}: {a.wheels[k].rot1} {a.wheels[k].rot2} {a.wheels[k].rot3} {a.wheels[k].rot4} / {b.wheels[k].rot1} {b.wheels[k].rot2} {b.wheels[k].rot3} {b.wheels[k].rot4}");
            }
        }
        Assert.Equal("You", back.racers[0].name);
        Assert.True(back.racers[0].isPlayer);
        Assert.Equal((2, 2), (back.racers[0].paint, back.racers[0].upgradeLevel));
        // Ann has neither a paint nor an upgrade component: -1 stands for no paint, as 0 is a real
        // livery index, and the upgrade level falls back to 0.
        Assert.Equal((-1, 0), (back.racers[1].paint, back.racers[1].upgradeLevel));
        Assert.Equal(0, back.racers[2].wheels.Count);
        // Small numbers after the guesses: far below the 104 bytes a frame record takes in memory.
        Assert.True(file.Length < rec.Ticks * 3 * 30, $"{file.Length} bytes for {rec.Ticks * 3} frame records");
    }

    [Fact]
    public void A_replay_kept_before_paint_and_upgrades_were_kept_still_loads_whole_and_replay_info_says_its_format()
    {
        var rec = Recorded(120);
        // Written by the current encoder and then cut down to the older layout, so both versions
        // hold the same race.
        var old = AsFirstFormat(Encoded(rec));
        Assert.True(ReplayFile.TryDecode(old, out var back, out var error), error);
        Assert.Equal(1, back!.formatVersion);
        Assert.Equal(rec.Ticks, back.Ticks);
        for (int i = 0; i < rec.racers.Count; i++)
        {
            // The race was recorded with paint 2 and level 2 for the player, but those bytes are
            // gone, so the decoder has to fill in -1 and 0.
            Assert.Equal((rec.racers[i].name, rec.racers[i].vehicle, -1, 0), (back.racers[i].name, back.racers[i].vehicle, back.racers[i].paint, back.racers[i].upgradeLevel));
            // The last pose is compared because a slip in reading the shorter racer entries would
            // shift what follows them.
            Assert.True(SameBits(rec.racers[i].poses[^1], back.racers[i].poses[^1]));
        }
        var dir = Directory.CreateTempSubdirectory("gritline-replay-old-").FullName;
        try
        {
            var path = Path.Combine(dir, "old.gritreplay");
            File.WriteAllBytes(path, old);
            Assert.True(ReplayFile.TryReadSummary(path, out var summary, out error), error);
            Assert.Equal(3, summary!.racers.Count);
            var output = new StringWriter();
            Assert.Equal(0, Gritline.ReplayInfo.Run(path, output, new StringWriter()));
            Assert.Contains("Format:    1,", output.ToString());
            // The player note follows the wheel count directly; with paint and upgrades in the
            // file, those two would stand between them.
            Assert.Contains("1. You, You (4 wheels), the player", output.ToString());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>The same replay as the first format wrote it: version 1, and no paint or upgrade byte after each racer.</summary>
    static byte[] AsFirstFormat(byte[] file)
    {
        // Leaves off the 32 checksum bytes, which won't match once the body changes.
        var f = new List<byte>(file[..^32]);
        // The version is a 16-bit number right after the 8 magic bytes. The span looks straight
        // into the list's storage, so it is used at once, before any removal shifts the contents.
        BinaryPrimitives.WriteUInt16LittleEndian(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(f)[8..], 1);
        int at = TicksOffset(file);
        // The racer count takes the two bytes just before the step count, and the racer entries
        // begin right after the step count's four bytes.
        int racers = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(at - 2));
        at += 4;
        for (int i = 0; i < racers; i++)
        {
            at += 1 + f[at];            // name
            at += 1 + f[at];            // vehicle
            at += 2;                    // flags, wheel count
            // Removing the two bytes pulls the next racer's entry up to this offset, so it must
            // not be advanced again. For "You" with vehicle "You" the entry is 4 + 4 + 2 bytes,
            // and the two after those go.
            f.RemoveRange(at, 2);       // paint, upgrade level
        }
        var body = f.ToArray();
        // Signed afresh over the shortened body, otherwise the decoder would stop at the checksum
        // and never reach the old layout.
        return body.Concat(SHA256.HashData(body)).ToArray();
    }

    [Fact]
    public void Recorded_values_sit_close_to_what_the_vehicles_did()
    {
        var host = new HeadlessHost(Engine.CreateHeadless());
        var replay = new SceneObject("RaceManager").AddComponent<ReplayManager>();
        var car = new SceneObject("car");
        var wheel = new SceneObject("Wheel") { Tag = Tags.Wheel };
        wheel.Transform.SetParent(car.Transform, false);
        // Nothing moves the car, so its transform still holds the recorded pose when the two are
        // compared. The uneven numbers give any rounding a chance to show.
        car.Transform.SetPositionAndRotation(new Vector3(123.456f, 7.89f, -321.5f), EulerMath.FromEuler(10f, 200f, -5f));
        wheel.Transform.LocalRotation = EulerMath.FromEuler(77f, 12f, 0f);
        replay.AddRacers(new[] { car.Transform });
        replay.record = true;
        host.RunFrames(1, Step);

        var pose = replay.racers[0].racerPosition[0];
        Assert.True(Vector3.Distance(pose.pos, car.Transform.Position) < 0.001f);
        // The absolute value is needed because q and -q are the same rotation. A dot product of
        // 0.99999 allows about half a degree of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(pose.rot), car.Transform.Rotation)) > 0.99999f);
        var w = replay.racers[0].wheelRotations[0].rot1;
        // Compared with the wheel's world rotation, not the local one set above: the wheel track
        // includes the car's own turn.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(w), wheel.Transform.Rotation)) > 0.99999f);
    }

    /// <summary>
    /// Each row pairs a key for Damage with a part of the expected reason. Four and nine bytes
    /// can't hold the ten of magic and version, so they count as truncated. The "magic" and "newer"
    /// rows keep a stale checksum, so their reasons show that both fields are examined before the
    /// checksum is.
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "empty", "is empty" },
        { "cut-4", "is truncated" },
        { "cut-9", "is truncated" },
        { "cut-60", "checksum does not match" },
        { "cut-half", "checksum does not match" },
        { "cut-last", "checksum does not match" },
        { "flip-header", "checksum does not match" },
        { "flip-records", "checksum does not match" },
        { "flip-checksum", "checksum does not match" },
        { "magic", "is not a Gritline replay" },
        { "text", "is not a Gritline replay" },
        { "newer", $"was made by a newer Gritline (replay format {ReplayFile.FormatVersion + 1})" },
        { "huge-ticks", "more than a replay holds" },
        { "huge-racers", "more than a replay holds" },
        { "many-ticks-few-records", "records end early" },
        { "no-racers", "claims 0 racers" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_a_clear_reason_without_taking_the_memory_it_claims(string damage, string reason)
    {
        var good = Encoded(Recorded(120));
        var file = Damage(good, damage);

        ReplayRecording? back = null;
        string error = "";
        // Counts this thread only, so tests running in parallel don't disturb it. The figure is
        // taken before the asserts, which may allocate as well.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool ok = ReplayFile.TryDecode(file, out back, out error);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(ok);
        Assert.Null(back);
        Assert.Contains(reason, error);
        // The largest claim below would take over 200 MB; reading a bad file takes what its bytes need.
        Assert.True(allocated < 1 << 20, $"{allocated} bytes allocated");
    }

    static byte[] Damage(byte[] good, string damage)
    {
        // Works on a copy, so the caller's good bytes stay as they were.
        var f = (byte[])good.Clone();
        int ticksAt = TicksOffset(f);
        switch (damage)
        {
            case "empty": return Array.Empty<byte>();
            case "cut-4": return f[..4];
            case "cut-9": return f[..9];
            case "cut-60": return f[..60];
            case "cut-half": return f[..(f.Length / 2)];
            case "cut-last": return f[..^1];
            // Flipping a bit with XOR changes the byte whatever it held, which writing a fixed
            // value would not ensure.
            case "flip-header": f[ticksAt + 1] ^= 0x10; return f;
            // 100 bytes from the end is 68 before the checksum, among the frame records.
            case "flip-records": f[f.Length - 100] ^= 0x01; return f;
            case "flip-checksum": f[^5] ^= 0x80; return f;
            case "magic": f[0] = (byte)'X'; return f;
            case "text": return "{\"Currency\": 100}\n"u8.ToArray();
            case "newer": BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(8), (ushort)(ReplayFile.FormatVersion + 1)); return f;
            // Rehashed so that the checksum passes and the claimed step count itself has to be
            // refused.
            case "huge-ticks": BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(ticksAt), int.MaxValue); return Rehash(f);
            // 100 racers at the limit of 90,000 steps claim 9,000,000 frame records. The next case
            // has the same step count with three racers and gets further, so here the racer count
            // tips it over.
            case "huge-racers":
                BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(ticksAt - 2), 100);
                BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(ticksAt), ReplayManager.DefaultRecordingLimit);
                return Rehash(f);
            case "many-ticks-few-records":
                // Within what a file may hold (three racers for 30 minutes) but with two seconds of records.
                BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(ticksAt), ReplayManager.DefaultRecordingLimit);
                return Rehash(f);
            case "no-racers": BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(ticksAt - 2), 0); return Rehash(f);
        }
        // A key in BadFiles without a case here fails loudly instead of testing an undamaged file.
        throw new ArgumentException(damage);
    }

    /// <summary>Where the step count sits: after the magic, the version, three strings and the fixed fields.</summary>
    static int TicksOffset(byte[] f)
    {
        // Starts behind 8 bytes of magic and 2 of version. Each string is one length byte and then
        // that many bytes, so "DustBowl" takes 9.
        int at = 10;
        for (int s = 0; s < 3; s++) at += 1 + f[at];
        // The fixed fields take 26 bytes, the last two being the racer count, which is why callers
        // find it at this offset minus 2.
        return at + 8 + 4 + 4 + 4 + 4 + 2;
    }

    /// <summary>A crafted file: the damage is in what it claims, not in its checksum.</summary>
    static byte[] Rehash(byte[] f)
    {
        // Writes the new hash over the last 32 bytes of the array it was given, so the caller's
        // array changes too.
        SHA256.HashData(f.AsSpan(0, f.Length - 32), f.AsSpan(f.Length - 32));
        return f;
    }

    [Fact]
    public void Kept_replays_are_named_by_track_race_place_and_date_listed_newest_first_and_deleted_only_there()
    {
        var dir = Directory.CreateTempSubdirectory("gritline-replays-").FullName;
        // Points the data folder at the temporary directory. This setting outlives the test, so
        // the finally block has to put it back even after a failed assert.
        DataFolder.Setup(dir);
        try
        {
            var rec = Recorded(60);
            rec.recordedAt = new DateTime(2026, 12, 25, 9, 15, 0, DateTimeKind.Utc);
            // The slash and the dots must not reach the file name, where they could act as path
            // parts; "DustBowl" is what remains.
            rec.track = "Dust/Bowl..";
            Assert.True(ReplayLibrary.Keep(rec, out var first, out var error), error);
            // The same recording kept again would get the same name, so it gains "-2" and the
            // first file is not overwritten.
            Assert.True(ReplayLibrary.Keep(rec, out var second, out error), error);
            // File names carry local time while the recording holds UTC, so the expected text is
            // converted too and the test passes in any time zone.
            var local = rec.recordedAt.ToLocalTime().ToString("yyyy-MM-dd-HHmm");
            Assert.Equal($"DustBowl-Circuit-{local}-2nd.gritreplay", Path.GetFileName(first));
            Assert.Equal($"DustBowl-Circuit-{local}-2nd-2.gritreplay", Path.GetFileName(second));
            Assert.Equal(Path.Combine(dir, "replays"), Path.GetDirectoryName(first));
            // Nothing half-written is left beside them.
            Assert.Equal(2, Directory.GetFiles(Path.Combine(dir, "replays")).Length);

            // One day later makes this the newest, so it must lead the list; the changed place
            // shows that the summary belongs to this file.
            rec.recordedAt = rec.recordedAt.AddDays(1);
            rec.place = 1;
            rec.track = "DustBowl";
            Assert.True(ReplayLibrary.Keep(rec, out var newest, out error), error);
            File.WriteAllText(Path.Combine(dir, "replays", "junk.gritreplay"), "not a replay");

            var list = ReplayLibrary.List();
            // Three kept replays and the junk file: an unreadable file is listed with its error
            // and a null summary, not skipped.
            Assert.Equal(4, list.Count);
            Assert.Equal(newest, list[0].path);
            Assert.Equal(1, list[0].summary!.place);
            Assert.Equal(3, list[0].summary!.racers.Count);
            Assert.Equal(60, list[0].summary!.Ticks);
            var junk = list.Single(e => e.FileName == "junk.gritreplay");
            Assert.Null(junk.summary);
            Assert.Contains("is not a Gritline replay", junk.error);

            Assert.False(ReplayLibrary.Delete(Path.Combine(dir, "prefs.json"), out error));
            // The path begins in the replays folder, but ".." leads back out, so comparing the
            // start of the text alone would not be enough to refuse it.
            Assert.False(ReplayLibrary.Delete(Path.Combine(dir, "replays", "..", "x.gritreplay"), out _));
            Assert.True(ReplayLibrary.Delete(first, out error), error);
            Assert.False(File.Exists(first));
            Assert.True(ReplayFile.TryLoad(second, out var loaded, out error), error);
            Assert.Equal(60, loaded!.Ticks);
        }
        finally
        {
            DataFolder.Setup(null);   // back to the tests' own folder
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Replay_info_describes_a_good_file_and_says_why_a_bad_one_cannot_be_read()
    {
        var dir = Directory.CreateTempSubdirectory("gritline-replay-info-").FullName;
        try
        {
            var path = Path.Combine(dir, "race.gritreplay");
            File.WriteAllBytes(path, Encoded(Recorded(100)));
            var output = new StringWriter();
            var errors = new StringWriter();
            // Run returns 0 for a file it could describe and 2 for one it couldn't, with the
            // reason going to the second writer.
            Assert.Equal(0, Gritline.ReplayInfo.Run(path, output, errors));
            var text = output.ToString();
            foreach (var line in new[] { "Track:     DustBowl", "Race:      Circuit, 3 laps", "Place:     2nd", "Racers:    3",
                         "1. You, You (4 wheels), paint 2, upgrade level 2, the player", "3. Box, Box (no wheel track)", "(100 steps of 0.02 s)",
                         $"Format:    {ReplayFile.FormatVersion}," })
                Assert.Contains(line, text);

            // Three bytes that differ from the magic are called foreign, while the first four
            // bytes of a real replay count as truncated.
            File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
            // Fresh writers, so the empty output below speaks for the failed run alone.
            output = new StringWriter();
            errors = new StringWriter();
            Assert.Equal(2, Gritline.ReplayInfo.Run(path, output, errors));
            Assert.Equal("", output.ToString());
            Assert.Contains("is not a Gritline replay", errors.ToString());
            Assert.Equal(2, Gritline.ReplayInfo.Run(Path.Combine(dir, "missing.gritreplay"), output, errors));
            Assert.Contains("does not exist", errors.ToString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_device_or_a_fifo_given_as_a_replay_is_refused_at_once()
    {
        // The fifo and /dev/zero need Linux here; on other systems the test passes without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("gritline-replay-odd-").FullName;
        try
        {
            var fifo = Path.Combine(dir, "race.gritreplay");
            // Waits for the command to finish, so that the fifo exists before it is opened.
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo)) mkfifo.WaitForExit();
            // Reading /dev/zero never reaches an end, and opening a fifo for reading normally
            // blocks until a writer comes, so the file type has to be checked before any read.
            foreach (var path in new[] { "/dev/zero", fifo })
            {
                Assert.False(ReplayFile.TryLoad(path, out var rec, out var error));
                Assert.Null(rec);
                Assert.Contains("not a regular file", error);
                Assert.False(ReplayFile.TryReadSummary(path, out rec, out error));
                Assert.Contains("not a regular file", error);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
