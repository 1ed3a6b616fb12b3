using System.Diagnostics;
using System.Reflection;
using System.Text.Json.Nodes;
using Wobble.Engine;
using Wobble.Game.Level;
using Wobble.Game.Progress;

namespace Wobble.Sessions;

/// <summary>
/// Runs the built game as a child process, headless or in the window, in a fresh data folder
/// (optionally with a profile placed at a level), and reads back its report.
/// </summary>
internal static class GameSession
{
    /// <summary>The course the real game ships for level 1; until it exists there is nothing to play.</summary>
    public static bool GamePresent => File.Exists(Path.Combine(Resources.ContentRoot, "RankPrefab", "map_1.json"));

    public static string GameDll
    {
        get
        {
            var path = typeof(GameSession).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "GameDll").Value!;
            path = Path.GetFullPath(path);
            return File.Exists(path) ? path : throw new FileNotFoundException($"{path} has not been built", path);
        }
    }

    /// <summary>A data folder whose profile starts at level index <paramref name="level"/> (0-based) with that level unlocked.</summary>
    public static string DataDir(int? level = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "wobble-session-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (level is { } index)
        {
            var store = new KeyValueStore(dir);
            var profile = new UserData { CurRankLevel = index, UnlockRankLevel = index, vitality = RankRoot.DefaultMaxVitality };
            store.SetString("userDataKey", profile.ToJson());
            store.Save();
        }

        return dir;
    }

    /// <summary>Plays a session and returns its report; throws with the game's own words when it fails. <paramref name="game"/>: another copy of the game (a dll, or a published executable).</summary>
    public static JsonObject Run(string dataDir, IEnumerable<string> args, TimeSpan timeout, bool window = false, string? game = null)
    {
        var report = Path.Combine(dataDir, "report.json");
        game ??= GameDll;
        var dll = game.EndsWith(".dll", StringComparison.Ordinal);
        var info = new ProcessStartInfo(!dll ? game : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(game)!,
        };
        if (dll)
        {
            info.ArgumentList.Add(game);
        }

        if (!window)
        {
            info.ArgumentList.Add("--headless");
        }

        foreach (var arg in (string[])["--data-dir", dataDir, "--report", report, .. args])
        {
            info.ArgumentList.Add(arg);
        }

        using var process = Process.Start(info)!;
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeout.TotalSeconds:0} s ({string.Join(' ', info.ArgumentList.Skip(1))})");
        }

        if (process.ExitCode != 0 || !File.Exists(report))
        {
            throw new InvalidOperationException($"the game ended with {process.ExitCode}: {stderr.Result.Trim()}");
        }

        return JsonNode.Parse(File.ReadAllText(report))!.AsObject();
    }

    public static void Remove(string dataDir)
    {
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
