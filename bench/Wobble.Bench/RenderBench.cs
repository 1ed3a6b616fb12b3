using System.Diagnostics;
using Raylib_cs;
using Wobble.Engine;
using Wobble.Engine.Raylib;
using Wobble.Engine.Raylib.UI;
using Wobble.Game.App;
using Wobble.Game.Ui;
using Wobble.Sessions;
using RL = Raylib_cs.Raylib;

namespace Wobble.Bench;

/// <summary>
/// The render figure against a fair reference, in one window at the picture's own size: a real
/// frame of a run (level 1, the run under way) drawn by the game, and a bare Raylib-cs loop that
/// draws the same picture: the meshes that frame drew, in its order (opaque, the sky where they
/// leave it, blended), with the same shaders, colours, textures and camera, the world labels and
/// particles, and the UI's triangles. Frames alternate so the machine's drift falls on both. The
/// scenes alone (without the UI) are timed too, to split what the UI costs.
/// </summary>
public sealed class RenderBench : IBench
{
    public int Order => 95;

    public IEnumerable<(string Name, double Value, string Unit)> Run(bool quick)
    {
        if (DisplayProbe.Problem() is { } problem)
        {
            Console.WriteLine($"# render-ratio skipped: {problem}");
            yield return ("render-ratio", double.NaN, "skipped");
            yield break;
        }

        if (!GameSession.GamePresent)
        {
            Console.WriteLine("# render-ratio skipped: the game's courses are not there yet");
            yield break;
        }

        // Its own process: a window's GPU resources are cached process-wide, and another bench's
        // window has come and gone before this one.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(RenderBench).Assembly.Location);
        info.ArgumentList.Add(Option);
        info.ArgumentList.Add((quick ? 150 : 1000).ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var child = Process.Start(info)!;
        var lines = child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        child.WaitForExit();
        foreach (var line in lines)
        {
            var parts = line.Split(' ');
            if (parts.Length == 3 && double.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value))
            {
                yield return (parts[0], value, parts[2]);
            }
            else
            {
                Console.WriteLine(line);
            }
        }
    }

    public const string Option = "--render-child";

    /// <summary>The child's side: measures and prints the figures.</summary>
    public static int Child(int rounds)
    {
        var (game, scene, bare, bareScene, meshes, blended, labels, particles, ui) = Measure(rounds);
        void Print(string name, double value, string unit) => Console.WriteLine(FormattableString.Invariant($"{name} {value:0.###} {unit}"));
        Print("render-meshes", meshes, "meshes");
        Print("render-meshes-blended", blended, "meshes");
        Print("render-labels", labels, "labels");
        Print("render-particles", particles, "particles");
        Print("render-ui-triangles", ui, "triangles");
        Print("render-frame", game, "us");
        Print("render-scene-frame", scene, "us");
        Print("render-bare-frame", bare, "us");
        Print("render-bare-scene-frame", bareScene, "us");

        // The game's speed as a share of the bare loop's, which draws the same picture (the UI too).
        Print("render-ratio", bare / game, "x");
        Print("render-scene-ratio", bareScene / scene, "x");
        Console.WriteLine(FormattableString.Invariant($"#   render-ratio: the game's frame {game:0} us against the bare loop's {bare:0} us; the scene alone {scene:0} against {bareScene:0} us"));
        return 0;
    }

    private static (double Game, double Scene, double Bare, double BareScene, int Meshes, int Blended, int Labels, int Particles, int UiTriangles) Measure(int rounds)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(540, 960, "Wobble render bench");
        RL.SetTargetFPS(0);
        var dir = GameSession.DataDir(0);
        try
        {
            var world = Boot(dir);
            using var renderer = new SceneRenderer();
            var recording = new RecordedFrame();
            renderer.Recording = recording;
            RL.BeginDrawing();
            renderer.Draw(world);
            RL.EndDrawing();
            renderer.Recording = null;

            UiRenderer.Draw(world);
            using var bare = new BareScene(recording, world, BareBatch.Capture(world));
            double Game()
            {
                RL.BeginDrawing();
                renderer.Draw(world);
                UiRenderer.Draw(world);
                RL.EndDrawing();
                return 0;
            }

            double Scene()
            {
                RL.BeginDrawing();
                renderer.Draw(world);
                RL.EndDrawing();
                return 0;
            }

            double Bare()
            {
                RL.BeginDrawing();
                bare.Draw();
                RL.EndDrawing();
                return 0;
            }

            double BareScene()
            {
                RL.BeginDrawing();
                bare.DrawScene();
                RL.EndDrawing();
                return 0;
            }

            for (var i = 0; i < 30; i++)
            {
                Game();
                Scene();
                Bare();
                BareScene();
            }

            var game = new double[rounds];
            var scene = new double[rounds];
            var plain = new double[rounds];
            var plainScene = new double[rounds];
            for (var i = 0; i < rounds; i++)
            {
                game[i] = Time(Game);
                scene[i] = Time(Scene);
                plain[i] = Time(Bare);
                plainScene[i] = Time(BareScene);
            }

            return (Median(game), Median(scene), Median(plain), Median(plainScene), recording.Draws.Count, recording.Draws.Count(d => d.Blended), recording.Labels.Count, bare.Particles, bare.Ui.Triangles);
        }
        finally
        {
            RL.CloseWindow();
            GameSession.Remove(dir);
        }
    }

    /// <summary>The game's start scene in this process, a run started and played for a few seconds (straight ahead).</summary>
    private static World Boot(string dir)
    {
        Application.DataPath = dir;
        var world = new World { ScreenWidth = RL.GetScreenWidth(), ScreenHeight = RL.GetScreenHeight() };
        Prefs.Open(dir);
        world.Host.FontAtlases = FontAtlases.Create;
        GameBoot.Start(new WobbleGame(), world, () => Resources.Load<Template>("Scenes/Main")!.Instantiate());
        for (var i = 0; i < 120; i++)
        {
            world.Step(1f / 60f);
        }

        MainView.Instance?.OnGo();
        for (var i = 0; i < 240; i++)
        {
            world.Step(1f / 60f);
        }

        return world;
    }

    private static double Time(Func<double> frame)
    {
        var t = Stopwatch.GetTimestamp();
        frame();
        return Stopwatch.GetElapsedTime(t).TotalMicroseconds;
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }

    /// <summary>
    /// The recorded frame drawn the plain raylib way: one material and the game's lit shader for the
    /// meshes, opaque, then the sky with the game's sky shader where they leave it uncovered, then
    /// blended; the world labels and particles as plain rlgl quads (the game's own drawers are no
    /// more than that); the UI as textured quads through rlgl, one texture run at a time.
    /// </summary>
    private sealed class BareScene : IDisposable
    {
        private readonly RecordedFrame _frame;
        private readonly World _world;
        private readonly LitShader _shader = new();
        private readonly SkyRenderer _sky = new();
        private readonly LabelRenderer _labels = new();
        private readonly ParticleRenderer _particles = new();
        private Raylib_cs.Material _material;

        public BareScene(RecordedFrame frame, World world, BareBatch ui)
        {
            _frame = frame;
            _world = world;
            Ui = ui;
            _material = RL.LoadMaterialDefault();
            unsafe
            {
                _material.Shader = _shader.Shader;
            }

            var simulator = world.GetSystem<ParticleSimulator>();
            for (var i = 0; i < simulator.Effects.Count; i++)
            {
                Particles += simulator.Effects[i].IsActiveAndEnabled ? simulator.Effects[i].ParticleCount : 0;
            }
        }

        public BareBatch Ui { get; }

        public int Particles { get; }

        public void Draw()
        {
            DrawScene();
            Ui.Draw();
        }

        public unsafe void DrawScene()
        {
            RL.ClearBackground(_frame.Background);
            _shader.SetFrame(_frame.LightDirection, _frame.LightColor, _frame.Camera.Position);
            Rlgl.SetClipPlanes(_frame.Clip.Near, _frame.Clip.Far);
            RL.BeginMode3D(_frame.Camera);
            var blending = false;
            for (var i = 0; i < _frame.Draws.Count; i++)
            {
                var d = _frame.Draws[i];
                if (d.Blended && !blending)
                {
                    blending = true;
                    Sky(i);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthMask();
                    RL.BeginBlendMode(BlendMode.Alpha);
                }

                _material.Maps[0].Color = d.Color;
                _material.Maps[0].Texture = d.Texture;
                _shader.SetMaterial(d.Material);
                RL.DrawMesh(d.Mesh, _material, d.Transform);
            }

            if (blending)
            {
                RL.EndBlendMode();
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }
            else
            {
                Sky(_frame.Draws.Count);
            }

            var (mask, eye, right, up) = _frame.Billboards;
            _labels.Draw(_frame.Labels, right, up);
            _particles.Draw(_world, mask, eye, right, up);
            RL.EndMode3D();
        }

        private void Sky(int drawn)
        {
            if (_frame.SkyDrawn is { } sky && sky.After == drawn)
            {
                _sky.Draw(sky.Sky, sky.Rotation, sky.FieldOfView, sky.Width, sky.Height);
            }
        }

        public void Dispose()
        {
            unsafe
            {
                _material.Shader = default;
                RL.MemFree(_material.Maps);
            }

            _particles.Dispose();
            _labels.Dispose();
            _sky.Dispose();
            _shader.Dispose();
        }
    }
}
