using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Wobble.Bench;

/// <summary>
/// The machine's bare Raylib-cs loop: one window, no frame cap, one lit-free model of the given
/// number of triangles drawn each frame. Runs as a child process of the bench (its own window).
/// </summary>
internal static class BareLoop
{
    public const string Option = "--bare-raylib";

    /// <summary>Frames per second of the bare loop, run in a child process.</summary>
    public static double Measure(int triangles, int frames)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])[typeof(BareLoop).Assembly.Location, Option, triangles.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture)])
        {
            info.ArgumentList.Add(arg);
        }

        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return double.TryParse(output.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var fps) ? fps : 0;
    }

    /// <summary>The child's side: draws and prints the frame rate.</summary>
    public static int Draw(int triangles, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.SetTargetFPS(0);
        var side = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(Math.Max(2, triangles) / 2.0)));
        var model = Raylib.LoadModelFromMesh(Raylib.GenMeshPlane(20, 20, side, side));
        var camera = new Camera3D(new System.Numerics.Vector3(0, 12, -12), System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitY, 60, CameraProjection.Perspective);
        var watch = new Stopwatch();
        for (var i = 0; i < frames + 60; i++)
        {
            if (i == 60)
            {
                watch.Start();
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            Raylib.DrawModel(model, System.Numerics.Vector3.Zero, 1, Color.Orange);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        var fps = frames / watch.Elapsed.TotalSeconds;
        Raylib.UnloadModel(model);
        Raylib.CloseWindow();
        Console.WriteLine(fps.ToString("0.#", CultureInfo.InvariantCulture));
        return 0;
    }
}
