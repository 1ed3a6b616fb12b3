using System.Diagnostics;
using System.Reflection;

namespace Wobble.Host.Tests;

/// <summary>Runs the built game or the store writer as a child process.</summary>
internal static class ChildProcess
{
    public static string GameDll => Built("GameDll");

    public static string StoreWriterDll => Built("StoreWriterDll");

    /// <summary>The dotnet host that runs the tests, so children use the same runtime.</summary>
    public static string DotNet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    public static ProcessStartInfo Dotnet(string dll, params string[] args) =>
        Command(DotNet, Path.GetDirectoryName(dll)!, [dll, .. args]);

    public static ProcessStartInfo Command(string program, string workingDirectory, params string[] args)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        return info;
    }

    /// <summary>Runs to the end (or kills it after <paramref name="timeout"/>) and returns its exit code and output.</summary>
    public static Result Run(ProcessStartInfo info, TimeSpan timeout)
    {
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"{info.FileName} {string.Join(' ', info.ArgumentList)} did not end within {timeout.TotalSeconds} s");
        }

        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Runs <paramref name="info"/> on a virtual X display of its own and returns its exit and
    /// output, not the display's: the server picks a free display number itself (<see cref="VirtualDisplay"/>),
    /// so runs started side by side never share one. A crash of the game is never retried.
    /// </summary>
    public static Result RunOnDisplay(ProcessStartInfo info, string screen = "1280x1024x24", string? serverExtra = null)
    {
        using var display = VirtualDisplay.Start(screen, serverExtra);
        info.Environment["DISPLAY"] = display.Name;
        return Run(info, TimeSpan.FromSeconds(90));
    }

    /// <summary>
    /// A line of shell that waits until <paramref name="file"/> holds <paramref name="line"/> (a
    /// readiness line the game logs), or the game of <c>$GAME</c> has ended.
    /// </summary>
    public static string WaitForLine(string file, string line) =>
        $"until grep -qF '{line}' '{file}' 2>/dev/null; do kill -0 $GAME 2>/dev/null || break; sleep 0.02; done";

    public static Result Game(params string[] args) => Run(Dotnet(GameDll, args), TimeSpan.FromSeconds(60));

    private static string Built(string key)
    {
        var path = typeof(ChildProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == key).Value!;
        path = Path.GetFullPath(path);
        return File.Exists(path) ? path : throw new FileNotFoundException($"{path} has not been built", path);
    }

    internal sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }
}
