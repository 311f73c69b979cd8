using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Dating.Platform;

/// <summary>
/// The few C library calls that .NET's file API cannot make: a record lock that only a writable descriptor can take
/// (.NET's own locks are flocks, which any reader may hold), an open that takes no lock at all, and flushing a folder.
/// </summary>
internal static partial class Posix
{
    private const int ORdOnly = 0x0;
    private const int ORdWr = 0x2;
    private const int OCreat = 0x40;
    private const int ODirectory = 0x10000;
    private const int ONoFollow = 0x20000;
    private const int OCloExec = 0x80000;
    private const int FOfdSetLk = 37;
    private const short FWrLck = 1;

    /// <summary>Opens (creating it 0600 when missing) a regular file for reading and writing, never through a link.</summary>
    public static SafeFileHandle OpenPrivateReadWrite(string path, out int errno)
    {
        var fd = Open(path, ORdWr | OCreat | ONoFollow | OCloExec, 0b110_000_000);
        errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>
    /// Takes an exclusive lock on the whole file for as long as the descriptor stays open; false when another open
    /// file holds one. The lock belongs to the open file, not the process, so two opens in one process exclude
    /// each other too.
    /// </summary>
    public static bool TryLockExclusive(SafeFileHandle file)
    {
        var request = new FileLock { Type = FWrLck, Whence = 0, Start = 0, Length = 0, Pid = 0 };
        return Fcntl(file, FOfdSetLk, ref request) == 0;
    }

    /// <summary>Flushes a folder's entries (a rename done in it) to the disk; false when the folder cannot be flushed.</summary>
    public static bool FlushDirectory(string directory)
    {
        using var handle = new SafeFileHandle(Open(directory, ORdOnly | ODirectory | OCloExec, 0), ownsHandle: true);
        return !handle.IsInvalid && Fsync(handle) == 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct FileLock
    {
        public short Type;
        public short Whence;
        public long Start;
        public long Length;
        public int Pid;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(SafeFileHandle fd, int command, ref FileLock request);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(SafeFileHandle fd);
}
