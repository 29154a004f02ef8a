using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace MergeDefense.Engine.Platform;

/// <summary>What a path names, told without opening it.</summary>
public enum FileKind
{
    /// <summary>Nothing there (or a link that leads nowhere).</summary>
    Missing,

    /// <summary>A regular file.</summary>
    Regular,

    /// <summary>A directory.</summary>
    Directory,

    /// <summary>A named pipe, socket, device or anything else that is not a plain file.</summary>
    Other,
}

/// <summary>
/// File access for the save folder that never blocks: a named pipe or a device where a save file should be would hang
/// an ordinary open until some other process answers, so the type is checked first and files are opened non-blocking.
/// </summary>
public static class SaveFile
{
    private const int AtFdCwd = -100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int ORdOnly = 0;
    private const int ONonBlock = 0x800;
    private const int OCloExec = 0x80000;
    private const int StatxBytes = 256;

    private static bool nativeWorks = OperatingSystem.IsLinux();

    /// <summary>What <paramref name="path"/> names; links are followed.</summary>
    public static FileKind KindOf(string path)
    {
        if (nativeWorks)
        {
            try
            {
                var buf = new byte[StatxBytes];
                if (statx(AtFdCwd, path, 0, StatxType, buf) != 0)
                {
                    return FileKind.Missing;
                }

                return KindFromMode(BitConverter.ToUInt16(buf, 28));
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                nativeWorks = false;
            }
        }

        if (Directory.Exists(path))
        {
            return FileKind.Directory;
        }

        if (!File.Exists(path))
        {
            return FileKind.Missing;
        }

        return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? FileKind.Other : FileKind.Regular;
    }

    /// <summary>
    /// The whole content of the regular file at <paramref name="path"/>, at most <paramref name="maxBytes"/> long.
    /// Throws <see cref="InvalidDataException"/> for anything that is not a regular file or is too large, and the usual
    /// I/O exceptions; never waits on a pipe or device.
    /// </summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        var kind = KindOf(path);
        if (kind != FileKind.Regular)
        {
            throw kind == FileKind.Missing ? new FileNotFoundException("the file is missing", path) : new InvalidDataException(Describe(kind));
        }

        using var handle = OpenForReading(path);
        long length = RandomAccess.GetLength(handle);
        if (length > maxBytes)
        {
            throw new InvalidDataException($"the file is {length} bytes, more than {maxBytes}");
        }

        var bytes = new byte[length];
        int total = 0;
        while (total < bytes.Length)
        {
            int n = RandomAccess.Read(handle, bytes.AsSpan(total), total);
            if (n <= 0)
            {
                throw new InvalidDataException("the file shrank while it was read");
            }

            total += n;
        }

        return bytes;
    }

    /// <summary>A plain description of a path that is not a regular file, for log lines.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a directory stands where the file should be",
        FileKind.Other => "not a regular file (a pipe, socket or device)",
        FileKind.Missing => "the file is missing",
        _ => "a regular file",
    };

    private static SafeFileHandle OpenForReading(string path)
    {
        if (!nativeWorks)
        {
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }

        int fd = open(path, ORdOnly | ONonBlock | OCloExec, 0);
        if (fd < 0)
        {
            throw new IOException($"cannot open the file (error {Marshal.GetLastPInvokeError()})");
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);

        // the path may have been swapped between the check and the open: check what was opened
        var buf = new byte[StatxBytes];
        if (statx(fd, string.Empty, AtEmptyPath, StatxType | StatxSize, buf) != 0)
        {
            handle.Dispose();
            throw new IOException($"cannot inspect the opened file (error {Marshal.GetLastPInvokeError()})");
        }

        var kind = KindFromMode(BitConverter.ToUInt16(buf, 28));
        if (kind != FileKind.Regular)
        {
            handle.Dispose();
            throw new InvalidDataException(Describe(kind));
        }

        return handle;
    }

    private static FileKind KindFromMode(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        _ => FileKind.Other,
    };

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int open(string path, int flags, int mode);
}
