using System.Diagnostics;
using Wobble.Sessions;

namespace Wobble.Bench;

/// <summary>
/// The players' release (native; README, "Release") and the bare window, each published once per
/// run of the bench into a temporary folder that goes when the bench ends. None when the publish
/// fails (it says why in a comment line).
/// </summary>
internal static class ReleaseBuild
{
    private static readonly Lazy<string?> Published = new(() => Publish(Path.Combine(Source, "src", "Wobble", "Wobble.csproj"), "Wobble"));
    private static readonly Lazy<string?> PublishedBare = new(() => Publish(Path.Combine(Source, "bench", "Wobble.BareWindow", "Wobble.BareWindow.csproj"), "Wobble.BareWindow"));

    /// <summary>The published game's executable (native).</summary>
    public static string? Executable => Published.Value;

    /// <summary>The bare window published the same way, for a native-against-native start and memory.</summary>
    public static string? BareExecutable => PublishedBare.Value;

    // The repository, four folders above the built game.
    private static string Source => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(GameSession.GameDll)!, "..", "..", "..", "..", ".."));

    private static string? Publish(string project, string name)
    {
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
        var executable = Path.Combine(output, name);
        if (publish.ExitCode != 0 || !File.Exists(executable))
        {
            Console.WriteLine($"# release figures skipped: the release did not publish: {said.Result.Trim().Split('\n').LastOrDefault()}");
            return null;
        }

        return executable;
    }
}
