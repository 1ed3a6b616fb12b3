using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Wobble.Engine;
using Wobble.Engine.Raylib;
using Wobble.Engine.Raylib.UI;
using Wobble.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Wobble.Bench;

/// <summary>
/// Figures that need a real window, each against a bare Raylib-cs program doing the same in the
/// same run: the UI sandbox drawn, and the game's start to its first drawn frame. Without a
/// display they say they were skipped.
/// </summary>
public sealed class WindowBench : IBench
{
    public int Order => 90;

    public IEnumerable<(string Name, double Value, string Unit)> Run(bool quick)
    {
        if (DisplayProbe.Problem() is { } problem)
        {
            Console.WriteLine($"# window figures skipped: {problem}");
            yield return ("ui-draw-ratio", double.NaN, "skipped");
            yield return ("start-ratio", double.NaN, "skipped");
            yield break;
        }

        var (ratio, triangles, ours, bare, oursSubmit, bareSubmit) = UiDraw(quick);
        yield return ("ui-draw-triangles", triangles, "triangles");
        yield return ("ui-draw-frame", ours, "us");
        yield return ("ui-draw-bare-frame", bare, "us");

        // The drawing calls alone, before the frame is swapped (on a software renderer the pixels
        // are mostly filled at the swap, which the frame figures include).
        yield return ("ui-draw-submit", oursSubmit, "us");
        yield return ("ui-draw-bare-submit", bareSubmit, "us");
        yield return ("ui-draw-ratio", ratio, "x");
        foreach (var figure in StartAndMemory(quick, Path.Combine(AppContext.BaseDirectory, "Wobble.dll"), BareDll, ""))
        {
            yield return figure;
        }

        if (ReleaseBuild.Executable is { } release && ReleaseBuild.BareExecutable is { } bareRelease)
        {
            // The players' native release against the bare window published the same way.
            foreach (var figure in StartAndMemory(quick, release, bareRelease, "-release"))
            {
                yield return figure;
            }
        }
    }

    /// <summary>Start to the first frame, and the peak memory of a played run, of the game against the bare window kept up as long.</summary>
    private static IEnumerable<(string Name, double Value, string Unit)> StartAndMemory(bool quick, string gamePath, string barePath, string suffix)
    {
        var (start, gameMs, bareMs) = StartRatio(quick, gamePath, barePath);
        yield return ("start-game" + suffix, gameMs, "ms");
        yield return ("start-bare" + suffix, bareMs, "ms");
        yield return ("start-ratio" + suffix, start, "x");
        var data = Directory.CreateTempSubdirectory("wobble-bench-").FullName;
        try
        {
            var game = PeakMegabytes(gamePath, "--autoplay", "--seed", "1", "--frames", "900", "--data-dir", data);
            var bareWindow = PeakMegabytes(barePath, "900");
            yield return ("rss-game" + suffix, game, "MB");
            yield return ("rss-bare" + suffix, bareWindow, "MB");
            yield return ("rss-ratio" + suffix, game / bareWindow, "x");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The bare window built beside the bench (run on the dotnet host, as the built game is).</summary>
    private static string BareDll => Path.Combine(AppContext.BaseDirectory, "Wobble.BareWindow.dll");

    private static (double Ratio, int Triangles, double Ours, double Bare, double OursSubmit, double BareSubmit) UiDraw(bool quick)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(540, 960, "Wobble bench");
        RL.SetTargetFPS(0);
        try
        {
            var world = new World { ScreenWidth = RL.GetScreenWidth(), ScreenHeight = RL.GetScreenHeight() };
            // The sandbox holds the game's own components.
            ComponentTypes.Register(typeof(Game.Ui.ViewManager).Assembly);
            Resources.Load<Template>("Scenes/UiSandbox")!.Instantiate();
            for (var i = 0; i < 60; i++)
            {
                world.Step(1f / 60f);
            }

            UiRenderer.Draw(world);
            var batch = BareBatch.Capture(world);
            var background = new Raylib_cs.Color(27, 34, 51, 255);

            double OurFrame()
            {
                RL.BeginDrawing();
                RL.ClearBackground(background);
                var t = Stopwatch.GetTimestamp();
                UiRenderer.Draw(world);
                var submit = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
                RL.EndDrawing();
                return submit;
            }

            double BareFrame()
            {
                RL.BeginDrawing();
                RL.ClearBackground(background);
                var t = Stopwatch.GetTimestamp();
                batch.Draw();
                var submit = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
                RL.EndDrawing();
                return submit;
            }

            // Alternate the two so drift in the machine's speed falls on both alike.
            var rounds = quick ? 150 : 1000;
            var ours = new double[rounds];
            var bare = new double[rounds];
            var oursSubmit = new double[rounds];
            var bareSubmit = new double[rounds];
            for (var i = 0; i < 30; i++)
            {
                OurFrame();
                BareFrame();
            }

            for (var i = 0; i < rounds; i++)
            {
                var t = Stopwatch.GetTimestamp();
                oursSubmit[i] = OurFrame();
                ours[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
                t = Stopwatch.GetTimestamp();
                bareSubmit[i] = BareFrame();
                bare[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
            }

            var o = Median(ours);
            var b = Median(bare);
            return (o / b, batch.Triangles, o, b, Median(oursSubmit), Median(bareSubmit));
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    private static (double Ratio, double GameMs, double BareMs) StartRatio(bool quick, string gamePath, string barePath)
    {
        var data = Directory.CreateTempSubdirectory("wobble-bench-").FullName;
        try
        {
            var runs = quick ? 3 : 7;
            var game = new double[runs];
            var bare = new double[runs];
            for (var i = 0; i < runs; i++)
            {
                game[i] = TimeProcess(gamePath, "--frames", "1", "--data-dir", data);
                bare[i] = TimeProcess(barePath);
            }

            var g = Median(game);
            var b = Median(bare);
            return (g / b, g, b);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Wall time from starting the process to its end (it ends right after its first drawn frame).</summary>
    private static double TimeProcess(string dll, params string[] args)
    {
        // A dll runs on the dotnet host; a published executable runs by itself.
        var hosted = dll.EndsWith(".dll", StringComparison.Ordinal);
        var info = new ProcessStartInfo(hosted ? "dotnet" : dll) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (hosted)
        {
            info.ArgumentList.Add(dll);
        }

        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        var started = Stopwatch.GetTimestamp();
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{dll} did not start");
        // Returns once the child closes its output, so much of the measured time passes here
        // rather than in WaitForExit.
        _ = process.StandardOutput.ReadToEnd();
        _ = process.StandardError.ReadToEnd();
        process.WaitForExit();
        var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        // A process that fails early would look like a fast start, so its time is refused rather
        // than returned.
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(dll)} ended with {process.ExitCode}");
        }

        return elapsed;
    }

    /// <summary>The most resident memory the process held (the kernel's high-water mark, read until it ends), in MB.</summary>
    private static double PeakMegabytes(string dll, params string[] args)
    {
        var hosted = dll.EndsWith(".dll", StringComparison.Ordinal);
        var info = new ProcessStartInfo(hosted ? "dotnet" : dll) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (hosted)
        {
            info.ArgumentList.Add(dll);
        }

        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{dll} did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var status = $"/proc/{process.Id}/status";
        long peakKb = 0;
        while (!process.WaitForExit(20))
        {
            try
            {
                foreach (var line in File.ReadLines(status))
                {
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    {
                        peakKb = Math.Max(peakKb, long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture));
                    }
                }
            }
            catch (IOException)
            {
                // It ended between the check and the read.
            }
        }

        _ = output.Result;
        _ = errors.Result;
        return peakKb / 1024.0;
    }

    /// <summary>
    /// Sorts the caller's array in place. For an even count it takes the upper of the two middle
    /// values: index 75 of 150. The array must not be empty.
    /// </summary>
    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }
}
