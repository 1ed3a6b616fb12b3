/*
 * Gathers a session's figures from the run observer, log tally, frame meter and player profile
 * into one indented JSON document and puts it on disk when the host ends the service. The
 * constructor only keeps references, so the numbers are those of the moment `Json` runs, not of
 * construction. `End` drives the sequence: it takes the end reason and closes the open run,
 * because `Json` reads both, then hands the finished text to `Write`. `Json` touches no file and
 * `Write` knows nothing of the content, so either can be used alone.
 */
using System.Diagnostics;
using System.Text.Json;
using Wobble.Engine;
using Wobble.Game.Progress;

namespace Wobble.Game.Autoplay;

/// <summary>
/// The session's report as JSON: frames, wall time, every run, the profile at the end, the log's
/// warnings and errors, stalls, and the logic cost per frame. The field names are documented in
/// the README; scripts rely on them. Figures that depend on the machine's speed are the wall time
/// and the frame-cost figures.
/// </summary>
public sealed class RunReport : IHostService
{
    private readonly string _path;
    /// <summary>
    /// Starts with the object, so `wallSeconds` counts from the report's construction, not from the
    /// start of the process.
    /// </summary>
    private readonly Stopwatch _wall = Stopwatch.StartNew();

    public RunReport(string path, RunObserver runs, LogTally log, FrameMeter meter, int? seed)
    {
        _path = path;
        Runs = runs;
        Log = log;
        Meter = meter;
        Seed = seed;
    }

    public RunObserver Runs { get; }

    public LogTally Log { get; }

    public FrameMeter Meter { get; }

    public int? Seed { get; }

    /// <summary>Why the session ended, as the host said: <c>frames</c>, <c>quit</c>, <c>window</c>, <c>signal</c> or <c>exception</c>.</summary>
    public string? EndReason { get; set; }

    void IHostService.End(World world)
    {
        // Replaces whatever was set through the property earlier; a caller using `Json` directly
        // has to set it, or the field comes out null.
        EndReason = Application.EndReason;
        // The observer's end comes later in the reverse walk; close its open run here first.
        Runs.Finish();
        // The clock is read before the text is built, so the time spent building and writing the
        // report is not in `wallSeconds`.
        Write(_path, Json(_wall.Elapsed.TotalSeconds));
        // `Log` alone would mean the tally property of this class, hence the qualified name. This
        // line is reached only if the write did not throw.
        Engine.Log.Info($"Report written to {_path}");
    }

    /// <summary>
    /// Builds the text in the order the fields should appear. The writer rejects NaN and infinity
    /// with an exception, so each floating-point figure passed to it must be finite. It does not
    /// close an open run; `End` does that beforehand.
    /// </summary>
    public string Json(double wallSeconds)
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes into the
        // buffer; reading the buffer before that would give a cut-off document.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // A missing seed is written as null rather than left out, so the key is there in
            // either case; the other optional single values follow the same pattern.
            if (Seed is { } seed)
            {
                w.WriteNumber("seed", seed);
            }
            else
            {
                w.WriteNull("seed");
            }

            w.WriteNumber("frames", Meter.Frames);
            if (EndReason is { } reason)
            {
                w.WriteString("endReason", reason);
            }
            else
            {
                w.WriteNull("endReason");
            }

            w.WriteNumber("wallSeconds", Math.Round(wallSeconds, 3));
            w.WriteStartArray("runs");
            foreach (var run in Runs.Runs)
            {
                w.WriteStartObject();
                w.WriteNumber("level", run.Level);
                w.WriteString("outcome", run.Outcome);
                w.WriteNumber("score", Math.Round(run.Score, 3));
                w.WriteNumber("target", run.Target);
                w.WriteNumber("thickness", Math.Round(run.Thickness, 3));
                w.WriteNumber("crushed", run.Crushed);
                w.WriteNumber("door", run.Door);
                if (run.FullAt is { } full)
                {
                    w.WriteNumber("fullAt", Math.Round(full, 2));
                }
                else
                {
                    w.WriteNull("fullAt");
                }

                w.WriteNumber("fruitScore", Math.Round(run.FruitScore, 3));
                w.WriteNumber("blockScore", Math.Round(run.BlockScore, 3));
                w.WriteNumber("scoreBeforeDoor", Math.Round(run.ScoreBeforeDoor, 3));
                w.WriteNumber("seconds", run.Seconds);
                w.WriteNumber("relives", run.Relives);
                w.WriteNumber("endedAt", Math.Round(run.EndedAt, 2));
                if (run.DiedAt is { } died)
                {
                    w.WriteNumber("diedAt", Math.Round(died, 2));
                }
                else
                {
                    w.WriteNull("diedAt");
                }

                w.WriteNumber("endedOffset", Math.Round(run.EndedOffset, 2));
                w.WriteString("line", run.Line);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            // The five totals are counted from the list by exact, case-sensitive text. A run with
            // another outcome still appears under `runs` but in none of them, so their sum can be
            // less than the length of the list.
            w.WriteNumber("wins", Runs.Runs.Count(r => r.Outcome == "win"));
            w.WriteNumber("fails", Runs.Runs.Count(r => r.Outcome == "fail"));
            w.WriteNumber("deaths", Runs.Runs.Count(r => r.Outcome == "death"));
            w.WriteNumber("left", Runs.Runs.Count(r => r.Outcome == "left"));
            w.WriteNumber("unfinished", Runs.Runs.Count(r => r.Outcome == "unfinished"));

            // Unlike the optional single values, this object is left out entirely when there is no
            // starting profile, so a reader must test for the key.
            if (Runs.ProfileAtStart is { } start)
            {
                w.WriteStartObject("profileAtStart");
                w.WriteNumber("gold", start.Gold);
                w.WriteNumber("level", start.Level);
                w.WriteNumber("unlocked", start.Unlocked);
                w.WriteNumber("vitality", start.Vitality);
                w.WriteEndObject();
            }

            // Read from the shared profile at this moment. Both level figures are shifted by one:
            // a stored `CurRankLevel` of 0 is reported as level 1. The starting profile above is
            // written without a shift.
            var profile = PlayerPrefsManager.userData;
            w.WriteStartObject("profile");
            w.WriteNumber("gold", profile.Gold);
            w.WriteNumber("level", profile.CurRankLevel + 1);
            w.WriteNumber("unlocked", profile.UnlockRankLevel + 1);
            w.WriteNumber("vitality", profile.vitality);
            w.WriteEndObject();

            w.WriteNumber("warnings", Log.Warnings);
            w.WriteNumber("errors", Log.Errors);
            w.WriteStartArray("firstErrors");
            foreach (var text in Log.FirstErrors)
            {
                w.WriteStringValue(text);
            }

            w.WriteEndArray();
            w.WriteStartArray("stalls");
            foreach (var stall in Runs.Stalls)
            {
                w.WriteStartObject();
                w.WriteNumber("level", stall.Level);
                w.WriteNumber("atSeconds", stall.AtSeconds);
                w.WriteString("state", stall.State);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteStartArray("vitalityWaits");
            foreach (var wait in Runs.VitalityWaits)
            {
                w.WriteStartObject();
                w.WriteNumber("level", wait.Level);
                w.WriteNumber("atSeconds", wait.AtSeconds);
                w.WriteNumber("seconds", wait.Seconds);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            if (Runs.WallStartToMenuMs is { } menu)
            {
                w.WriteNumber("wallStartToMenuMs", menu);
            }
            else
            {
                w.WriteNull("wallStartToMenuMs");
            }

            w.WriteNumber("sceneTriangles", Runs.SceneTriangles);
            if (Meter.WallFramesPerSecond is { } fps)
            {
                w.WriteNumber("wallFps", Math.Round(fps, 1));
            }
            else
            {
                w.WriteNull("wallFps");
            }

            w.WriteStartArray("wallCourseLoads");
            foreach (var (level, frame) in Runs.CourseLoads)
            {
                w.WriteStartObject();
                w.WriteNumber("level", level);
                // The load's frame is looked up in the meter and turned from microseconds to
                // milliseconds: 12345.6 becomes 12.346. A frame the meter has no figure for gives
                // 0.
                w.WriteNumber("ms", Math.Round((Meter.FrameMicros(frame) ?? 0) / 1000.0, 3));
                w.WriteEndObject();
            }

            w.WriteEndArray();
            var cost = Meter.Summary();
            w.WriteNumber("logicMeanUs", Math.Round(cost.MeanUs, 1));
            w.WriteNumber("logicP99Us", Math.Round(cost.P99Us, 1));
            w.WriteNumber("logicMaxUs", Math.Round(cost.MaxUs, 1));
            w.WriteNumber("logicFrames", cost.Measured);
            w.WriteNumber("logicSlowFrames", cost.Slow);
            w.WriteNumber("allocPerFrame", Math.Round(cost.AllocPerFrame, 1));
            // The first part covers frames inside runs; the second is a single number, written as
            // it is.
            var (inRun, outside) = Meter.RunSummary();
            w.WriteNumber("runLogicMeanUs", Math.Round(inRun.MeanUs, 1));
            w.WriteNumber("runLogicP99Us", Math.Round(inRun.P99Us, 1));
            w.WriteNumber("runAllocPerFrame", Math.Round(inRun.AllocPerFrame, 1));
            w.WriteNumber("allocOutsideRunMax", outside);
            // Both split objects appear together or not at all. Labels become property names, and
            // the writer does not check for duplicates, so they need to be distinct within each
            // object.
            if (Meter.Split is { } split)
            {
                w.WriteStartObject("runSplitUs");
                foreach (var (label, us) in split.Means())
                {
                    w.WriteNumber(label, Math.Round(us, 2));
                }

                w.WriteEndObject();
                w.WriteStartObject("runSplitBytes");
                foreach (var (label, bytes) in split.Allocations())
                {
                    w.WriteNumber(label, bytes);
                }

                w.WriteEndObject();
            }
            w.WriteEndObject();
        }

        // The writer ends at the closing brace, so the final newline is added by hand.
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Writes beside the target and renames, so a reader never sees half a report.</summary>
    public static void Write(string path, string text)
    {
        // Made absolute first, since a bare name such as `report.json` has an empty directory
        // part, which `CreateDirectory` refuses.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Kept in the target's own directory so the move stays on one volume and is a rename, not
        // a copy.
        var temp = full + ".tmp";
        // The block closes the stream before the move; Windows can refuse to rename a file that is
        // still open.
        using (var stream = RegularFile.CreateFresh(temp))
        {
            stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
        }

        // Replaces an earlier report of that name. If writing failed above, this is not reached
        // and the earlier report stays as it was.
        File.Move(temp, full, overwrite: true);
    }
}
