using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// Which file a path or an open handle is: the device and inode the system gives it. Two names
/// for one file have one identity; a file deleted and made again under the same name has a new
/// one. Asked of the C library (stat, fstat) on Linux (x64, arm64) and macOS; elsewhere, and on
/// Windows, the answer is "unknown" (null), and callers rely on what those systems guarantee
/// instead (see <see cref="PreferenceStore"/>).
/// </summary>
internal readonly record struct FileIdentity(ulong Device, ulong Inode)
{
    /// <summary>The file the path names now (a link followed to its target), or null when nothing
    /// is there or the system cannot say.</summary>
    public static FileIdentity? Of(string path) => PosixCalls.StatPath(path)?.Id;

    /// <summary>The file an open handle is, wherever its name went since, or null when the system cannot say.</summary>
    public static FileIdentity? Of(SafeFileHandle handle) => PosixCalls.StatHandle(handle)?.Id;

    /// <summary>Whether this system can tell files apart at all (false: every answer is null).</summary>
    public static bool Known => PosixCalls.StatLayoutKnown;
}

/// <summary>What stat says of a file: which one it is and its kind.</summary>
internal readonly record struct FileStat(FileIdentity Id, FileKind Kind);

internal enum FileKind { Regular, Directory, Other }

/// <summary>
/// The few POSIX calls the store needs that .NET does not offer: a file's device and inode, and
/// whether this user may write a file (access(2), which weighs owner, group, other, ACLs and a
/// read-only mount, where the mode bits alone say nothing of who owns the file).
/// </summary>
internal static partial class PosixCalls
{
    private const string LibC = "libc";
    private const int WriteOk = 2; // W_OK, the same on Linux and macOS

    // Large enough for struct stat on every system here (Linux x64 144 bytes, arm64 128, macOS 144).
    // Only its first fields are read. Linux: st_dev and st_ino, 8 bytes each, then on x64 st_nlink
    // (8) and st_mode (4, byte 24), on arm64 st_mode (4, byte 16). macOS: st_dev (4), st_mode (2,
    // byte 4), st_nlink (2), st_ino (8, byte 8).
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct StatBuffer
    {
        public ulong Word0;
        public ulong Word1;
        public ulong Word2;
        public ulong Word3;
    }

    private const uint TypeMask = 0xF000, TypeRegular = 0x8000, TypeDirectory = 0x4000;

    private enum Layout { Unknown, Linux, LinuxOldGlibc, MacOS }

    private static Layout _layout = StartLayout();

    private static Layout StartLayout()
    {
        bool wide = RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;
        if (!wide) return Layout.Unknown;
        if (OperatingSystem.IsLinux()) return Layout.Linux;
        if (OperatingSystem.IsMacOS()) return Layout.MacOS;
        return Layout.Unknown;
    }

    public static bool StatLayoutKnown => _layout != Layout.Unknown;

    public static FileStat? StatPath(string path)
    {
        var buf = default(StatBuffer);
        int rc;
        try
        {
            switch (_layout)
            {
                case Layout.Linux:
                    try { rc = LinuxStat(path, ref buf); }
                    catch (EntryPointNotFoundException)
                    {
                        // glibc before 2.33 exports stat only through its versioned wrapper.
                        _layout = Layout.LinuxOldGlibc;
                        return StatPath(path);
                    }
                    break;
                case Layout.LinuxOldGlibc:
                    rc = LinuxOldStat(OldStatVersion, path, ref buf);
                    break;
                case Layout.MacOS:
                    rc = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? MacStatX64(path, ref buf) : MacStat(path, ref buf);
                    break;
                default:
                    return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _layout = Layout.Unknown;
            return null;
        }
        return rc == 0 ? StatOf(buf) : null;
    }

    public static FileStat? StatHandle(SafeFileHandle handle)
    {
        if (_layout == Layout.Unknown || handle.IsInvalid || handle.IsClosed) return null;
        var buf = default(StatBuffer);
        int rc;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int fd = (int)handle.DangerousGetHandle();
            switch (_layout)
            {
                case Layout.Linux:
                    try { rc = LinuxFstat(fd, ref buf); }
                    catch (EntryPointNotFoundException)
                    {
                        _layout = Layout.LinuxOldGlibc;
                        rc = LinuxOldFstat(OldStatVersion, fd, ref buf);
                    }
                    break;
                case Layout.LinuxOldGlibc:
                    rc = LinuxOldFstat(OldStatVersion, fd, ref buf);
                    break;
                case Layout.MacOS:
                    rc = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? MacFstatX64(fd, ref buf) : MacFstat(fd, ref buf);
                    break;
                default:
                    return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _layout = Layout.Unknown;
            return null;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        return rc == 0 ? StatOf(buf) : null;
    }

    private static FileStat StatOf(in StatBuffer buf)
    {
        bool mac = _layout == Layout.MacOS;
        var id = mac ? new FileIdentity(buf.Word0 & 0xFFFF_FFFF, buf.Word1) : new FileIdentity(buf.Word0, buf.Word1);
        uint mode = mac ? (uint)(buf.Word0 >> 32) & 0xFFFF
            : RuntimeInformation.ProcessArchitecture == Architecture.X64 ? (uint)buf.Word3 : (uint)buf.Word2;
        var kind = (mode & TypeMask) switch
        {
            TypeRegular => FileKind.Regular,
            TypeDirectory => FileKind.Directory,
            _ => FileKind.Other,
        };
        return new FileStat(id, kind);
    }

    // _STAT_VER of the old wrappers: 1 on x86-64, 0 on the generic layout arm64 uses.
    private static int OldStatVersion => RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 1 : 0;

    /// <summary>
    /// Whether this user may write the file, as the system decides it (on Windows: the file can be
    /// opened for writing). Null when the system cannot be asked; the caller then goes by what it has.
    /// </summary>
    public static bool? MayWrite(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            try
            {
                using (new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { }
                return true;
            }
            catch (UnauthorizedAccessException) { return false; }
            catch (IOException) { return null; }
        }
        try
        {
            return Access(path, WriteOk) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport(LibC, EntryPoint = "access", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Access(string path, int mode);

    [LibraryImport(LibC, EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int LinuxStat(string path, ref StatBuffer buf);

    [LibraryImport(LibC, EntryPoint = "fstat")]
    private static partial int LinuxFstat(int fd, ref StatBuffer buf);

    [LibraryImport(LibC, EntryPoint = "__xstat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int LinuxOldStat(int version, string path, ref StatBuffer buf);

    [LibraryImport(LibC, EntryPoint = "__fxstat")]
    private static partial int LinuxOldFstat(int version, int fd, ref StatBuffer buf);

    // macOS on Intel keeps the 32-bit-inode stat under the plain name; arm64 has only the 64-bit one.
    [LibraryImport(LibC, EntryPoint = "stat$INODE64", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MacStatX64(string path, ref StatBuffer buf);

    [LibraryImport(LibC, EntryPoint = "fstat$INODE64")]
    private static partial int MacFstatX64(int fd, ref StatBuffer buf);

    [LibraryImport(LibC, EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MacStat(string path, ref StatBuffer buf);

    [LibraryImport(LibC, EntryPoint = "fstat")]
    private static partial int MacFstat(int fd, ref StatBuffer buf);
}
