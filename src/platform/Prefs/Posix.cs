using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace HarbourFerry.Platform;

/// <summary>
/// The few POSIX calls .NET does not offer: opening without blocking (a FIFO would hang a plain
/// open), the file type of what was opened, folder owners and the user id.
/// </summary>
internal static partial class Posix
{
    public enum FileKind { Missing, Regular, Folder, Link, Fifo, Device, Socket, Other }

    public readonly record struct Status(FileKind Kind, long Size, uint Owner, int Mode);

    private const int ONonBlock = 0x800, ONoCtty = 0x100, OCloExec = 0x80000;
    private const int AtEmptyPath = 0x1000, AtSymlinkNoFollow = 0x100, AtFdCwd = -100;
    private const uint StatxBasics = 0x7FF;
    private const int ENoEnt = 2, ENotDir = 20, ELoop = 40;

    /// <summary>Whether the calls below can be made here; elsewhere callers use plain .NET file access.</summary>
    [System.Runtime.Versioning.SupportedOSPlatformGuard("linux")]
    public static bool Available => OperatingSystem.IsLinux();

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, uint mask, Span<byte> buffer);

    [LibraryImport("libc", EntryPoint = "getuid")]
    private static partial uint GetUid();

    public static uint UserId => GetUid();

    /// <summary>What is at <paramref name="path"/>, links not followed.</summary>
    public static Status LinkStatus(string path) => StatusOf(AtFdCwd, path, AtSymlinkNoFollow);

    /// <summary>
    /// Opens a file for reading without ever blocking and says what it is. The handle is null
    /// unless the file exists; the caller disposes it.
    /// </summary>
    public static (SafeFileHandle? Handle, Status Status) OpenForReading(string path)
    {
        int fd = Open(path, ONonBlock | ONoCtty | OCloExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENoEnt or ENotDir) return (null, new Status(FileKind.Missing, 0, 0, 0));
            throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return (handle, StatusOf(fd, "", AtEmptyPath));
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static Status StatusOf(int dirFd, string path, int flags)
    {
        Span<byte> buf = stackalloc byte[256];
        buf.Clear();
        if (Statx(dirFd, path, flags, StatxBasics, buf) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENoEnt or ENotDir) return new Status(FileKind.Missing, 0, 0, 0);
            if (errno == ELoop) return new Status(FileKind.Link, 0, 0, 0);
            throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }
        uint owner = BinaryPrimitives.ReadUInt32LittleEndian(buf[20..]);
        int mode = BinaryPrimitives.ReadUInt16LittleEndian(buf[28..]);
        long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(buf[40..]);
        FileKind kind = (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0xA000 => FileKind.Link,
            0x1000 => FileKind.Fifo,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
        return new Status(kind, size, owner, mode & 0xFFF);
    }
}
