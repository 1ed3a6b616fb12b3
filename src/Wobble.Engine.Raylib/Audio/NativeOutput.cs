using System.Runtime.InteropServices;

namespace Wobble.Engine.Raylib.Audio;

/// <summary>
/// Catches what native code prints straight to the process's standard output and error (the sound
/// library's complaints about a missing card) while one call runs, so it can go to the log instead
/// of the player's console. Unix only; elsewhere the call simply runs.
/// </summary>
internal static partial class NativeOutput
{
    private const int StdOut = 1;
    private const int StdErr = 2;

    /// <summary>Runs <paramref name="call"/> with the native output going to a file, and returns what was printed.</summary>
    public static string Capture(Action call)
    {
        if (OperatingSystem.IsWindows())
        {
            call();
            return "";
        }

        var path = Path.Combine(Path.GetTempPath(), $"wobble-native-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        int savedOut = -1, savedErr = -1;
        try
        {
            using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite, 1, FileOptions.None))
            {
                var fd = (int)file.SafeFileHandle.DangerousGetHandle();
                Console.Out.Flush();
                Console.Error.Flush();
                _ = fflush(IntPtr.Zero);
                savedOut = dup(StdOut);
                savedErr = dup(StdErr);
                if (savedOut < 0 || savedErr < 0 || dup2(fd, StdOut) < 0 || dup2(fd, StdErr) < 0)
                {
                    Restore(ref savedOut, ref savedErr);
                    call();
                    return "";
                }

                try
                {
                    call();
                }
                finally
                {
                    // C's stdout is buffered when it is not a terminal: empty it into the file first.
                    _ = fflush(IntPtr.Zero);
                    Restore(ref savedOut, ref savedErr);
                }
            }

            return File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            // No temporary file or no C library to ask: the output shows as it always did.
            if (savedOut < 0 && savedErr < 0)
            {
                call();
            }

            return "";
        }
        finally
        {
            try
            {
                File.Delete(path);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Restore(ref int savedOut, ref int savedErr)
    {
        if (savedOut >= 0)
        {
            _ = dup2(savedOut, StdOut);
            _ = close(savedOut);
            savedOut = -1;
        }

        if (savedErr >= 0)
        {
            _ = dup2(savedErr, StdErr);
            _ = close(savedErr);
            savedErr = -1;
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);

    [LibraryImport("libc")]
    private static partial int fflush(IntPtr stream);
}
