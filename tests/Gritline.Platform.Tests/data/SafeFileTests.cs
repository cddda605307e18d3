/*
 * Checks the file layer beneath the preference store: writes that go to a temporary file and are
 * renamed into place, and reads that are limited in size and accept only regular files. The tests
 * look at the folder as well as the contents, because a write must leave neither a temporary file
 * nor a half-written target. The last test runs two writing threads and one reading thread against
 * a single path, held together by a barrier and a stop flag.
 */
using System.Text;

namespace Gritline.Platform.Tests;

public sealed class SafeFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_write_replaces_the_file_whole_and_leaves_nothing_else_behind()
    {
        var path = folder.File("settings.json");
        SafeFile.WriteAllText(path, "old");
        SafeFile.WriteAllBytes(path, "new and longer"u8);
        SafeFile.Write(folder.File("replay.bin"), stream => stream.Write([1, 2, 3]));

        Assert.Equal("new and longer", File.ReadAllText(path));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(folder.File("replay.bin")));
        Assert.Equal(new[] { "replay.bin", "settings.json" }, folder.Names().Order());
    }

    [Fact]
    public void The_data_is_on_the_disk_before_the_rename_and_the_folder_is_flushed_after_it()
    {
        if (!UnixFiles.IsAvailable) return; // folder flushing is a POSIX matter
        var steps = new List<string>();
        // The callback receives each step's name as it happens. The order matters: a rename before
        // the data is on disk could leave the name pointing at incomplete contents after a power
        // loss, and the rename itself is durable only once the folder is flushed.
        SafeFile.WriteAllBytes(folder.File("prefs.json"), "{}"u8, steps.Add);

        Assert.Equal(new[] { "written", "renamed", "folder flushed" }, steps);
    }

    [Fact]
    public void Links_planted_at_the_old_temporary_name_or_at_the_file_are_never_written_through()
    {
        var victim = folder.File("elsewhere.json");
        var other = PreferenceStore.Open(victim);
        other.SetString("PlayerName", "Bob");
        other.Save();
        var victimBytes = File.ReadAllBytes(victim);
        var path = folder.File("prefs.json");
        // One link sits at a guessable temporary name and one at the target. Opening either for
        // writing would change the victim; a rename replaces the link itself and leaves what it
        // points to alone.
        File.CreateSymbolicLink(path + ".tmp", victim);
        File.CreateSymbolicLink(path, victim);

        var store = PreferenceStore.Open(path);
        Assert.Equal("Bob", store.GetString("PlayerName")); // reading through a link harms nothing
        store.SetString("PlayerName", "Ann");
        Assert.True(store.Save());

        Assert.Equal(victimBytes, File.ReadAllBytes(victim));
        Assert.Null(new FileInfo(path).LinkTarget); // the link was replaced by a file of our own
        Assert.Equal("Ann", PreferenceStore.Open(path).GetString("PlayerName"));
    }

    [Fact]
    public void Reading_back_takes_only_a_regular_file_and_never_more_than_asked()
    {
        var path = folder.File("settings.json");
        Assert.Equal(SafeFile.ReadOutcome.Missing, SafeFile.TryReadAll(path, 100, out _, out _));

        SafeFile.WriteAllText(path, "0123456789");
        // The limit is inclusive: ten bytes pass with a limit of 10 and are TooLarge with 9.
        // TryReadStart cuts instead of refusing, so 4 gives "0123" and 64 gives the ten bytes
        // there are.
        Assert.Equal(SafeFile.ReadOutcome.Read, SafeFile.TryReadAll(path, 10, out var bytes, out _));
        Assert.Equal("0123456789"u8.ToArray(), bytes);
        Assert.Equal(SafeFile.ReadOutcome.TooLarge, SafeFile.TryReadAll(path, 9, out _, out _));
        Assert.Equal(SafeFile.ReadOutcome.Read, SafeFile.TryReadStart(path, 4, out var start, out _));
        Assert.Equal("0123"u8.ToArray(), start);
        Assert.Equal(SafeFile.ReadOutcome.Read, SafeFile.TryReadStart(path, 64, out start, out _));
        Assert.Equal(10, start.Length);
        Assert.Equal(SafeFile.ReadOutcome.Folder, SafeFile.TryReadAll(folder.Path, 10, out _, out _));
        if (!OperatingSystem.IsLinux()) return;
        // /dev/zero never ends, so it must be refused by its kind and not by its size.
        // /proc/self/mem differs: there the failure comes from the read itself and is reported as
        // Failed instead of thrown.
        Assert.Equal(SafeFile.ReadOutcome.NotAFile, SafeFile.TryReadAll("/dev/zero", 10, out _, out var why));
        Assert.Contains("not a regular file", why);
        Assert.Equal(SafeFile.ReadOutcome.Failed, SafeFile.TryReadAll("/proc/self/mem", 10, out _, out _));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_and_no_temporary()
    {
        var path = folder.File("ghost.bin");
        SafeFile.WriteAllText(path, "old ghost");

        // The callback fails after 50,000 bytes have gone to the temporary file. Its exception
        // must reach the caller unchanged, with the temporary file removed and the target
        // untouched.
        Assert.Throws<InvalidDataException>(() => SafeFile.Write(path, stream =>
        {
            stream.Write(new byte[50_000]);
            throw new InvalidDataException("the recorder gave up");
        }));
        // The parent folder is not created on demand. ThrowsAny is used because the runtime's
        // exception for a missing folder is a subclass of IOException.
        Assert.ThrowsAny<IOException>(() => SafeFile.WriteAllText(folder.File("missing/ghost.bin"), "x"));

        Assert.Equal("old ghost", File.ReadAllText(path));
        Assert.Equal(new[] { "ghost.bin" }, folder.Names());
    }

    [Fact]
    public void Only_temporaries_left_long_ago_are_cleared()
    {
        var path = folder.File("prefs.json");
        var dead = path + SafeFile.TemporaryMarker + "0badf00d";
        var live = path + SafeFile.TemporaryMarker + "12345678";
        File.WriteAllText(dead, "a run that died");
        // Age decides, not the name: the hour-old file goes, while the one just written may belong
        // to another process that is still writing and has to stay.
        File.SetLastWriteTimeUtc(dead, DateTime.UtcNow.AddHours(-1));
        File.WriteAllText(live, "a write in progress");

        SafeFile.RemoveStaleTemporaries(path);

        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(live));
    }

    [Fact]
    public void Two_stores_writing_one_file_never_fail_and_never_leave_a_reader_a_mixture()
    {
        var path = folder.File("prefs.json");
        var stores = new[] { PreferenceStore.Open(path), PreferenceStore.Open(path) };
        // A whole generation is on disk before the threads start, so the reader finds a file on
        // its first pass.
        StoreGenerations.Fill(stores[0], 1);
        stores[0].Save();
        int reads = 0, broken = 0, failedSaves = 0;
        bool writing = true;
        // The three start together and the reader reads at least once, so a busy machine that schedules the
        // reader late cannot leave the writers nothing to race against.
        using var start = new Barrier(3);

        void Writer(PreferenceStore store, int generation)
        {
            StoreGenerations.Fill(store, generation);
            start.SignalAndWait();
            for (int i = 0; i < 100; i++)
            {
                // Each save rewrites the file, changed or not.
                if (!store.Save()) Interlocked.Increment(ref failedSaves);
            }
        }
        // Generations 2 and 3 are easy to tell apart: their payloads are 200,262 times 'c' and
        // 200,393 times 'd'. A file with parts of both matches neither.
        var writers = new[] { new Thread(() => Writer(stores[0], 2)), new Thread(() => Writer(stores[1], 3)) };
        var reader = new Thread(() =>
        {
            var entries = new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal);
            start.SignalAndWait();
            do
            {
                // The dictionary is reused between passes, so it is emptied first; leftovers would
                // hide entries missing from the current read.
                entries.Clear();
                var report = new PreferenceReadReport();
                try
                {
                    PreferenceJson.Read(File.ReadAllBytes(path), entries, report);
                    // A whole store has no reported problems, exactly three entries and a payload
                    // that follows from its own generation number. The counters need no locking
                    // because only the reader changes them, and the test looks at them after
                    // joining it.
                    if (report.Problems.Count > 0 || entries.Count != 3 || entries["Payload"].StringValue != StoreGenerations.Payload(entries["Generation"].IntValue))
                        broken++;
                }
                catch (FormatException)
                {
                    broken++;
                }
                reads++;
            } while (Volatile.Read(ref writing));
        });
        foreach (var t in writers) t.Start();
        reader.Start();
        foreach (var t in writers) t.Join();
        // The flag falls only after both writers have finished, so the reader overlaps all their
        // saves. The volatile access makes sure the reader sees the change and leaves its loop.
        Volatile.Write(ref writing, false);
        reader.Join();

        Assert.True(reads > 0);
        Assert.Equal(0, broken);
        Assert.Equal(0, failedSaves);
        Assert.Equal(new[] { "prefs.json" }, folder.Names());
    }
}
