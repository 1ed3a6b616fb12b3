using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace Wobble.Host.Tests;

public sealed partial class SessionReportTests
{
    // Measured, not played: these differ from one run of the same session to the next.
    private static readonly string[] Measured = ["wallSeconds", "wallStartToMenuMs", "wallCourseLoads", "wallFps", "logicMeanUs", "logicP99Us", "logicMaxUs", "logicSlowFrames", "allocPerFrame", "runLogicMeanUs", "runLogicP99Us", "runAllocPerFrame", "allocOutsideRunMax"];

    [Fact]
    public void TwoHeadlessSessionsWithTheSameSeedWriteTheSameReport()
    {
        using var dir = new TempDir();
        // The two runs use separate data folders, so both start from an empty profile; in a shared
        // one the second would go on from the first one's progress.
        var first = Session(dir, "a", "--autoplay", "--seed", "9", "--frames", "900");
        var second = Session(dir, "b", "--autoplay", "--seed", "9", "--frames", "900");

        Assert.Equal(Played(first), Played(second));
        Assert.Equal(900, (int)first["frames"]!);
        Assert.Equal(9, (int)first["seed"]!);
        Assert.Equal("frames", (string)first["endReason"]!);
        // Some of these fields are measured and were removed before the comparison above, so here
        // they are only required to exist.
        foreach (var field in (string[])["runs", "profile", "warnings", "errors", "firstErrors", "logicMeanUs", "logicP99Us", "logicMaxUs", "allocPerFrame", "wallSeconds"])
        {
            Assert.True(first.ContainsKey(field), $"the report has no '{field}'");
        }
    }

    [Fact]
    public void TheFrameSplitNamesWhereARunsLogicTimeGoes()
    {
        using var dir = new TempDir();
        var report = Session(dir, "split", "--autoplay", "--seed", "9", "--frames", "900", "--frame-split");

        var split = report["runSplitUs"]!.AsObject();
        foreach (var label in (string[])["input", "PhysicsWorld", "Player.FixedUpdate", "Animator.LateUpdate", "UiSystem"])
        {
            Assert.True(split.ContainsKey(label), $"the split has no '{label}'");
        }

        // The spans cover the step, so together they come near the mean they split.
        var sum = split.Sum(p => (double)p.Value!);
        var mean = (double)report["runLogicMeanUs"]!;
        Assert.InRange(sum, mean * 0.5, mean * 1.5);
    }

    [Fact]
    public void ARecordedSessionReplaysToTheSameReportAndEndsByItself()
    {
        using var dir = new TempDir();
        var tape = dir.File("session.tape");
        var recorded = Session(dir, "recorded", "--autoplay=0.6", "--seed", "31", "--frames", "700", "--record", tape);

        // No frame count: the replay ends the game itself when its input runs out.
        var replayed = Session(dir, "replayed", "--replay", tape);

        Assert.Equal(Played(recorded), Played(replayed));
        Assert.Equal(700, (int)replayed["frames"]!);
        // The recording ended with its frame count and the replay by quitting, which is why Played
        // leaves the end reason out.
        Assert.Equal("quit", (string)replayed["endReason"]!);
    }

    /// <summary>
    /// Vitality refills by the real clock: a session that starts with none and waits for a grant
    /// must replay with the grant at the same frame, however much later the replay runs.
    /// </summary>
    [Fact]
    public void AReplayRepeatsTheVitalityRefillsOfTheRecordedSession()
    {
        using var dir = new TempDir();
        // The invariant culture keeps the machine's own calendar and separators out of the stored
        // time.
        var almostDue = DateTime.Now.AddSeconds(-59).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        var user = $$"""{"markDay":{{DateTime.Now.Day}},"Gold":0,"isFirstLogin":false,"UnlockRankLevel":0,"CurRankLevel":0,"vitality":0,"lastGetVitalityTime":"{{almostDue}}"}""";
        // The profile is nested as text: ToJsonString escapes its quotes, so it becomes one string
        // under "s".
        var prefs = new JsonObject { ["userDataKey"] = new JsonObject { ["s"] = user } }.ToJsonString();
        // Both folders get the same profile, because a replay repeats the input and must start
        // from the same state as the recording.
        foreach (var name in (string[])["recorded", "replayed"])
        {
            Directory.CreateDirectory(dir.File(name));
            File.WriteAllText(Path.Combine(dir.File(name), "prefs.json"), prefs);
        }

        var tape = dir.File("session.tape");
        var recorded = Session(dir, "recorded", "--autoplay", "--seed", "5", "--frames", "600", "--record", tape);
        // Moves the replay to a later real time, so that one reading the clock afresh could grant
        // vitality at a different frame and fail the comparison.
        Thread.Sleep(TimeSpan.FromSeconds(2));
        var replayed = Session(dir, "replayed", "--replay", tape);

        // Granted within the recording or not, the replay has its grant (or none) at the same frame.
        Assert.Equal(Played(recorded), Played(replayed));
    }

    [Fact]
    public void AGameToldToTerminateStillWritesItsReport() => TerminateAndRead();

    private static void TerminateAndRead()
    {
        using var dir = new TempDir();
        var report = dir.File("report.json");
        var info = ChildProcess.Dotnet(ChildProcess.GameDll, "--headless", "--verbose", "--autoplay", "--data-dir", dir.File("data"), "--report", report);
        info.RedirectStandardOutput = false;
        using var game = Process.Start(info)!;
        try
        {
            // Told to stop mid-run: the bot has started one (the run's phase line on the console).
            while (game.StandardError.ReadLine() is { } line && !line.Contains("Run phase: Running", StringComparison.Ordinal))
            {
            }

            Assert.Equal(0, Kill(game.Id, 15));
            var rest = game.StandardError.ReadToEndAsync();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop");
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {rest.Result}");
            var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
            Assert.Equal("signal", (string)json["endReason"]!);
            Assert.True((int)json["frames"]! > 60, $"{json["frames"]} frames");

            // The run the signal cut short is kept, as far as it went (the signal can land on the
            // frame the run began, so it may not have gone any way yet).
            var run = Assert.Single(json["runs"]!.AsArray())!;
            Assert.Equal(("unfinished", 1, 400), ((string)run["outcome"]!, (int)run["level"]!, (int)run["target"]!));
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }
    }

    [Theory]
    [InlineData("--autoplay=1.5", "--autoplay needs a skill from 0 to 1")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed=-3", "unknown option")]
    [InlineData("--autoplay-no-fruit", "give --autoplay too")]
    public void BadInstrumentOptionsAreRefusedWithAReason(string option, string expected)
    {
        var result = ChildProcess.Game("--headless", option);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(expected, result.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void AReplayCannotBeMixedWithTheBotOrASeed()
    {
        // No x.tape is created: exit code 2 shows that the mix of options is refused before the
        // recording is looked for.
        var result = ChildProcess.Game("--headless", "--replay", "x.tape", "--autoplay");
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--replay plays a recording as it was", result.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void AFileThatIsNotARecordingIsRefusedWithItsName()
    {
        using var dir = new TempDir();
        var bad = dir.File("bad.tape");
        File.WriteAllText(bad, "hello\n");
        var result = ChildProcess.Game("--headless", "--data-dir", dir.File("data"), "--replay", bad);
        // The code is 1, not 2, because the options are well formed and only the file's content is
        // wrong.
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("bad.tape: not an input recording", result.Stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Plays one session to its end and returns its report. The name picks both the data folder and
    /// the report file, so reusing a name within a test would start from the profile the earlier
    /// session left.
    /// </summary>
    private static JsonObject Session(TempDir dir, string name, params string[] args)
    {
        var report = dir.File(name + ".json");
        var result = ChildProcess.Game(["--headless", "--data-dir", dir.File(name), "--report", report, .. args]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        return JsonNode.Parse(File.ReadAllText(report))!.AsObject();
    }

    /// <summary>
    /// Works on a copy made by writing and parsing the report again, because callers go on to read
    /// fields such as endReason from the one they passed in. The result is compared as text, so the
    /// order of the fields counts too.
    /// </summary>
    private static string Played(JsonObject report)
    {
        var copy = JsonNode.Parse(report.ToJsonString())!.AsObject();
        foreach (var field in Measured)
        {
            copy.Remove(field);
        }

        // How it ended, not what was played: a replay ends itself where its recording ran out of frames.
        copy.Remove("endReason");

        return copy.ToJsonString();
    }

    /// <summary>
    /// The marshalling code is generated at build time, which is why the method and its class are
    /// partial.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
