using System.Runtime.InteropServices;

namespace Floeshot.Platform;

/// <summary>
/// Reads the small files the game is handed (the save, settings, a remote configuration): only a
/// regular file, and never more than a cap. A FIFO would hang the read, and a device or a link
/// to one reports a length of 0 and then never ends, so neither is opened at all.
/// </summary>
public static class BoundedFile
{
    /// <summary>What stands at the path; Missing when nothing does.</summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && !_noStatx)
        {
            var kind = KindByStatx(path);
            if (kind.HasValue) return kind.Value;
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        if (OperatingSystem.IsWindows() && (File.GetAttributes(path) & FileAttributes.Device) != 0) return FileKind.CharacterDevice;
        return FileKind.Regular;
    }

    /// <summary>"a FIFO", "a directory", … for a line of the log.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a directory",
        FileKind.Fifo => "a FIFO",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "not a file",
    };

    /// <summary>
    /// The whole file, or none with the reason (missing, not a regular file, larger than the cap).
    /// Errors of the read itself (permissions, I/O) are thrown as by <see cref="File.ReadAllBytes"/>.
    /// </summary>
    public static byte[]? Read(string path, long maxBytes, out string? problem)
    {
        var kind = KindOf(path);
        if (kind != FileKind.Regular)
        {
            problem = kind == FileKind.Missing ? "it does not exist" : "it is " + Describe(kind) + ", not a regular file";
            return null;
        }
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        // The length is only a hint (a file may grow while read, or be a kernel file of length 0).
        long hint = fs.Length;
        if (hint > maxBytes) { problem = TooLarge(maxBytes); return null; }
        var buffer = new byte[(int)Math.Min(Math.Max(hint + 1, 4096), maxBytes + 1)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) { problem = TooLarge(maxBytes); return null; }
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1));
            }
            int n = fs.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) { problem = TooLarge(maxBytes); return null; }
        problem = null;
        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>As <see cref="Read"/>, decoded as UTF-8 text (a byte order mark is dropped).</summary>
    public static string? ReadText(string path, long maxBytes, out string? problem)
    {
        var bytes = Read(path, maxBytes, out problem);
        if (bytes == null) return null;
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    static string TooLarge(long maxBytes) =>
        "it is larger than " + (maxBytes >= 1 << 20 ? maxBytes / (1 << 20) + " MB" : maxBytes + " bytes") + ", far more than such a file can be";

    // ---- Linux: the file's type from statx, whose record is the same on every architecture ----

    static bool _noStatx;

    const int AtFdCwd = -100;
    const uint StatxType = 0x1;
    const int StatxModeOffset = 28;
    const int ENOENT = 2, ENOTDIR = 20;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    static FileKind? KindByStatx(string path)
    {
        var record = new byte[256];
        int result;
        try { result = Statx(AtFdCwd, path, 0, StatxType, record); }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            _noStatx = true;
            return null;
        }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // Anything else (no permission, a loop of links) is left to the open, which reports it.
            return errno is ENOENT or ENOTDIR ? FileKind.Missing : null;
        }
        int mode = BitConverter.ToUInt16(record, StatxModeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Fifo,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
    }
}
