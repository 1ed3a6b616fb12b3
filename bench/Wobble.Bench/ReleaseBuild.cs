using System.Diagnostics;
using Wobble.Sessions;

namespace Wobble.Bench;

/// <summary>
/// The players' release (self-contained, compiled ahead; README, "Release"), published once per
/// run of the bench into a temporary folder that goes when the bench ends. None when the publish
/// fails (it says why in a comment line).
/// </summary>
internal static class ReleaseBuild
{
    private static readonly Lazy<string?> Published = new(Publish);

    /// <summary>The published game's executable.</summary>
    public static string? Executable => Published.Value;

    private static string? Publish()
    {
        var project = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(GameSession.GameDll)!, "..", "..", "..", "Wobble.csproj"));
        var output = Directory.CreateTempSubdirectory("wobble-bench-release-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => GameSession.Remove(output);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in (string[])["publish", project, "-c", "Release", "-r", "linux-x64", "-o", output, "-nologo"])
        {
            info.ArgumentList.Add(arg);
        }

        using var publish = Process.Start(info)!;
        var said = publish.StandardOutput.ReadToEndAsync();
        _ = publish.StandardError.ReadToEnd();
        publish.WaitForExit();
        var executable = Path.Combine(output, "Wobble");
        if (publish.ExitCode != 0 || !File.Exists(executable))
        {
            Console.WriteLine($"# release figures skipped: the release did not publish: {said.Result.Trim().Split('\n').LastOrDefault()}");
            return null;
        }

        return executable;
    }
}
