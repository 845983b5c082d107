using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace GameEngine;

/// <summary>Why <see cref="SafeFiles.ReadAll"/> gave no bytes.</summary>
public enum FileRefusal { None, Missing, Link, NotRegular, TooLarge, Denied, Failed }

/// <summary>The bytes of a file, or why there are none (<see cref="Reason"/> is a short text for a log line).</summary>
public readonly record struct FileRead(byte[]? Bytes, FileRefusal Refusal, string? Reason)
{
    public bool Ok => Bytes is not null;
}

/// <summary>
/// File access for anything a player or another program can put in the game's folders: only regular files are read,
/// never blocking on a named pipe or a device, with a size limit checked before reading; links are followed only where
/// the caller allows it; files made in the data folder never write through a planted link. On Linux through the C
/// library (O_NOFOLLOW, O_NONBLOCK, statx, flock); elsewhere with the closest managed checks.
/// </summary>
public static partial class SafeFiles
{
    /// <summary>
    /// The whole of a regular file of at most <paramref name="maxBytes"/> bytes. <paramref name="followLinks"/> false
    /// refuses a path whose last part is a link.
    /// </summary>
    public static FileRead ReadAll(string path, long maxBytes, bool followLinks = false)
    {
        if (!OperatingSystem.IsLinux()) return ReadAllManaged(path, maxBytes, followLinks);
        int fd = Native.Open(path, Native.O_RDONLY | Native.O_NONBLOCK | Native.O_CLOEXEC | (followLinks ? 0 : Native.O_NOFOLLOW), 0);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno switch
            {
                Native.ENOENT or Native.ENOTDIR => new FileRead(null, FileRefusal.Missing, "no such file"),
                Native.ELOOP => new FileRead(null, FileRefusal.Link, "it is a link"),
                Native.EACCES or Native.EPERM => new FileRead(null, FileRefusal.Denied, "permission denied"),
                // A pipe or socket nobody serves, a device without a driver.
                Native.ENXIO or Native.ENODEV => new FileRead(null, FileRefusal.NotRegular, "not a regular file"),
                _ => new FileRead(null, FileRefusal.Failed, Native.Describe(errno)),
            };
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!Native.Stat(fd, out uint mode, out long size, out int statErrno))
            return new FileRead(null, FileRefusal.Failed, Native.Describe(statErrno));
        if ((mode & Native.S_IFMT) != Native.S_IFREG) return new FileRead(null, FileRefusal.NotRegular, "not a regular file");
        if (size > maxBytes) return new FileRead(null, FileRefusal.TooLarge, $"{size} bytes, over the {maxBytes}-byte limit");
        try
        {
            // Read to the end, but never past the limit, however the file changes meanwhile.
            var buffer = new byte[size];
            long at = 0;
            while (true)
            {
                if (at == buffer.Length)
                {
                    if (buffer.Length >= maxBytes)
                    {
                        Span<byte> one = stackalloc byte[1];
                        if (RandomAccess.Read(handle, one, at) == 0) break;
                        return new FileRead(null, FileRefusal.TooLarge, $"grew over the {maxBytes}-byte limit while read");
                    }
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes, Math.Max(4096, buffer.Length * 2L)));
                }
                int n = RandomAccess.Read(handle, buffer.AsSpan((int)at), at);
                if (n == 0) break;
                at += n;
            }
            if (at != buffer.Length) Array.Resize(ref buffer, (int)at);
            return new FileRead(buffer, FileRefusal.None, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FileRead(null, FileRefusal.Failed, e.Message);
        }
    }

    private static FileRead ReadAllManaged(string path, long maxBytes, bool followLinks)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return new FileRead(null, Directory.Exists(path) ? FileRefusal.NotRegular : FileRefusal.Missing,
                Directory.Exists(path) ? "not a regular file" : "no such file");
            if (!followLinks && info.LinkTarget is not null) return new FileRead(null, FileRefusal.Link, "it is a link");
            if (info.Length > maxBytes) return new FileRead(null, FileRefusal.TooLarge, $"{info.Length} bytes, over the {maxBytes}-byte limit");
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new byte[info.Length];
            int at = 0, n;
            while (at < buffer.Length && (n = f.Read(buffer, at, buffer.Length - at)) > 0) at += n;
            return new FileRead(at == buffer.Length ? buffer : buffer[..at], FileRefusal.None, null);
        }
        catch (UnauthorizedAccessException) { return new FileRead(null, FileRefusal.Denied, "permission denied"); }
        catch (IOException e) { return new FileRead(null, FileRefusal.Failed, e.Message); }
    }

    /// <summary>
    /// Opens a file for appending, made with mode 0644 if absent: never through a link, never a pipe or device.
    /// <paramref name="length"/> is its size when opened.
    /// </summary>
    /// <exception cref="IOException">It cannot be opened, or is a link or not a regular file.</exception>
    public static FileStream OpenAppend(string path, out long length)
    {
        if (!OperatingSystem.IsLinux())
        {
            var info = new FileInfo(path);
            if (info.Exists && info.LinkTarget is not null) throw new IOException($"{path} is a link; not followed");
            var s = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            length = s.Length;
            return s;
        }
        int fd = Native.Open(path, Native.O_WRONLY | Native.O_APPEND | Native.O_CREAT | Native.O_NOFOLLOW | Native.O_NONBLOCK | Native.O_CLOEXEC, 0b110_100_100);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                Native.ELOOP => new IOException($"{path} is a link; not followed"),
                Native.EACCES or Native.EPERM => new UnauthorizedAccessException($"permission denied: {path}"),
                Native.ENXIO => new IOException($"{path} is not a regular file"),
                _ => new IOException($"{Native.Describe(errno)}: {path}", errno),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!Native.Stat(fd, out uint mode, out length, out int statErrno) || (mode & Native.S_IFMT) != Native.S_IFREG)
        {
            handle.Dispose();
            throw new IOException(statErrno != 0 ? $"{Native.Describe(statErrno)}: {path}" : $"{path} is not a regular file");
        }
        return new FileStream(handle, FileAccess.Write, bufferSize: 0);
    }

    /// <summary>
    /// Replaces (or makes) <paramref name="path"/> with <paramref name="bytes"/> so that a crash at any moment leaves
    /// either the old file or the new one, never a torn one: an own temp file beside it, flushed to disk, renamed over
    /// it. Never writes through a link (a link at the path is replaced, not followed).
    /// </summary>
    /// <exception cref="IOException">The file cannot be written; the temp file is gone again.</exception>
    public static void WriteAllAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        string? tmp = $"{path}.{Environment.ProcessId}.{Random.Shared.Next():x8}.tmp";
        try
        {
            using (var f = CreateNew(tmp))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            tmp = null;
        }
        finally
        {
            if (tmp is not null) try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>A new file for writing; fails when anything (a link included) already has the name, so nothing is written through one.</summary>
    public static FileStream CreateNew(string path) => new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>The path with every link along it resolved (it must exist); null when it cannot be resolved.</summary>
    public static string? RealPath(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            try
            {
                var full = Path.GetFullPath(path);
                if (!File.Exists(full) && !Directory.Exists(full)) return null;
                var target = new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true);
                return target is null ? full : Path.GetFullPath(target.FullName);
            }
            catch (IOException) { return null; }
        }
        var p = Native.RealPath(path, IntPtr.Zero);
        if (p == IntPtr.Zero) return null;
        try { return Marshal.PtrToStringUTF8(p); }
        finally { Native.Free(p); }
    }

    /// <summary>Whether <paramref name="path"/> is <paramref name="folder"/> itself or lies inside it (both full paths).</summary>
    public static bool IsInside(string folder, string path)
    {
        var root = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(root, StringComparison.Ordinal);
    }

    /// <summary>
    /// An exclusive lock on a folder (on Linux the folder itself, elsewhere a ".lock" file in it), held until disposed or
    /// the process ends however it ends. Null when another holder has it (<paramref name="busy"/> true) or it cannot be
    /// taken (<paramref name="error"/> says why).
    /// </summary>
    public static IDisposable? TryLockFolder(string folder, out bool busy, out string? error)
    {
        busy = false; error = null;
        if (!OperatingSystem.IsLinux())
        {
            try { return new FileStream(Path.Combine(folder, ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException e) { busy = File.Exists(Path.Combine(folder, ".lock")); error = e.Message; return null; }
            catch (UnauthorizedAccessException e) { error = e.Message; return null; }
        }
        int fd = Native.Open(folder, Native.O_RDONLY | Native.O_DIRECTORY | Native.O_CLOEXEC, 0);
        if (fd < 0) { error = Native.Describe(Marshal.GetLastPInvokeError()); return null; }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Native.Flock(fd, Native.LOCK_EX | Native.LOCK_NB) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            busy = errno == Native.EWOULDBLOCK;
            error = Native.Describe(errno);
            return null;
        }
        return handle;
    }

    /// <summary>
    /// An exclusive lock file beside a file, for a short read-change-write among several writers: waits up to
    /// <paramref name="wait"/>, then gives up (null). Never follows a link; the lock file stays (removing it would race).
    /// </summary>
    public static IDisposable? LockBeside(string path, TimeSpan wait)
    {
        var lockPath = path + ".lock";
        // Counts tries, one every few milliseconds, enough to cover the wait, rather than reading the clock.
        if (!OperatingSystem.IsLinux())
        {
            for (int tries = Tries(wait, 5); ; tries--)
            {
                try { return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
                catch (UnauthorizedAccessException) { return null; }
                catch (IOException) when (tries > 0) { Thread.Sleep(5); }
                catch (IOException) { return null; }
            }
        }
        int fd = Native.Open(lockPath, Native.O_RDWR | Native.O_CREAT | Native.O_NOFOLLOW | Native.O_NONBLOCK | Native.O_CLOEXEC, 0b110_000_000);
        if (fd < 0) return null;
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        for (int tries = Tries(wait, 2); Native.Flock(fd, Native.LOCK_EX | Native.LOCK_NB) != 0; tries--)
        {
            if (Marshal.GetLastPInvokeError() != Native.EWOULDBLOCK || tries <= 0)
            {
                handle.Dispose();
                return null;
            }
            Thread.Sleep(2);
        }
        return handle;
    }

    private static int Tries(TimeSpan wait, int everyMs) => Math.Max(1, (int)(wait.TotalMilliseconds / everyMs));

    /// <summary>Whether an I/O error says the disk (or the user's quota) is full.</summary>
    public static bool IsDiskFull(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 39 or 112 : e.HResult is Native.ENOSPC or Native.EDQUOT;

    private static unsafe partial class Native
    {
        public const int O_RDONLY = 0, O_WRONLY = 1, O_RDWR = 2, O_CREAT = 0x40, O_APPEND = 0x400, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
        // Architecture-dependent: ARM has its own values, the rest of Linux the generic ones.
        public static readonly int O_DIRECTORY = IsArm ? 0x4000 : 0x10000;
        public static readonly int O_NOFOLLOW = IsArm ? 0x8000 : 0x20000;
        private static bool IsArm => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Armv6;

        public const int EPERM = 1, ENOENT = 2, ENXIO = 6, EACCES = 13, ENODEV = 19, ENOTDIR = 20, ENOSPC = 28, ELOOP = 40, EWOULDBLOCK = 11, EDQUOT = 122;
        public const int LOCK_EX = 2, LOCK_NB = 4;
#pragma warning disable IDE1006 // the C headers' names
        public const uint S_IFMT = 0xF000, S_IFREG = 0x8000;
#pragma warning restore IDE1006
        private const int AT_EMPTY_PATH = 0x1000;
        private const uint STATX_BASIC_STATS = 0x7FF;

        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Open(string path, int flags, int mode);

        [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
        public static partial int Flock(int fd, int operation);

        [LibraryImport("libc", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8)]
        public static partial IntPtr RealPath(string path, IntPtr resolved);

        [LibraryImport("libc", EntryPoint = "free")]
        public static partial void Free(IntPtr p);

        [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

        [LibraryImport("libc", EntryPoint = "strerror")]
        private static partial IntPtr StrError(int errno);

        /// <summary>The type-and-permission bits and the size of an open file (struct statx: mode at 28, size at 40).</summary>
        public static bool Stat(int fd, out uint mode, out long size, out int errno)
        {
            byte* buffer = stackalloc byte[256];
            if (Statx(fd, "", AT_EMPTY_PATH, STATX_BASIC_STATS, buffer) != 0)
            {
                errno = Marshal.GetLastPInvokeError();
                mode = 0; size = 0;
                return false;
            }
            errno = 0;
            mode = *(ushort*)(buffer + 28);
            size = (long)*(ulong*)(buffer + 40);
            return true;
        }

        public static string Describe(int errno) => Marshal.PtrToStringUTF8(StrError(errno)) ?? $"error {errno}";
    }
}
