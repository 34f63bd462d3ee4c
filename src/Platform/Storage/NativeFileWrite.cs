using System.Runtime.InteropServices;
using System.Text;

namespace OffroadStunts.Platform.Storage;

/// <summary>
/// Writes a whole file and flushes it to disk through the C library's calls, making no object per write: the base
/// library makes a handle object for every file it opens, and the preferences are saved at every coin picked up.
/// 64-bit Linux only. False means "not written here", for whatever reason; the caller then writes the file its usual way,
/// which meets (and reports) the same failure in its own words.
/// </summary>
internal static partial class NativeFileWrite
{
    private const int OWriteOnly = 0x1;
    private const int OCreate = 0x40;
    private const int OCloseOnExec = 0x80000;
    private const int CreateMode = 0x1B6; // 0666, less the umask: what the base library creates files with
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int Interrupted = 4; // EINTR

    // Where the file offset is 64 bits, as the length passed to ftruncate is.
    private static bool _unavailable = !OperatingSystem.IsLinux() || !Environment.Is64BitProcess;

    /// <summary>The path as the C library takes it: UTF-8, ending in a zero byte.</summary>
    public static byte[] PathBytes(string path)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    /// <summary>
    /// Creates or replaces the file at <paramref name="path"/> (from <see cref="PathBytes"/>) with <paramref name="bytes"/>,
    /// flushed to disk unless <paramref name="flush"/> is false.
    /// </summary>
    public static unsafe bool TryWrite(byte[] path, ReadOnlySpan<byte> bytes, bool flush = true)
    {
        if (_unavailable)
        {
            return false;
        }
        int fd;
        try
        {
            fixed (byte* p = path)
            {
                fd = Open(p, OWriteOnly | OCreate | OCloseOnExec, CreateMode);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
        if (fd < 0)
        {
            return false;
        }
        bool written = false;
        try
        {
            // As the base library opens a file for itself alone: a file another process holds locked is refused,
            // and it is emptied only once the lock is ours.
            if (Flock(fd, LockExclusive | LockNonBlocking) != 0 || Ftruncate(fd, 0) != 0)
            {
                return false;
            }
            fixed (byte* b = bytes)
            {
                int done = 0;
                while (done < bytes.Length)
                {
                    nint n = Write(fd, b + done, (nuint)(bytes.Length - done));
                    if (n < 0)
                    {
                        if (Marshal.GetLastPInvokeError() == Interrupted)
                        {
                            continue;
                        }
                        return false;
                    }
                    done += (int)n;
                }
            }
            written = !flush || Fsync(fd) == 0;
        }
        finally
        {
            // A close that fails after the flush still leaves the write in doubt.
            written &= Close(fd) == 0;
        }
        return written;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
    private static unsafe partial int Open(byte* path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
    private static partial int Ftruncate(int fd, long length);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint Write(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
