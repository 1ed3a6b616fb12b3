using System.Runtime.InteropServices;

namespace Wobble.Engine;

/// <summary>
/// The game reads and appends only to regular files: opening a named pipe waits for a writer
/// (or a reader) forever, and a device gives whatever it gives. .NET reports both as ordinary
/// files, so on Linux the kind comes from the system itself.
/// </summary>
public static class RegularFile
{
    private const int AtCurrentDirectory = -100;
    private const uint WantType = 1;
    private const uint WantInode = 0x100;
    private const int TypeMask = 0xF000;
    private const int Regular = 0x8000;
    private const int Folder = 0x4000;

    /// <summary>Whether something other than a regular file or a folder (a pipe, a device, a socket) is at <paramref name="path"/>.</summary>
    public static bool IsSpecial(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        // struct statx: the same on every Linux architecture; stx_mode is the 16 bits at offset 28.
        Span<byte> status = stackalloc byte[256];
        try
        {
            if (StatX(AtCurrentDirectory, path, 0, WantType, ref MemoryMarshal.GetReference(status)) != 0)
            {
                return false;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }

        var kind = BitConverter.ToUInt16(status[28..30]) & TypeMask;
        return kind is not Regular and not Folder;
    }

    /// <summary>
    /// What the system knows a file by, links followed: its device and inode on Linux (two names
    /// of one file, through a symbolic or a hard link, have one identity), its resolved full path
    /// elsewhere; none when nothing is there.
    /// </summary>
    public static string? Identity(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            var info = new FileInfo(path);
            var target = info.Exists || Directory.Exists(path) ? info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? info.FullName : null;
            return target is null ? null : Path.GetFullPath(target).ToUpperInvariant();
        }

        // stx_ino is the 64 bits at offset 32, the device's major and minor the 32 bits at 136 and 140.
        Span<byte> status = stackalloc byte[256];
        try
        {
            if (StatX(AtCurrentDirectory, path, 0, WantType | WantInode, ref MemoryMarshal.GetReference(status)) != 0)
            {
                return null;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        return $"{BitConverter.ToUInt32(status[136..140])}:{BitConverter.ToUInt32(status[140..144])}:{BitConverter.ToUInt64(status[32..40])}";
    }

    /// <summary>Throws when <paramref name="path"/> is a pipe, a device or a socket, naming <paramref name="what"/> (the profile, the log...).</summary>
    /// <exception cref="IOException">Something other than a regular file is there.</exception>
    public static void Require(string path, string what)
    {
        if (IsSpecial(path))
        {
            throw new IOException($"{what} {path} is not a regular file (a pipe or a device?): the game uses only regular files");
        }
    }

    /// <summary>
    /// Creates <paramref name="path"/> as a new, empty file for writing: whatever sits at the name
    /// (a leftover, a pipe, a link to somewhere else) is removed first, and the file is created
    /// only if nothing took the name meanwhile, so a write never lands in something else.
    /// </summary>
    public static FileStream CreateFresh(string path, FileOptions options = FileOptions.None)
    {
        File.Delete(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, options);
    }

    /// <summary>Flushes a folder's own entries (a rename into it) to the disk; a no-op where the system offers no way.</summary>
    public static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            var fd = Open(folder, 0);
            if (fd < 0)
            {
                return;
            }

            _ = FSync(fd);
            _ = Close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the call the rename is still made; only its durability waits for the system.
        }
    }

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    // A plain import: the engine has no unsafe code, and this one call needs none.
    [DllImport("libc", EntryPoint = "statx")]
    private static extern int StatX(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte status);
}
