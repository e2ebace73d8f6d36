using System.Runtime.InteropServices;
using System.Text;

namespace JointBrawl.Engine;

/// <summary>A file the game will not read: not a regular file, too big, or a link where none may be.</summary>
public sealed class UnsafeFileException : IOException
{
    public string Path { get; }
    public UnsafeFileException(string path, string reason) : base(reason) { Path = path; }
}

/// <summary>
/// Reads of the files the game takes from disk (the save, its backup, the leaderboard sign-in,
/// levels, modes, service settings, input scripts). Only a regular file, or a link to one, within
/// a size limit is read: opening a named pipe waits for a writer for ever, a device such as
/// /dev/urandom or /dev/zero never ends, and a huge file would be read into memory whole. The
/// kind of file is looked at before it is opened, and the read stops one byte past the limit
/// whatever the file claims its size is.
/// </summary>
public static class SafeFile
{
    /// <summary>What a path names, as far as the game cares.</summary>
    public enum Kind { Missing, Regular, Directory, Link, Pipe, Device, Socket, Other }

    /// <summary>
    /// The kind of file at <paramref name="path"/>; with <paramref name="followLinks"/> a link is
    /// looked through to what it names (a link to nothing is <see cref="Kind.Missing"/>).
    /// </summary>
    public static Kind KindOf(string path, bool followLinks = true)
    {
        if (NativeKind(path, followLinks) is Kind k) return k;
        // No native look-up (another platform): what .NET itself can tell.
        FileSystemInfo info = new FileInfo(path);
        if (!info.Exists)
        {
            info = new DirectoryInfo(path);
            if (!info.Exists) return info.LinkTarget is not null && !followLinks ? Kind.Link : Kind.Missing;
        }
        if (info.LinkTarget is not null)
        {
            if (!followLinks) return Kind.Link;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !target.Exists) return Kind.Missing;
            info = target;
        }
        if (info.Attributes.HasFlag(FileAttributes.Directory)) return Kind.Directory;
        if (info.Attributes.HasFlag(FileAttributes.Device)) return Kind.Device;
        return Kind.Regular;
    }

    /// <summary>True when <paramref name="path"/> is a regular file or a link to one.</summary>
    public static bool IsRegular(string path) => KindOf(path) == Kind.Regular;

    /// <summary>A few words for a kind that is not a regular file ("a named pipe").</summary>
    public static string Describe(Kind kind) => kind switch
    {
        Kind.Missing => "missing",
        Kind.Directory => "a folder",
        Kind.Link => "a symbolic link",
        Kind.Pipe => "a named pipe",
        Kind.Device => "a device",
        Kind.Socket => "a socket",
        Kind.Regular => "a regular file",
        _ => "not a regular file",
    };

    /// <summary>
    /// Reads a whole text file of at most <paramref name="maxBytes"/> bytes. Throws
    /// <see cref="FileNotFoundException"/> when there is none, <see cref="UnsafeFileException"/>
    /// when it is not a regular file (or a link where <paramref name="followLinks"/> is false) or
    /// is too big, and the usual IO errors otherwise.
    /// </summary>
    public static string ReadText(string path, long maxBytes, bool followLinks = true)
    {
        var bytes = ReadBytes(path, maxBytes, followLinks).AsSpan();
        // A byte-order mark is dropped, as File.ReadAllText does.
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The same as <see cref="ReadText"/>, for the file's bytes.</summary>
    public static byte[] ReadBytes(string path, long maxBytes, bool followLinks = true)
    {
        var kind = KindOf(path, followLinks);
        if (kind == Kind.Missing) throw new FileNotFoundException($"'{path}' does not exist", path);
        if (kind != Kind.Regular)
            throw new UnsafeFileException(path, $"'{path}' is {Describe(kind)}, not a regular file; it is not read");
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.SequentialScan);
        if (fs.CanSeek && fs.Length > maxBytes) throw TooBig(path, fs.Length, maxBytes);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes) throw TooBig(path, buffer.Length, maxBytes, atLeast: true);
        }
        return buffer.ToArray();
    }

    private static UnsafeFileException TooBig(string path, long bytes, long max, bool atLeast = false)
        => new(path, $"'{path}' is {(atLeast ? "more than " : "")}{bytes} bytes, more than the {max} the game reads; it is not read");

    /// <summary>Size words for messages ("64 KB").</summary>
    public static string Size(long bytes) => bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MB" : bytes >= 1024 && bytes % 1024 == 0 ? $"{bytes >> 10} KB" : $"{bytes} bytes";

    // ---- the native look-up ----

    // The runtime's own small native library (every .NET program on Linux and macOS carries it,
    // a single-file program inside itself) answers stat() and lstat() in one layout on every
    // platform: the file's kind is in Mode, the second 32-bit field.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

    private const int S_IFMT = 0xF000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFDIR = 0x4000, S_IFBLK = 0x6000,
        S_IFREG = 0x8000, S_IFLNK = 0xA000, S_IFSOCK = 0xC000;

    // A fact of the machine, the same for every run of the process.
    private static volatile bool nativeMissing;

    private static Kind? NativeKind(string path, bool followLinks)
    {
        if (OperatingSystem.IsWindows() || nativeMissing) return null;
        var status = new byte[256]; // the runtime's record is about 140 bytes
        int rc;
        try { rc = followLinks ? Stat(path, status) : LStat(path, status); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            nativeMissing = true;
            return null;
        }
        if (rc != 0)
        {
            // Nothing there (ENOENT, or a part of the path is not a folder: ENOTDIR). Any other
            // failure (no search permission) is left to the open, which says why in its own words.
            int errno = Marshal.GetLastPInvokeError();
            return errno is 2 or 20 ? Kind.Missing : Kind.Regular;
        }
        int mode = BitConverter.ToInt32(status, 4);
        return (mode & S_IFMT) switch
        {
            S_IFREG => Kind.Regular,
            S_IFDIR => Kind.Directory,
            S_IFLNK => Kind.Link,
            S_IFIFO => Kind.Pipe,
            S_IFCHR or S_IFBLK => Kind.Device,
            S_IFSOCK => Kind.Socket,
            _ => Kind.Other,
        };
    }
}
