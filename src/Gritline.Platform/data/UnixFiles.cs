using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Gritline.Platform.Data;

/// <summary>What a file system entry is, as far as our files care.</summary>
internal enum FileKind
{
    Missing,
    Regular,
    Folder,
    SymbolicLink,
    Other, // a FIFO, a device, a socket: never a file of ours
}

/// <summary>The kind, owner, permission bits and size of one file system entry.</summary>
internal readonly record struct FileFacts(FileKind Kind, uint Owner, int Permissions, long Size);

/// <summary>
/// The few POSIX calls .NET does not offer: opening without following a link and without blocking on a FIFO,
/// asking an open handle what it is, flushing a folder, an advisory lock. Linux on x64 and arm64 only (the
/// two whose open flags are known here); elsewhere <see cref="IsAvailable"/> is false and callers use .NET's
/// portable calls instead.
/// </summary>
internal static partial class UnixFiles
{
    private static readonly bool Arm64 = RuntimeInformation.ProcessArchitecture == Architecture.Arm64;

    public static readonly bool IsAvailable = OperatingSystem.IsLinux() &&
        RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64 && HasStatx();

    private const int ReadOnly = 0x0, ReadWrite = 0x2, WriteOnly = 0x1;
    private const int Create = 0x40, Append = 0x400, NonBlocking = 0x800, CloseOnExec = 0x80000;
    // These two differ between the architectures.
    private static readonly int FolderOnly = Arm64 ? 0x4000 : 0x10000;
    private static readonly int NoFollow = Arm64 ? 0x8000 : 0x20000;

    private const int FileMode644 = 0x1A4;

    private const int NoSuchEntry = 2, NotFolder = 20, WouldBlock = 11, AccessDenied = 13, NotDevice = 6, TooManyLinks = 40, Interrupted = 4;

    /// <summary>
    /// Opens an existing file to read. Follows a link (reading through one harms nothing) but never blocks:
    /// a FIFO opens at once and then reads as <see cref="FileKind.Other"/>.
    /// </summary>
    public static SafeFileHandle OpenToRead(string path) => Open(path, ReadOnly | NonBlocking | CloseOnExec, 0);

    /// <summary>Opens or creates a file to append to; a symbolic link or a FIFO in its place is refused.</summary>
    public static SafeFileHandle OpenToAppend(string path) =>
        Open(path, WriteOnly | Append | Create | NoFollow | NonBlocking | CloseOnExec, FileMode644);

    /// <summary>Opens or creates a file to read and write; a symbolic link or a FIFO in its place is refused.</summary>
    public static SafeFileHandle OpenToUpdate(string path) =>
        Open(path, ReadWrite | Create | NoFollow | NonBlocking | CloseOnExec, FileMode644);

    /// <summary>What the open handle is.</summary>
    public static FileFacts Facts(SafeFileHandle handle)
    {
        var buffer = new byte[StatxSize];
        bool added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            int fd = (int)handle.DangerousGetHandle();
            if (statx(fd, "", EmptyPath, BasicStats, buffer) != 0) throw Failure("", Marshal.GetLastPInvokeError());
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        return Decode(buffer);
    }

    /// <summary>What <paramref name="path"/> itself is, a link not followed; <see cref="FileKind.Missing"/> when nothing is there.</summary>
    public static FileFacts FactsWithoutFollowing(string path)
    {
        var buffer = new byte[StatxSize];
        if (statx(CurrentFolder, path, SymlinkNoFollow, BasicStats, buffer) == 0) return Decode(buffer);
        int error = Marshal.GetLastPInvokeError();
        if (error == NoSuchEntry) return new FileFacts(FileKind.Missing, 0, 0, 0);
        throw Failure(path, error);
    }

    public static uint EffectiveUserId => geteuid();

    /// <summary>Asks the disk to keep the folder's list of names, so that a rename into it survives a power cut.</summary>
    public static void FlushFolder(string folder)
    {
        using var handle = Open(folder, ReadOnly | FolderOnly | CloseOnExec, 0);
        bool added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            if (fsync((int)handle.DangerousGetHandle()) != 0) throw Failure(folder, Marshal.GetLastPInvokeError());
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>Takes an exclusive advisory lock without waiting; false when another open file holds it.</summary>
    public static bool TryLock(SafeFileHandle handle, string path)
    {
        bool added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            const int Exclusive = 2, DoNotWait = 4;
            while (true)
            {
                if (flock((int)handle.DangerousGetHandle(), Exclusive | DoNotWait) == 0) return true;
                int error = Marshal.GetLastPInvokeError();
                if (error == WouldBlock) return false;
                if (error != Interrupted) throw Failure(path, error);
            }
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    private static SafeFileHandle Open(string path, int flags, int mode)
    {
        while (true)
        {
            int fd = open(path, flags, mode);
            if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
            int error = Marshal.GetLastPInvokeError();
            if (error != Interrupted) throw Failure(path, error);
        }
    }

    private static Exception Failure(string path, int error)
    {
        string message = error switch
        {
            TooManyLinks => $"{path} is a symbolic link, which is not followed",
            NotDevice => $"{path} is a FIFO or device, not a file",
            _ => $"{path}: {Marshal.GetPInvokeErrorMessage(error)}",
        };
        return error switch
        {
            NoSuchEntry => new FileNotFoundException(message, path),
            NotFolder => new DirectoryNotFoundException(message),
            AccessDenied => new UnauthorizedAccessException(message),
            _ => new IOException(message, error),
        };
    }

    // struct statx has one layout on every Linux architecture: 256 bytes, uid at 20, mode at 28, size at 40.
    private const int StatxSize = 256;
    private const int CurrentFolder = -100, SymlinkNoFollow = 0x100, EmptyPath = 0x1000;
    private const uint BasicStats = 0x7FF;

    // statx came with glibc 2.28; an older C library must not take the game down on the first file it opens.
    private static bool HasStatx()
    {
        try
        {
            return statx(CurrentFolder, "/", 0, BasicStats, new byte[StatxSize]) == 0;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static FileFacts Decode(byte[] statx)
    {
        uint owner = BitConverter.ToUInt32(statx, 20);
        int mode = BitConverter.ToUInt16(statx, 28);
        long size = (long)BitConverter.ToUInt64(statx, 40);
        var kind = (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0xA000 => FileKind.SymbolicLink,
            _ => FileKind.Other,
        };
        return new FileFacts(kind, owner, mode & 0xFFF, size);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    [LibraryImport("libc")]
    private static partial uint geteuid();

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
}
