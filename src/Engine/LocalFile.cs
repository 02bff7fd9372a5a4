using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>What a path on the device names, looked at without opening it (links followed).</summary>
public enum LocalFileKind
{
    Missing,

    /// <summary>A plain file of data: the only kind that is read.</summary>
    Regular,

    /// <summary>A folder, a device, a pipe, a socket: opening or reading it may block for good or never end.</summary>
    Other,
}

/// <summary>Reads of the device's own files that a damaged install cannot turn into a hang or an unbounded read.</summary>
/// <remarks>
/// A file the client keeps may have been replaced by anything: a pipe (opening it waits for a writer that never
/// comes), a link to an endless device, a sparse file of gigabytes. So a file is looked at before it is opened, only
/// a regular file is opened, and no more than a bound is read from it.
/// </remarks>
public static class LocalFile
{
    /// <summary>What the path names, its links followed.</summary>
    public static LocalFileKind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsLinux() && LinuxKind(path) is { } kind)
        {
            return kind;
        }

        return PortableKind(path);
    }

    /// <summary>The whole file, or null when it holds more than <paramref name="limit"/> bytes; only a regular file is
    /// opened, and at most <paramref name="limit"/> + 1 bytes are read, whatever the file claims its size to be.</summary>
    /// <exception cref="IOException">The file is missing, is not a regular file, or cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[]? ReadBounded(string path, long limit)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        var kind = KindOf(path);
        if (kind != LocalFileKind.Regular)
        {
            throw new IOException(kind == LocalFileKind.Missing ? $"Cannot find the file '{path}'" : $"'{path}' is not a regular file");
        }

        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        using var kept = new MemoryStream();
        var buffer = new byte[64 * 1024];
        while (true)
        {
            var room = (int)Math.Min(buffer.Length, limit + 1 - kept.Length);
            var read = file.Read(buffer, 0, room);
            if (read == 0)
            {
                return kept.ToArray();
            }

            kept.Write(buffer, 0, read);
            if (kept.Length > limit)
            {
                return null;
            }
        }
    }

    // statx's record has one layout on every Linux architecture, unlike stat's: the type and permission bits are the
    // 16 bits at byte 28.
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 1;
    private const int StatxBytes = 256;
    private const int StatxModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int NoSuchFile = 2;
    private const int NotAFolder = 20;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] record);

    private static LocalFileKind? LinuxKind(string path)
    {
        var record = new byte[StatxBytes];
        int result;
        try
        {
            result = Statx(AtCurrentFolder, path, 0, StatxType, record);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // a C library without it: the portable look below
        }

        if (result != 0)
        {
            return Marshal.GetLastPInvokeError() is NoSuchFile or NotAFolder ? LocalFileKind.Missing : null;
        }

        return (BinaryPrimitives.ReadUInt16LittleEndian(record.AsSpan(StatxModeOffset)) & TypeMask) switch
        {
            RegularType => LocalFileKind.Regular,
            _ => LocalFileKind.Other,
        };
    }

    /// <summary>Where the file's type cannot be asked: a folder, or a link into the system's device folder, is not a
    /// regular file; anything else that exists is taken for one.</summary>
    private static LocalFileKind PortableKind(string path)
    {
        var info = new FileInfo(path);
        if (Directory.Exists(path))
        {
            return LocalFileKind.Other;
        }

        if (!info.Exists)
        {
            return LocalFileKind.Missing;
        }

        if (info.Attributes.HasFlag(FileAttributes.Device))
        {
            return LocalFileKind.Other;
        }

        try
        {
            var target = info.LinkTarget != null ? info.ResolveLinkTarget(returnFinalTarget: true)?.FullName : null;
            if (target != null && !OperatingSystem.IsWindows() && target.StartsWith("/dev/", StringComparison.Ordinal))
            {
                return LocalFileKind.Other;
            }
        }
        catch (IOException)
        {
            return LocalFileKind.Other;
        }

        return LocalFileKind.Regular;
    }
}
