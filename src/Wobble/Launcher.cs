using Wobble.Engine;
using Wobble.Engine.Raylib;
using Wobble.Engine.Raylib.Audio;

namespace Wobble;

/// <summary>Reads the command line, opens the log and the store, loads the scene and runs a host.</summary>
internal static class Launcher
{
    public const int Success = 0;
    public const int Failure = 1;
    public const int BadCommandLine = 2;

    public static int Run(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException ex)
        {
            Console.Error.WriteLine($"wobble: {ex.Message} (see --help)");
            return BadCommandLine;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            Log.Info("Wobble ended");
            return Success;
        }

        var console = new ConsoleLogSink();
        FileLogSink? file = null;
        try
        {
            if (options.DataDir is { } dir)
            {
                Application.DataPath = Path.GetFullPath(dir);
            }

            file = OpenLogFile(Application.DataPath);
            Log.AddSink(file);
            Log.Info($"Wobble starting ({(options.Headless ? "headless" : "window")}, scene {options.Scene}, data in {Application.DataPath})");
            Prefs.Open(Application.DataPath);
            Application.TargetFrameRate = 60;

            // Opened early: some sound servers take a moment before the first sound comes out.
            using var audio = options.Headless ? null : RaylibAudio.Open();

            using var instruments = Instruments.Prepare(options);
            var world = new World();

            // Scenes name the game's component types, which must be loaded before they can be found.
            _ = typeof(Game.ViewManager).Assembly;
            Scenes.Load(options.Scene);

            // Game start-up goes here: the game's boot component joins the scene before the first frame.

            // Start-up problems reach the console as one line (below); from here on, the whole log does.
            Log.AddSink(console);
            if (options.Headless)
            {
                var host = new HeadlessHost(world) { Frames = options.Frames };
                instruments.Attach(host.Services, seconds => host.FrameSeconds = seconds);
                host.Run();
            }
            else
            {
                var host = new DesktopHost(world)
                {
                    Frames = options.Frames,
                    ScreenshotPath = options.Screenshot,
                    ScreenshotFrame = options.AtFrame ?? 60,
                };
                instruments.Attach(host.Services, seconds => host.NextFrameSeconds = seconds);
                host.Run();
            }

            Log.Info("Wobble ended");
            return Success;
        }
        catch (Exception ex) when (ex is ContentException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // One line for the player; the details go to the log file.
            Log.RemoveSink(console);
            Log.Error($"{ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            Console.Error.WriteLine($"wobble: {ex.Message}");
            return Failure;
        }
        finally
        {
            Log.RemoveSink(console);
            if (file is not null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }
        }
    }

    private static FileLogSink OpenLogFile(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            return new FileLogSink(Path.Combine(dataDir, "wobble.log"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the data folder {dataDir} cannot be used: {ex.Message}", ex);
        }
    }
}
