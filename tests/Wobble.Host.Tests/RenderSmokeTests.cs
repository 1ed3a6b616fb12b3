using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Wobble.Host.Tests;

public sealed class RenderSmokeTests
{
    [XvfbFact]
    public void TheWindowDrawsTheMainScene()
    {
        using var data = new TempDir();
        var shot = data.File("shot.png");
        var info = ChildProcess.Command(
            XvfbFactAttribute.XvfbRun!,
            data.Path,
            "-a",
            "-s",
            "-screen 0 1280x1024x24",
            ChildProcess.DotNet,
            ChildProcess.GameDll,
            "--screenshot",
            shot,
            "--at-frame",
            "10",
            "--data-dir",
            data.Path);

        var result = ChildProcess.Run(info, TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        var (width, height, colours) = Inspect(shot);
        Assert.Equal((540, 960), (width, height));

        // Sky, ground and several lit shapes with their shading: a blank or failed frame has one or two.
        Assert.True(colours >= 8, $"only {colours} distinct colours in the screenshot");
    }

    [XvfbFact]
    public void The_window_draws_the_sandbox_scene()
    {
        using var data = new TempDir();
        var shot = data.File("sandbox.png");
        var info = ChildProcess.Command(
            XvfbFactAttribute.XvfbRun!,
            data.Path,
            "-a",
            "-s",
            "-screen 0 1280x1024x24",
            ChildProcess.DotNet,
            ChildProcess.GameDll,
            "--scene",
            "Sandbox",
            "--screenshot",
            shot,
            "--at-frame",
            "60",
            "--data-dir",
            data.Path);

        var result = ChildProcess.Run(info, TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var (width, height, colours) = Inspect(shot);
        Assert.Equal((540, 960), (width, height));

        // Sky gradient, fogged road, kerbs, body, gate, particles and labels.
        Assert.True(colours >= 40, $"only {colours} distinct colours in the screenshot");
    }

    private static unsafe (int Width, int Height, int Colours) Inspect(string file)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = RL.LoadImage(file);
        try
        {
            var pixels = RL.LoadImageColors(image);
            var seen = new HashSet<int>();
            for (var i = 0; i < image.Width * image.Height; i++)
            {
                // Coarse buckets, so shading noise does not count as new colours.
                var c = pixels[i];
                seen.Add(((c.R >> 4) << 8) | ((c.G >> 4) << 4) | (c.B >> 4));
            }

            RL.UnloadImageColors(pixels);
            return (image.Width, image.Height, seen.Count);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
