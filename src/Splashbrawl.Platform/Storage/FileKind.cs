using System.Runtime.InteropServices;

namespace Splashbrawl.Platform.Storage;

/// <summary>What sits at a path, as far as the save cares.</summary>
public enum FileKind
{
    /// <summary>Nothing (or a link to nothing).</summary>
    Missing,
    /// <summary>A regular file.</summary>
    Regular,
    /// <summary>A folder.</summary>
    Directory,
    /// <summary>A symbolic link (only when asked not to follow links).</summary>
    Link,
    /// <summary>A named pipe, a device, a socket: never opened, moved or replaced.</summary>
    Special,
    /// <summary>Cannot be looked at (a loop of links, no permission on the folder).</summary>
    Unknown,
}

/// <summary>
/// Tells what is at a path without opening it: opening a named pipe for reading waits for a writer, so the kind has
/// to be known first. On Unix this asks the runtime's own native shim for the file's mode.
/// </summary>
public static partial class FileKinds
{
    /// <summary>The kind at <paramref name="path"/>; with <paramref name="followLinks"/> a link counts as what it leads to.</summary>
    public static FileKind Of(string path, bool followLinks = true)
    {
        try
        {
            if (OperatingSystem.IsWindows()) return OfWindows(path, followLinks);
            return OfUnix(path, followLinks);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileKind.Unknown;
        }
    }

    private static FileKind OfWindows(string path, bool followLinks)
    {
        FileSystemInfo info = new FileInfo(path);
        if (!followLinks && info.LinkTarget != null) return FileKind.Link;
        if (followLinks && info.LinkTarget != null)
        {
            var final = info.ResolveLinkTarget(returnFinalTarget: true);
            if (final == null || !final.Exists && !System.IO.Directory.Exists(final.FullName)) return FileKind.Missing;
            info = final;
        }
        if (System.IO.Directory.Exists(info.FullName)) return FileKind.Directory;
        if (!info.Exists) return FileKind.Missing;
        return (info.Attributes & FileAttributes.Device) != 0 ? FileKind.Special : FileKind.Regular;
    }

    // The runtime's portable status record starts with two 32-bit fields: flags, then the mode.
    private const int ModeOffset = 4;
    private const int TypeMask = 0xF000, Regular = 0x8000, Directory = 0x4000, Link = 0xA000;
    private const int ENOENT = 2, ENOTDIR = 20; // the same on Linux and macOS

    private static bool s_nativeMissing;

    private static unsafe FileKind OfUnix(string path, bool followLinks)
    {
        if (!s_nativeMissing)
        {
            byte* status = stackalloc byte[256]; // larger than the record on every platform
            int rc;
            try { rc = followLinks ? NativeStat(path, status) : NativeLStat(path, status); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_nativeMissing = true; return Guess(path, followLinks); }
            if (rc != 0)
            {
                // No such entry, or a link to nothing: missing. A loop of links or a folder we may not enter: unknown.
                int errno = Marshal.GetLastPInvokeError();
                return errno is ENOENT or ENOTDIR ? FileKind.Missing : FileKind.Unknown;
            }
            int mode = *(int*)(status + ModeOffset) & TypeMask;
            return mode switch
            {
                Regular => FileKind.Regular,
                Directory => FileKind.Directory,
                Link => FileKind.Link,
                _ => FileKind.Special,
            };
        }
        return Guess(path, followLinks);
    }

    // Without the shim: a pipe or a device shows as an empty file, so an empty file is taken as not ours to open.
    private static FileKind Guess(string path, bool followLinks)
    {
        if (System.IO.Directory.Exists(path)) return FileKind.Directory;
        var info = new FileInfo(path);
        if (!info.Exists) return FileKind.Missing;
        if (!followLinks && info.LinkTarget != null) return FileKind.Link;
        return info.Length > 0 ? FileKind.Regular : FileKind.Special;
    }

    // Generated marshalling: the runtime's own stub for a string argument would be compiled at run time on every start.
    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int NativeStat(string path, byte* status);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int NativeLStat(string path, byte* status);
}
