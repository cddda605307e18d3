using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Gritline.Platform.Data;

/// <summary>
/// The one way the game writes a file of its own (the store, settings, replays, ghosts, screenshots): the
/// contents go to a new temporary file of a unique name in the same folder, created so that nothing already
/// there (a file, a planted symbolic link) is opened; they are flushed to the disk, renamed over the old file,
/// and the folder is flushed too. A crash or a power cut at any point leaves the old file or the new one, never
/// a mixture, and two writers never share a temporary file. A symbolic link at the destination is replaced,
/// never written through. Failures throw the usual <see cref="IOException"/> family (see
/// <see cref="Log.IsFileSystemFailure"/>); the temporary file is removed first. <see cref="TryReadAll"/> is
/// the matching way to read such a file back.
/// </summary>
public static class SafeFile
{
    /// <summary>The part of a temporary file's name after the destination's name (prefs.json.tmp-1a2b3c4d).</summary>
    public const string TemporaryMarker = ".tmp-";

    // A temporary older than this was left by a run that died mid-write; a live writer takes milliseconds.
    private static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> contents) => WriteAllBytes(path, contents, null);

    /// <param name="step">Told of each step in order ("written", "renamed", "folder flushed"), for tests that watch or stop one.</param>
    internal static void WriteAllBytes(string path, ReadOnlySpan<byte> contents, Action<string>? step)
    {
        var temporary = CreateTemporary(path, out var stream);
        try
        {
            using (stream)
            {
                stream.Write(contents);
                // Without this the rename can reach the disk before the data does, and a power cut leaves an empty file.
                stream.Flush(flushToDisk: true);
            }
            Commit(temporary, path, step);
        }
        catch (Exception e) when (Log.IsFileSystemFailure(e))
        {
            TryDelete(temporary);
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));

    /// <summary>Writes whatever <paramref name="write"/> puts in the stream (for files too big to build in memory first).</summary>
    public static void Write(string path, Action<Stream> write)
    {
        var temporary = CreateTemporary(path, out var stream);
        try
        {
            using (stream)
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            Commit(temporary, path, null);
        }
        catch
        {
            // Whatever stopped the writer (the disk, or the writer itself), its half-written file must go.
            TryDelete(temporary);
            throw;
        }
    }

    public enum ReadOutcome
    {
        Read,
        Missing,
        Folder,
        NotAFile, // a FIFO, a device, a socket (or a link to one)
        TooLarge,
        Failed,   // it is there but could not be read: not the same as damaged
    }

    /// <summary>
    /// Reads a whole file of ours without trusting what is at the path: only a regular file is read (a link
    /// to one is followed, reading harms nothing), a FIFO never blocks, and no more than
    /// <paramref name="maxBytes"/> are read whatever size the file reports (a link to /dev/zero reports none).
    /// Never throws for what is on the disk; <paramref name="problem"/> says what was wrong.
    /// </summary>
    public static ReadOutcome TryReadAll(string path, int maxBytes, out byte[] bytes, out string problem) =>
        Read(path, maxBytes, wholeFile: true, out bytes, out problem);

    /// <summary>
    /// Reads the first <paramref name="count"/> bytes of a file of ours (all of a shorter one), with the same
    /// care as <see cref="TryReadAll"/>: for a header, without reading a file that may be long.
    /// </summary>
    public static ReadOutcome TryReadStart(string path, int count, out byte[] bytes, out string problem) =>
        Read(path, count, wholeFile: false, out bytes, out problem);

    private static ReadOutcome Read(string path, int maxBytes, bool wholeFile, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        try
        {
            using var handle = OpenRegular(path, out var kind);
            switch (kind)
            {
                case FileKind.Missing:
                    return ReadOutcome.Missing;
                case FileKind.Folder:
                    problem = "it is a folder";
                    return ReadOutcome.Folder;
                case FileKind.Other:
                    problem = "it is a FIFO or a device, not a regular file";
                    return ReadOutcome.NotAFile;
            }

            var contents = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int n;
            while ((n = RandomAccess.Read(handle!, chunk, contents.Length)) > 0)
            {
                contents.Write(chunk, 0, n);
                if (contents.Length > maxBytes && !wholeFile)
                {
                    contents.SetLength(maxBytes);
                    break;
                }
                if (contents.Length > maxBytes)
                {
                    problem = $"more than {maxBytes.ToString(CultureInfo.InvariantCulture)} bytes";
                    return ReadOutcome.TooLarge;
                }
            }
            bytes = contents.ToArray();
            return ReadOutcome.Read;
        }
        catch (Exception e) when (Log.IsFileSystemFailure(e))
        {
            problem = e.Message;
            return ReadOutcome.Failed;
        }
    }

    private static SafeFileHandle? OpenRegular(string path, out FileKind kind)
    {
        if (!UnixFiles.IsAvailable)
        {
            kind = Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
            return kind == FileKind.Regular ? File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read) : null;
        }

        SafeFileHandle handle;
        try
        {
            handle = UnixFiles.OpenToRead(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            kind = FileKind.Missing;
            return null;
        }
        kind = UnixFiles.Facts(handle).Kind;
        if (kind == FileKind.Regular) return handle;
        handle.Dispose();
        return null;
    }

    /// <summary>Removes temporaries of <paramref name="path"/> left by runs that died mid-write; never throws.</summary>
    public static void RemoveStaleTemporaries(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return;
            var now = DateTime.UtcNow;
            foreach (var candidate in Directory.EnumerateFiles(folder, Path.GetFileName(path) + TemporaryMarker + "*"))
            {
                // File.Delete removes a link itself, never what it points to.
                if (now - File.GetLastWriteTimeUtc(candidate) > StaleAfter) TryDelete(candidate);
            }
        }
        catch (Exception e) when (Log.IsFileSystemFailure(e))
        {
            // Leftovers cost a little disk space, nothing else.
        }
    }

    private static string CreateTemporary(string path, out FileStream stream)
    {
        for (int attempt = 0; ; attempt++)
        {
            var temporary = path + TemporaryMarker + RandomSuffix();
            try
            {
                // CreateNew fails on anything already at that name, a symbolic link included: nothing is followed.
                stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                return temporary;
            }
            catch (IOException e) when (attempt < 8 && e is not DirectoryNotFoundException && NameTaken(temporary))
            {
                // Someone holds that name (a one-in-four-billion draw, or a plant): draw again.
            }
        }
    }

    private static void Commit(string temporary, string path, Action<string>? step)
    {
        step?.Invoke("written");
        File.Move(temporary, path, overwrite: true);
        step?.Invoke("renamed");
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!, step);
    }

    private static void FlushFolder(string folder, Action<string>? step)
    {
        if (!UnixFiles.IsAvailable) return;
        try
        {
            UnixFiles.FlushFolder(folder);
            step?.Invoke("folder flushed");
        }
        catch (Exception e) when (Log.IsFileSystemFailure(e))
        {
            // Some file systems cannot flush a folder; the new file is in place and the kernel writes it soon.
        }
    }

    private static bool NameTaken(string path)
    {
        try
        {
            return File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (Log.IsFileSystemFailure(e))
        {
            return false;
        }
    }

    private static string RandomSuffix() =>
        RandomNumberGenerator.GetInt32(int.MaxValue).ToString("x8", CultureInfo.InvariantCulture);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (Log.IsFileSystemFailure(e))
        {
            // A leftover temporary is harmless and is cleared by a later run.
        }
    }
}
