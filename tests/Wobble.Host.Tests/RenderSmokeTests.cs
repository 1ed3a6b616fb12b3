using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Wobble.Host.Tests;

public sealed class RenderSmokeTests
{
    [XvfbFact]
    public void TheWindowDrawsTheMainScene()
    {
        var (width, height, colours) = Screenshot("Main", frame: 10);
        Assert.Equal((540, 960), (width, height));

        // Sky, ground and several lit shapes with their shading: a blank or failed frame has one or two.
        Assert.True(colours >= 8, $"only {colours} distinct colours in the screenshot");
    }

    [XvfbFact]
    public void The_window_draws_the_sandbox_scene()
    {
        var (width, height, colours) = Screenshot("Sandbox", frame: 60);
        Assert.Equal((540, 960), (width, height));

        // Sky gradient, fogged road, kerbs, body, gate, particles and labels.
        Assert.True(colours >= 40, $"only {colours} distinct colours in the screenshot");
    }

    [XvfbFact]
    public void A_wide_window_shows_the_portrait_picture_between_black_bars()
    {
        var (width, height, colours, bars) = Screenshot(
            "PauseView",
            frame: 10,
            window: """{"x": 0, "y": 0, "width": 1280, "height": 720, "fullscreen": false}""");

        Assert.Equal((1280, 720), (width, height));
        Assert.Equal((true, true, false), bars);
        Assert.True(colours >= 8, $"only {colours} distinct colours in the screenshot");
    }

    /// <summary>Runs the game in a window on a virtual display and inspects the frame it wrote.</summary>
    private static (int Width, int Height, int Colours) Screenshot(string scene, int frame)
    {
        var (width, height, colours, _) = Screenshot(scene, frame, window: null);
        return (width, height, colours);
    }

    /// <summary>
    /// As above, the window placed as <paramref name="window"/> says (the kept window file); also
    /// whether the left and right eighths and the middle column are plain black.
    /// </summary>
    private static (int Width, int Height, int Colours, (bool Left, bool Right, bool Middle) Black) Screenshot(string scene, int frame, string? window)
    {
        using var data = new TempDir();
        if (window is not null)
        {
            File.WriteAllText(data.File("window.json"), window);
        }

        var shot = data.File(scene + ".png");
        var info = ChildProcess.Dotnet(
            ChildProcess.GameDll,
            "--scene",
            scene,
            "--screenshot",
            shot,
            "--at-frame",
            frame.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir",
            data.Path);

        var result = ChildProcess.RunOnDisplay(info);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        return Inspect(shot);
    }

    private static unsafe (int Width, int Height, int Colours, (bool, bool, bool) Black) Inspect(string file)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = RL.LoadImage(file);
        try
        {
            var pixels = RL.LoadImageColors(image);
            int w = image.Width, h = image.Height;
            var seen = new HashSet<int>();
            for (var i = 0; i < w * h; i++)
            {
                // Coarse buckets, so shading noise does not count as new colours.
                var c = pixels[i];
                seen.Add(((c.R >> 4) << 8) | ((c.G >> 4) << 4) | (c.B >> 4));
            }

            bool Black(int x)
            {
                for (var y = 0; y < h; y++)
                {
                    var c = pixels[(y * w) + x];
                    if (c.R + c.G + c.B > 0)
                    {
                        return false;
                    }
                }

                return true;
            }

            var black = (Black(w / 8), Black(w - 1 - (w / 8)), Black(w / 2));
            RL.UnloadImageColors(pixels);
            return (w, h, seen.Count, black);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
