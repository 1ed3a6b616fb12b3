using System.Diagnostics;

namespace Wobble.Tests;

/// <summary>A test of Linux's own devices or files: skipped, saying so, on another system.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Linux only: it uses a Linux device or file (/dev/full, a named pipe)";
        }
    }
}

/// <inheritdoc cref="LinuxFactAttribute"/>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Linux only: it uses a Linux device or file (/dev/full, a named pipe)";
        }
    }
}

/// <summary>
/// A test that needs a folder nothing may write into, root included: skipped, saying why, where
/// neither the folder's mode (which root passes) nor the immutable flag can make one.
/// </summary>
public sealed class UnwritableFolderFactAttribute : FactAttribute
{
    private static readonly string? Missing = Probe();

    public UnwritableFolderFactAttribute()
    {
        if (Missing is not null)
        {
            Skip = Missing;
        }
    }

    /// <summary>Makes <paramref name="folder"/> unwritable: its mode for a user, the immutable flag for root as well.</summary>
    public static void Lock(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (Writable(folder))
        {
            Chattr("+i", folder);
        }
    }

    public static void Unlock(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        Chattr("-i", folder);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static string? Probe()
    {
        if (OperatingSystem.IsWindows())
        {
            return "folder modes do not apply on Windows";
        }

        var folder = Path.Combine(Path.GetTempPath(), "wobble-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Lock(folder);
            return Writable(folder) ? "no folder can be made unwritable here: root passes its mode and chattr +i is not to be had" : null;
        }
        finally
        {
            Unlock(folder);
            Directory.Delete(folder, recursive: true);
        }
    }

    private static bool Writable(string folder)
    {
        var probe = Path.Combine(folder, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void Chattr(string flag, string folder)
    {
        try
        {
            using var chattr = Process.Start(new ProcessStartInfo("chattr", [flag, folder]) { RedirectStandardError = true, UseShellExecute = false });
            chattr?.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No chattr: the probe then finds the folder writable and the test is skipped.
        }
    }
}
