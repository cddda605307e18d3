/*
 * Feeds the preference store files that are broken in different degrees and checks which of three
 * answers it gives. A file that is no store at all is moved aside and the store starts empty; a
 * store with bad entries keeps the good ones and leaves a copy of the file; a file that fails on
 * reading stays where it is and the store becomes read-only. Most tests write raw bytes to the
 * path, start a log capture, open the store, then check values, log lines and the files in the
 * folder. The capture has to start before the open, because that is when the messages are logged.
 */
using System.Text;

namespace Gritline.Platform.Tests;

/// <summary>The store's reader against damaged, hostile and odd files: what is kept, what is set aside, what is said.</summary>
public sealed class StoreReaderTests : IDisposable
{
    private readonly TempFolder folder = new();
    private string PrefsPath => folder.File("prefs.json");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Wraps the entries in a valid version 1 envelope. They go in as raw JSON, so a test can break
    /// one entry while everything around it stays correct.
    /// </summary>
    private static byte[] Store(string entries) => Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":[" + entries + "]}");

    /// <summary>
    /// Text parts become UTF-8 and numbers become one byte each, which lets a test put invalid
    /// bytes such as 0xFF inside otherwise valid JSON. A number above 255 makes Convert.ToByte
    /// throw.
    /// </summary>
    private static byte[] Bytes(params object[] parts)
    {
        var bytes = new List<byte>();
        foreach (var part in parts)
        {
            if (part is string text) bytes.AddRange(Encoding.UTF8.GetBytes(text));
            else bytes.Add(Convert.ToByte(part));
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Brackets nested 5,000 deep: the JSON is well formed, but a parser that recursed without a
    /// limit could exhaust the stack, which would end the process and could not be caught.
    /// </summary>
    private static readonly string Deep = new string('[', 5000) + new string(']', 5000);

    /// <summary>Files that are not a store as a whole.</summary>
    public static TheoryData<string, byte[]> NotAStore => new()
    {
        { "empty", [] },
        { "truncated", "{\"version\":1,\"entries\":[{\"key\":\"Currency\",\"int\":10"u8.ToArray() },
        { "not json", "Currency=10000\n"u8.ToArray() },
        { "binary", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0x00, 0xFF] },
        { "json array", "[1,2,3]"u8.ToArray() },
        { "foreign object", "{\"Currency\":10000}"u8.ToArray() },
        { "future version", "{\"version\":2,\"entries\":[]}"u8.ToArray() },
        { "version as text", "{\"version\":\"1\",\"entries\":[]}"u8.ToArray() },
        { "entries not a list", "{\"version\":1,\"entries\":{}}"u8.ToArray() },
        { "deep nesting", Encoding.ASCII.GetBytes("{\"version\":1,\"entries\":[" + Deep + "]}") },
        { "bad byte in a key", Bytes("{\"version\":1,\"entries\":[{\"key\":\"Cur", 0xFF, "rency\",\"int\":5}]}") },
        { "bad byte in a value", Bytes("{\"version\":1,\"entries\":[{\"key\":\"PlayerName\",\"string\":\"A", 0xC3, "\"}]}") },
        { "bad byte in a field name", Bytes("{\"version\":1,\"entries\":[{\"k", 0x80, "y\":\"A\",\"int\":5}]}") },
        { "overlong encoding", Bytes("{\"version\":1,\"entries\":[{\"key\":\"", 0xC0, 0xAF, "\",\"int\":5}]}") },
        { "lone surrogate escape in a key", Store("{\"key\":\"\\ud800\",\"int\":5}") },
        { "lone surrogate escape in a value", Store("{\"key\":\"PlayerName\",\"string\":\"x\\udc00\"}") },
        { "lone surrogate escape in a field name", Store("{\"\\ud800\":\"PlayerName\",\"int\":5}") },
        { "huge", Store("{\"key\":\"PlayerName\",\"string\":\"" + new string('x', 17 << 20) + "\"}") },
    };

    [Theory]
    // Discovery would serialise the 17 MB case byte by byte (gigabytes); the rows are built when the test runs.
    [MemberData(nameof(NotAStore), DisableDiscoveryEnumeration = true)]
    public void A_file_that_is_not_a_store_is_kept_aside_logged_and_the_store_starts_empty(string what, byte[] contents)
    {
        File.WriteAllBytes(PrefsPath, contents);
        using var log = Log.Capture();

        var store = PreferenceStore.Open(PrefsPath);

        Assert.Equal(0, store.Count);
        Assert.False(store.IsReadOnly);
        Assert.True(log.Contains(LogLevel.Error, "prefs.json.bad-"), what);
        var bad = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.bad-*"));
        // The end anchor rules out a "-2" suffix: the file is set aside once, under the first free
        // name.
        Assert.Matches(@"prefs\.json\.bad-\d{8}T\d{6}Z$", bad);
        Assert.Equal(contents, File.ReadAllBytes(bad));
        // The file was moved, not copied, so its name is free for the next save.
        Assert.False(File.Exists(PrefsPath));

        // The store works normally from there on.
        store.SetInt("Currency", 10000);
        Assert.True(store.Save());
        Assert.Equal(10000, PreferenceStore.Open(PrefsPath).GetInt("Currency"));
    }

    public enum SpecialFile { LinkToDevZero, Fifo }

    [Theory]
    [InlineData(SpecialFile.LinkToDevZero)]
    [InlineData(SpecialFile.Fifo)]
    public void Only_a_regular_file_is_read_and_never_more_than_the_cap(SpecialFile kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (kind == SpecialFile.LinkToDevZero) File.CreateSymbolicLink(PrefsPath, "/dev/zero");
        else
        {
            // Opening a FIFO for reading normally blocks until a writer appears, and none ever
            // does here. The store has to find out what it is dealing with without waiting on it.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", PrefsPath);
            mkfifo.WaitForExit();
        }
        using var log = Log.Capture();
        long before = GC.GetTotalAllocatedBytes();

        var store = PreferenceStore.Open(PrefsPath); // neither hangs nor reads forever

        // The limit is 64 MiB. The counter covers the whole process, so other threads add to it
        // and the bound is kept wide; reading an endless device without a cap would still go past
        // it.
        Assert.True(GC.GetTotalAllocatedBytes() - before < 64 << 20);
        Assert.Equal(0, store.Count);
        Assert.True(log.Contains(LogLevel.Error, "not a regular file"));
        // The link or pipe itself is set aside, which is why the save below can put a regular file
        // in its place.
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.bad-*"));
        store.SetInt("Currency", 1);
        Assert.True(store.Save());
        Assert.Equal(1, PreferenceStore.Open(PrefsPath).GetInt("Currency"));
    }

    /// <summary>
    /// One bad entry between two good ones: the good ones stay, the bad one is dropped (null) or held to its
    /// type's range.
    /// </summary>
    public static TheoryData<string, string, object?> BadEntries => new()
    {
        { "int in exponent form", "{\"key\":\"X\",\"int\":1e3}", 1000 },
        { "int too large", "{\"key\":\"X\",\"int\":99999999999}", int.MaxValue },
        { "int too small", "{\"key\":\"X\",\"int\":-99999999999}", int.MinValue },
        { "int beyond a double", "{\"key\":\"X\",\"int\":1e400}", int.MaxValue },
        { "fractional int", "{\"key\":\"X\",\"int\":1.5}", 2 },
        { "float too large", "{\"key\":\"X\",\"float\":1e39}", float.MaxValue },
        { "float too small", "{\"key\":\"X\",\"float\":-1e39}", float.MinValue },
        { "float as word", "{\"key\":\"X\",\"float\":\"loud\"}", null },
        { "int as text", "{\"key\":\"X\",\"int\":\"5\"}", null },
        { "int as flag", "{\"key\":\"X\",\"int\":true}", null },
        { "string as number", "{\"key\":\"X\",\"string\":5}", null },
        { "string as object", "{\"key\":\"X\",\"string\":{\"a\":1}}", null },
        { "unknown kind", "{\"key\":\"X\",\"bool\":true}", null },
        { "no value", "{\"key\":\"X\"}", null },
        { "two values", "{\"key\":\"X\",\"int\":1,\"float\":2}", null },
        { "no key", "{\"int\":1}", null },
        { "two keys", "{\"key\":\"X\",\"key\":\"Y\",\"int\":1}", null },
        { "key as number", "{\"key\":7,\"int\":1}", null },
        { "not an object", "[\"X\",1]", null },
        { "broken utf16", "{\"key\":\"X\",\"stringUtf16\":\"D8\"}", null },
        { "repeated key", "{\"key\":\"Currency\",\"int\":-5}", null },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void One_bad_entry_costs_only_itself_and_is_logged_with_a_copy_of_the_file_kept(string what, string entry, object? expected)
    {
        // The bad entry stands in the middle, so the store must carry on after it to find
        // PlayerName. For the repeated key the first value wins: Currency stays 4321 and the later
        // -5 is the damaged entry.
        var contents = Store("{\"key\":\"Currency\",\"int\":4321}," + entry + ",{\"key\":\"PlayerName\",\"string\":\"Ann\"}");
        File.WriteAllBytes(PrefsPath, contents);
        using var log = Log.Capture();

        var store = PreferenceStore.Open(PrefsPath);

        Assert.Equal(4321, store.GetInt("Currency"));
        Assert.Equal("Ann", store.GetString("PlayerName"));
        // Null means the entry was dropped, leaving the two good ones. Otherwise X is kept,
        // rounded or clamped: 1.5 gives 2 and 99999999999 gives int.MaxValue. The default of -1
        // matches no expected value, so a missing X would fail.
        switch (expected)
        {
            case null: Assert.Equal(2, store.Count); break;
            case int i: Assert.Equal(i, store.GetInt("X", -1)); break;
            case float f: Assert.Equal(f, store.GetFloat("X", -1f)); break;
        }
        Assert.True(log.Contains(LogLevel.Warning, "1 damaged entry"), what);
        Assert.Equal(2, log.Count(LogLevel.Warning, "prefs.json"));
        var copy = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.bad-*"));
        Assert.Equal(contents, File.ReadAllBytes(copy));
        Assert.Equal(contents, File.ReadAllBytes(PrefsPath)); // rewritten only when something changes
    }

    [Fact]
    public void A_dropped_entry_is_told_apart_from_one_never_stored_and_a_flood_of_damage_is_summed_up()
    {
        // Fifty entries, K0 to K49, hold text where an int belongs; with Currency that makes 51
        // damaged ones. The doubled braces produce single ones in the interpolated string.
        var entries = string.Join(",", Enumerable.Range(0, 50).Select(i => $"{{\"key\":\"K{i}\",\"int\":\"x\"}}"));
        File.WriteAllBytes(PrefsPath, Store("{\"key\":\"Currency\",\"int\":\"lots\"}," + entries));
        using var log = Log.Capture();

        var store = PreferenceStore.Open(PrefsPath);

        Assert.Equal(0, store.Count);
        // GetInt gives the default in both cases, so WasDropped is how a caller learns that a
        // value existed and was lost.
        Assert.True(store.WasDropped("Currency"));
        Assert.False(store.WasDropped("Sound"));
        Assert.True(log.Contains(LogLevel.Warning, "51 damaged entries"));
        // Of 51 problems, 41 are only counted, so ten are described one by one. This keeps the log
        // within 12 lines however badly a file is damaged.
        Assert.True(log.Contains(LogLevel.Warning, "and 41 more"));
        Assert.True(log.Lines.Count <= 12);
    }

    [Fact]
    public void A_store_that_cannot_be_read_is_left_alone_and_nothing_is_written_over_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Reading /proc/self/mem at its start fails with an I/O error, for root as well: a real read error.
        File.CreateSymbolicLink(PrefsPath, "/proc/self/mem");
        using var log = Log.Capture();

        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt("Currency", 10000);
        store.FlushIfDirty();

        // A read error says nothing about the contents, which may be intact. The store therefore
        // refuses to write, and no ".bad-" file appears, unlike with contents that were read and
        // found damaged.
        Assert.True(store.IsReadOnly);
        Assert.False(store.Save());
        Assert.True(log.Contains(LogLevel.Error, "could not be read"));
        Assert.True(log.Contains(LogLevel.Error, "saves none"));
        Assert.Equal("/proc/self/mem", new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(new[] { "prefs.json" }, folder.Names());
    }

    [Fact]
    public void Any_damage_to_a_real_store_opens_without_an_exception_and_loses_no_file()
    {
        var original = PreferenceStore.Open(PrefsPath);
        original.SetInt("Currency", 12345);
        original.SetFloat("Sound", 0.5f);
        // The name holds a valid surrogate pair and a lone half, so the damage below can also
        // strike the encoding of unusual text.
        original.SetString("PlayerName", "Ann \uD83C\uDFC1 \uD800");
        original.SetString("BestTimeDustBowl", "01:02:03");
        original.Save();
        var good = File.ReadAllBytes(PrefsPath);
        // The fixed seed repeats the same sequence of damage on each run, so a failing round
        // number can be reproduced.
        var random = new Random(21);
        using var log = Log.Capture();

        for (int round = 0; round < 400; round++)
        {
            var bytes = (byte[])good.Clone();
            // Each kind of damage gets 100 of the 400 rounds.
            switch (round % 4)
            {
                // The random value may equal the old byte, leaving the file intact; the checks
                // below allow for a store that loads in full.
                case 0: bytes[random.Next(bytes.Length)] = (byte)random.Next(256); break;        // one byte changed
                // The length drawn is at most one less than the full size, so something is always
                // cut, and zero gives an empty file.
                case 1: bytes = bytes[..random.Next(bytes.Length)]; break;                        // cut short
                case 2: for (int i = 0; i < 8; i++) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8)); break;
                default:                                                                          // a piece repeated
                    int at = random.Next(bytes.Length), length = random.Next(1, 40);
                    // With at = 10 and length = 5, bytes 0 to 9 are followed by 10 to 14 and then
                    // by everything from 10 on, so the file grows by five. Math.Min stops the
                    // piece at the end of the array.
                    bytes = [.. bytes[..at], .. bytes[at..Math.Min(bytes.Length, at + length)], .. bytes[at..]];
                    break;
            }
            File.WriteAllBytes(PrefsPath, bytes);

            var store = PreferenceStore.Open(PrefsPath);

            // A missing file means the store moved it aside and must be empty. If it is still
            // there, entries may have been dropped, but there can be no more than the four that
            // were saved.
            bool setAside = !File.Exists(PrefsPath);
            Assert.True(setAside ? store.Count == 0 : store.Count <= 4, $"round {round}");
            Assert.False(store.IsReadOnly);
            foreach (var file in Directory.GetFiles(folder.Path, "prefs.json.bad-*"))
            {
                Assert.Equal(bytes, File.ReadAllBytes(file)); // whatever was set aside is kept whole
                File.Delete(file);
            }
            // Both the store and its set-aside copies are removed, so the next round judges only
            // its own files.
            if (File.Exists(PrefsPath)) File.Delete(PrefsPath);
        }
    }
}
