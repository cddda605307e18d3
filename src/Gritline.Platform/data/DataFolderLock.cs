using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Gritline.Platform.Data;

/// <summary>
/// One game per data folder: two copies writing one store would each overwrite the other's progress. The
/// lock is an advisory lock on <c>gritline.lock</c> in the folder, held for the life of the process, so the
/// system drops it when the process ends however it ends (no stale lock after a crash). The file holds the
/// holder's process id, for the message the second copy gives. Copies on different folders (tests,
/// <c>simulate</c>, several players) never meet.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "gritline.lock";

    private SafeFileHandle? handle;
    private FileStream? portable;

    private DataFolderLock(SafeFileHandle? handle, FileStream? portable)
    {
        this.handle = handle;
        this.portable = portable;
    }

    public enum Outcome
    {
        Taken,
        HeldByAnother,
        Unavailable, // the folder cannot hold a lock file (read-only, a link in its place): run unguarded
    }

    /// <summary>
    /// Tries to take the folder's lock without waiting. <paramref name="detail"/> says who holds it
    /// (<see cref="Outcome.HeldByAnother"/>) or why there is none (<see cref="Outcome.Unavailable"/>).
    /// </summary>
    public static Outcome TryTake(string folder, out DataFolderLock? taken, out string detail)
    {
        var path = Path.Combine(folder, FileName);
        taken = null;
        detail = "";
        try
        {
            if (!UnixFiles.IsAvailable) return TakePortably(path, out taken, out detail);

            var opened = UnixFiles.OpenToUpdate(path);
            if (UnixFiles.Facts(opened).Kind != FileKind.Regular)
            {
                opened.Dispose();
                detail = $"{path} is not a regular file";
                return Outcome.Unavailable;
            }
            if (!UnixFiles.TryLock(opened, path))
            {
                opened.Dispose();
                detail = Holder(path);
                return Outcome.HeldByAnother;
            }
            var pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            RandomAccess.SetLength(opened, 0);
            RandomAccess.Write(opened, pid, 0);
            taken = new DataFolderLock(opened, null);
            return Outcome.Taken;
        }
        catch (Exception e) when (Log.IsFileSystemFailure(e))
        {
            detail = e.Message;
            return Outcome.Unavailable;
        }
    }

    private static Outcome TakePortably(string path, out DataFolderLock? taken, out string detail)
    {
        taken = null;
        detail = "";
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            taken = new DataFolderLock(null, stream);
            return Outcome.Taken;
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            detail = "another process";
            return Outcome.HeldByAnother;
        }
    }

    /// <summary>"process 1234", read without taking any lock of our own on the file.</summary>
    private static string Holder(string path)
    {
        try
        {
            using var file = UnixFiles.OpenToRead(path);
            var buffer = new byte[32];
            int n = RandomAccess.Read(file, buffer, 0);
            var text = Encoding.ASCII.GetString(buffer, 0, n).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? $"process {pid}" : "another process";
        }
        catch (Exception e) when (Log.IsFileSystemFailure(e))
        {
            return "another process";
        }
    }

    public void Dispose()
    {
        handle?.Dispose();
        handle = null;
        portable?.Dispose();
        portable = null;
    }
}
