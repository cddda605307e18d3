/*
 * Covers the preference store as the game uses it: typed values that survive a reopen, dirty
 * tracking, crash and disk-failure behaviour, and the static Preferences facade. The usual path is
 * to open a store on a file in a temporary folder, set values, call Save or FlushIfDirty, then
 * open a second store on the same file and compare. Save is the explicit write, while FlushIfDirty
 * is cheap enough to call every frame and writes only after a change. Preferences.Store is shared
 * static state, so tests that replace it install a memory store again afterwards.
 */
namespace Gritline.Platform.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private string PrefsPath => folder.File("prefs.json");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// JSON numbers cannot express NaN or the infinities, and negative zero or the smallest
    /// subnormal is easily lost in formatting, so these rows force the file format to carry them
    /// some other way or exactly.
    /// </summary>
    public static TheoryData<string, float> Floats => new()
    {
        { "Sound", 0.75f },
        { "Tiny", float.Epsilon },
        { "Largest", float.MaxValue },
        { "Lowest", float.MinValue },
        { "NegativeZero", -0f },
        { "NaN", float.NaN },
        { "Up", float.PositiveInfinity },
        { "Down", float.NegativeInfinity },
        { "Third", 1f / 3f },
    };

    /// <summary>
    /// C# strings may hold lone surrogates, which UTF-8 cannot encode. An ordinary encoder would
    /// turn them into U+FFFD, so values and keys with such halves need a form of their own in the
    /// file.
    /// </summary>
    public static TheoryData<string, string> Strings => new()
    {
        { "PlayerName", "Ann" },
        { "Empty", "" },
        { "Emoji", "Rider 🏍️🔥" },
        { "Nul", "a\0b\0" },
        { "Quotes", "\"\\/\b\f\n\r\t" },
        { "Scripts", "Ünïcødé 日本語 עברית" },
        { "LoneHigh", "x\uD800y" },
        { "LoneLow", "\uDC00" },
        { "Reversed", "\uDE00\uD83D" },
        { "Key with spaces and 🏁", "value" },
        { "\uD800key", "a lone surrogate in the key" },
    };

    [Theory]
    [InlineData("Currency", 10000)]
    [InlineData("Debt", -100)]
    [InlineData("Max", int.MaxValue)]
    [InlineData("Min", int.MinValue)]
    [InlineData("", 7)]
    public void Ints_survive_a_reopen(string key, int value)
    {
        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt(key, value);
        Assert.True(store.Save());

        // The default 12345 is none of the stored values, so a lost key cannot pass as a match.
        Assert.Equal(value, PreferenceStore.Open(PrefsPath).GetInt(key, 12345));
    }

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_survive_a_reopen_bit_for_bit(string key, float value)
    {
        var store = PreferenceStore.Open(PrefsPath);
        store.SetFloat(key, value);
        Assert.True(store.Save());

        var read = PreferenceStore.Open(PrefsPath).GetFloat(key, 12345f);
        // Bits are compared because 0f and -0f are equal as floats although their bits are
        // 0x00000000 and 0x80000000.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Theory]
    [MemberData(nameof(Strings))]
    public void Strings_and_keys_survive_a_reopen_exactly(string key, string value)
    {
        var store = PreferenceStore.Open(PrefsPath);
        store.SetString(key, value);
        // Doubling makes new sequences: "Reversed" becomes DE00 D83D DE00 D83D, a valid pair
        // between two lone halves. The second key also shows, through the count of 2, that similar
        // odd keys do not merge into one.
        store.SetString(key + "+", value + value);
        Assert.True(store.Save());

        var reopened = PreferenceStore.Open(PrefsPath);
        Assert.Equal(2, reopened.Count);
        Assert.Equal(value, reopened.GetString(key, "absent"), StringComparer.Ordinal);
        Assert.Equal(value + value, reopened.GetString(key + "+", "absent"), StringComparer.Ordinal);
    }

    [Fact]
    public void A_key_read_as_another_kind_gives_the_readers_default()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("Laps", 3);
        store.SetFloat("Sound", 0.5f);
        store.SetString("RaceType", "Circuit");

        // Kinds are not converted: the stored int 3 does not come back as 3f or "3", and the
        // caller gets its own default as if the key were absent.
        Assert.Equal(-1f, store.GetFloat("Laps", -1f));
        Assert.Equal("none", store.GetString("Laps", "none"));
        Assert.Equal(-1, store.GetInt("Sound", -1));
        Assert.Equal(-1, store.GetInt("RaceType", -1));
        Assert.Equal(9, store.GetInt("laps", 9)); // keys are case-sensitive
        Assert.True(store.HasKey("Laps"));

        // Writing another kind replaces the value and its kind.
        store.SetString("Laps", "three");
        Assert.Equal(0, store.GetInt("Laps"));
        Assert.Equal("three", store.GetString("Laps"));
    }

    [Fact]
    public void Deleting_keys_reaches_the_file()
    {
        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt("TermsShown", 1);
        store.SetInt("LevelId", 4);
        store.SetString("PlayerName", "Ann");
        store.DeleteKey("LevelId");
        store.Save();

        var reopened = PreferenceStore.Open(PrefsPath);
        Assert.False(reopened.HasKey("LevelId"));
        Assert.Equal(1, reopened.GetInt("TermsShown"));

        // Saving after DeleteAll must write a store with no entries; if it skipped the write, the
        // reopened store would still find the old keys.
        reopened.DeleteAll();
        reopened.Save();
        Assert.Equal(0, PreferenceStore.Open(PrefsPath).Count);
    }

    [Fact]
    public void FlushIfDirty_writes_once_per_change_and_never_for_an_unchanged_value()
    {
        var store = PreferenceStore.Open(PrefsPath);
        // A newly opened store is clean, so flushing it must not even create the file.
        store.FlushIfDirty();
        Assert.Equal(0, store.WriteCount);
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("Currency", 500);
        Assert.True(store.IsDirty);
        store.FlushIfDirty();
        store.FlushIfDirty();
        Assert.Equal(1, store.WriteCount);
        Assert.False(store.IsDirty);
        Assert.Equal(500, PreferenceStore.Open(PrefsPath).GetInt("Currency"));

        // Writing the value already held, or deleting what is not there, changes nothing.
        store.SetInt("Currency", 500);
        store.DeleteKey("Missing");
        store.FlushIfDirty();
        Assert.Equal(1, store.WriteCount);

        // NaN is unequal to itself under ==, so a plain comparison would see a change on every set
        // and write each time. The second NaN must count as unchanged, which leaves the count at
        // 2.
        store.SetFloat("Sound", float.NaN);
        store.FlushIfDirty();
        store.SetFloat("Sound", float.NaN);
        store.FlushIfDirty();
        Assert.Equal(2, store.WriteCount);

        // Here the two zeros must count as different although == calls them equal. NaN to -0f and
        // -0f to 0f are two changes, taking the count from 2 to 4.
        store.SetFloat("Sound", -0f);
        store.FlushIfDirty();
        store.SetFloat("Sound", 0f);
        store.FlushIfDirty();
        Assert.Equal(4, store.WriteCount);
    }

    [Fact]
    public void A_second_unusable_file_in_the_same_second_does_not_overwrite_the_first()
    {
        // The time is passed in, so the name is predictable: date, "T", time and "Z" without
        // separators. BadPath looks at what exists on disk, and once the first name is taken it
        // appends "-2".
        var now = new DateTime(2024, 2, 29, 23, 59, 58, DateTimeKind.Utc);
        var first = PreferenceFile.BadPath(PrefsPath, now);
        Assert.EndsWith("prefs.json.bad-20240229T235958Z", first);
        File.WriteAllText(first, "older");

        Assert.EndsWith("prefs.json.bad-20240229T235958Z-2", PreferenceFile.BadPath(PrefsPath, now));
    }

    [Fact]
    public void A_hand_edited_file_with_a_byte_order_mark_loads()
    {
        // The encoding writes the bytes EF BB BF ahead of the text, which the reader has to skip
        // before it parses the JSON.
        File.WriteAllText(PrefsPath, "{ \"version\": 1, \"entries\": [ { \"key\": \"Laps\", \"int\": 3 } ] }",
            new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Equal(3, PreferenceStore.Open(PrefsPath).GetInt("Laps"));
    }

    /// <summary>
    /// A private type, so Assert.Throws cannot be satisfied by a genuine I/O error.
    /// </summary>
    private sealed class SimulatedCrash : Exception;

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_store_intact()
    {
        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt("Currency", 100);
        store.SetString("PlayerName", "Ann");
        store.Save();
        var before = File.ReadAllBytes(PrefsPath);

        store.SetInt("Currency", 999);
        // The long name makes the new contents far larger than the old, so the length check below
        // can tell which version the temporary file holds.
        store.SetString("PlayerName", new string('x', 100_000));
        // WriteStep is called as the write passes each stage. "written" comes once the contents
        // are complete and before the rename, so throwing there stops at the last moment at which
        // the old file is still in place.
        store.WriteStep = step => { if (step == "written") throw new SimulatedCrash(); };
        Assert.Throws<SimulatedCrash>(() => store.FlushIfDirty());

        // The process "died" here: the new contents sit complete in the temporary file only.
        var temporary = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.tmp-*"));
        Assert.True(new FileInfo(temporary).Length > 100_000);
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));

        using var log = Log.Capture();
        var restarted = PreferenceStore.Open(PrefsPath);
        Assert.Equal(100, restarted.GetInt("Currency"));
        Assert.Equal("Ann", restarted.GetString("PlayerName"));
        // A temporary file left by a dead run is no damage to the store, so opening beside it must
        // log nothing.
        Assert.Empty(log.Lines);

        // The next run's save never touches the dead run's temporary file.
        restarted.SetInt("Currency", 101);
        Assert.True(restarted.Save());
        Assert.Equal(101, PreferenceStore.Open(PrefsPath).GetInt("Currency"));
        Assert.Equal(temporary, Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.tmp-*")));
    }

    public enum DiskFault
    {
        StorePathIsAFolder,
        FolderIsAFile,
        ReadOnlyFileSystem,
    }

    [Theory]
    [InlineData(DiskFault.StorePathIsAFolder)]
    [InlineData(DiskFault.FolderIsAFile)]
    [InlineData(DiskFault.ReadOnlyFileSystem)]
    public void A_failing_disk_is_logged_once_per_streak_and_the_game_keeps_its_values(DiskFault fault)
    {
        // Three ways for a write to fail: a folder occupies the file's own name, a parent in the
        // path is a plain file, or the file system refuses new files.
        string path = fault switch
        {
            DiskFault.StorePathIsAFolder => PrefsPath,
            DiskFault.FolderIsAFile => System.IO.Path.Combine(folder.File("not-a-folder"), "prefs.json"),
            _ => "/proc/self/gritline-prefs.json", // read-only even for root
        };
        if (fault == DiskFault.StorePathIsAFolder) Directory.CreateDirectory(PrefsPath);
        if (fault == DiskFault.FolderIsAFile) File.WriteAllText(folder.File("not-a-folder"), "");

        using var log = Log.Capture();
        var store = PreferenceStore.Open(path);
        store.SetInt("Currency", 10000);
        // Five frames give one attempt: after a failure the store stays dirty but waits for
        // another change or an explicit Save. Without that, a broken disk would cost a write
        // attempt on every frame.
        for (int frame = 0; frame < 5; frame++) store.FlushIfDirty();

        Assert.Equal(1, log.Count(LogLevel.Error, "Could not save preferences"));
        Assert.Equal(10000, store.GetInt("Currency"));
        Assert.True(store.IsDirty);
        Assert.Equal(1, store.WriteAttempts); // no retry every frame

        store.SetInt("Currency", 9000);
        store.FlushIfDirty();
        Assert.False(store.Save());
        // One attempt from the frames above, one from the flush after the change to 9000 and one
        // from Save make three. No write succeeded in between, so the streak is unbroken and the
        // error stays logged once.
        Assert.Equal(3, store.WriteAttempts); // retried on the change and on the explicit save
        Assert.Equal(1, log.Count(LogLevel.Error, "Could not save preferences"));
        Assert.Equal(9000, store.GetInt("Currency"));
        Assert.Equal(0, store.WriteCount);
    }

    [Fact]
    public void A_disk_that_recovers_gets_the_values_kept_in_memory()
    {
        Directory.CreateDirectory(PrefsPath);
        using var log = Log.Capture();
        var store = PreferenceStore.Open(PrefsPath);
        store.SetInt("Currency", 10000);
        store.FlushIfDirty();
        Assert.Equal(1, log.Count(LogLevel.Error, "Could not save preferences"));

        Directory.Delete(PrefsPath);
        // The change is needed to trigger a retry, since a flush alone does not repeat a failed
        // write. The write then carries the whole store, including the Currency value that failed
        // earlier.
        store.SetInt("LevelId", 2);
        store.FlushIfDirty();

        Assert.False(store.IsDirty);
        Assert.True(log.Contains(LogLevel.Info, "saved to"));
        var reopened = PreferenceStore.Open(PrefsPath);
        Assert.Equal(10000, reopened.GetInt("Currency"));
        Assert.Equal(2, reopened.GetInt("LevelId"));

        // A new failure after a success is a new streak, and is reported again.
        File.Delete(PrefsPath);
        Directory.CreateDirectory(PrefsPath);
        store.SetInt("LevelId", 3);
        store.FlushIfDirty();
        Assert.Equal(2, log.Count(LogLevel.Error, "Could not save preferences"));
    }

    [Fact]
    public void Rewriting_existing_numbers_allocates_nothing()
    {
        var store = PreferenceStore.InMemory();
        // Both keys are created before measuring, so the loop only overwrites existing entries and
        // never has to grow the collection.
        store.SetInt("Currency", 0);
        store.SetFloat("BestTimeFloatTrack1", 0f);
        Preferences.Store = store;

        // The counter covers the current thread alone, so tests running on other threads do not
        // disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 1000; frame++)
        {
            Preferences.SetInt("Currency", Preferences.GetInt("Currency") + 1);
            Preferences.SetFloat("BestTimeFloatTrack1", Preferences.GetFloat("BestTimeFloatTrack1") + 0.5f);
            store.FlushIfDirty();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The facade is reset before the asserts, so a failing one does not leave this store
        // installed for other tests.
        Preferences.Store = PreferenceStore.InMemory();

        Assert.Equal(0, allocated);
        Assert.Equal(1000, store.GetInt("Currency"));
    }

    [Fact]
    public void The_facade_starts_on_a_memory_store_and_forwards_to_the_installed_one()
    {
        // A null FilePath marks a store without a file. The check depends on other tests having
        // put a memory store back, as the facade is static.
        Assert.Null(Preferences.Store.FilePath);

        var store = PreferenceStore.Open(PrefsPath);
        Preferences.Store = store;
        try
        {
            Preferences.SetString("AutoAcceleration", "True");
            Preferences.SetFloat("Sound", 0.25f);
            Preferences.SetInt("Opponents", 5);
            Preferences.DeleteKey("Opponents");
            Preferences.Save();

            var reopened = PreferenceStore.Open(PrefsPath);
            Assert.Equal("True", reopened.GetString("AutoAcceleration"));
            Assert.Equal(0.25f, reopened.GetFloat("Sound"));
            Assert.False(Preferences.HasKey("Opponents"));
            Assert.Equal(3, Preferences.GetInt("Opponents", 3));

            Preferences.DeleteAll();
            Assert.False(Preferences.HasKey("Sound"));
            // DeleteAll changes memory only: the store is dirty until the next save, and the file
            // still holds the old entries.
            Assert.True(store.IsDirty);
        }
        finally
        {
            Preferences.Store = PreferenceStore.InMemory();
        }
    }
}
