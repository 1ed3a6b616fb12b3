using Wobble.Engine;
using Wobble.Engine.Raylib;
using Wobble.Engine.Raylib.Audio;
using Wobble.Game.App;
using Wobble.Sandbox;

namespace Wobble;

/// <summary>Reads the command line, opens the log, makes the world and its store, boots the game in the scene and runs a host.</summary>
internal static class Launcher
{
    public const int Success = 0;
    public const int Failure = 1;
    public const int BadCommandLine = 2;

    public static int Run(string[] args)
    {
        // From the first moment: a stop during start-up ends the game as one during play does.
        StopSignals.Install();
        TimeMarks.Mark("main");
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
            CommandLine.CheckOutputs(options, options.DataDir is { } named ? Path.GetFullPath(named) : Application.DataPath);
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

        // The console is for what needs a look; the log file keeps every line.
        // A failure that ends the game is said once, by the last line.
        var console = new ConsoleLogSink { MinimumLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning, HiddenPrefix = Application.FailureLine };
        FileLogSink? file = null;
        FileStream? instance = null;
        IDisposable? audio = null;
        try
        {
            if (options.DataDir is { } dir)
            {
                Application.DataPath = Path.GetFullPath(dir);
            }

            // The content beside the program, never one found in a folder above it.
            var content = Path.Combine(AppContext.BaseDirectory, "content");
            if (!Directory.Exists(content))
            {
                throw new ContentException($"the game's content folder {content} is missing: unpack the game again");
            }

            Resources.ContentRoot = content;
            instance = LockDataFolder(Application.DataPath);
            file = OpenLogFile(Application.DataPath);
            Log.AddSink(file);
            TimeMarks.Mark("data folder and log");
            Log.Info($"Wobble starting ({(options.Headless ? "headless" : "window")}, scene {options.Scene}, data in {Application.DataPath})");

            // One world is one game: its store, settings and sound device hang off it.
            var world = new World();

            // The seed, the bot, the recording and the report: in place before the scene loads.
            using var instruments = Instruments.Prepare(options);
            var store = Prefs.Open(Application.DataPath);
            Application.TargetFrameRate = 60;
            TimeMarks.Mark("store");

            // The font goes to a native rasteriser that trusts it: a damaged one must stop us here.
            _ = Engine.UI.Font.Default;
            TimeMarks.Mark("font checked");

            // Without a display, say so in one line before the sound library has its say.
            if (!options.Headless && DesktopHost.DisplayProblem() is { } problem)
            {
                throw new InvalidOperationException(problem);
            }

            // The store saved once before play, the sound device and the scene: in a window, made
            // while the window opens (its driver takes most of the start), on another thread; the
            // game's world is touched by nothing else meanwhile.
            void Boot()
            {
                store.CheckWritable();
                TimeMarks.Mark("store saved once");

                // Opened early: some sound servers take a moment before the first sound comes out.
                audio = options.Headless ? null : RaylibAudio.Open(world);
                TimeMarks.Mark("sound device");

                // The boot seam: the executable names the game (and the demo scenes' components).
                GameBoot.Register(new Sandboxes());
                SceneArguments.Values = options.SceneArguments;
                var game = new WobbleGame();
                GameBoot.Start(game, world, () => Scenes.Load(options.Scene));
                TimeMarks.Mark("scene made");

                // Only worth it while a window opens: headless, the first frame follows at once.
                if (!options.Headless)
                {
                    game.ReadAhead(world);
                    TimeMarks.Mark("read ahead");
                }
            }

            void Booted()
            {
                // Content that failed while the scene started has already ended this game.
                if (Application.Failure is ContentException startFailure)
                {
                    throw startFailure;
                }

                // Start-up problems reach the console as one line (below); from here on, the whole log does.
                // What the player must know about the start (progress brought back) is said now, once.
                foreach (var line in Application.Told)
                {
                    console.Write(new LogEntry(LogLevel.Warning, line));
                }

                Log.AddSink(console);
                if (audio is not null && world.Host.Audio is SilentAudioDevice)
                {
                    Log.Warning(RaylibAudio.SilentNotice);
                }
            }

            if (options.Headless)
            {
                Boot();
                Booted();
                var host = new HeadlessHost(world) { Frames = options.Frames };
                instruments.Attach(host.Services, seconds => host.FrameSeconds = seconds);
                host.Run();
            }
            else
            {
                var booting = Task.Run(Boot);
                var host = new DesktopHost(world)
                {
                    Frames = options.Frames,
                    ScreenshotPath = options.Screenshot,
                    ScreenshotFrame = options.AtFrame ?? 60,
                    Opened = () =>
                    {
                        booting.GetAwaiter().GetResult();
                        Booted();
                    },
                };
                instruments.Attach(host.Services, seconds => host.NextFrameSeconds = seconds);
                try
                {
                    host.Run();
                }
                finally
                {
                    // A window that could not open leaves the start unjoined: it must end before the game does.
                    _ = ((IAsyncResult)booting).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(30));
                }
            }

            if (Application.Failure is { } failure)
            {
                // Logged when it happened; the player gets the one line.
                Log.RemoveSink(console);
                Log.Info("Wobble ended on an error");
                Console.Error.WriteLine($"wobble: {failure.Message}");
                return Failure;
            }

            // Played, but not kept: the player must not take the session for saved.
            if (Prefs.Store.LastSaveFailure is { } lost)
            {
                Log.RemoveSink(console);
                Log.Error($"The last save failed ({lost}): the progress of this session was not kept.");
                Console.Error.WriteLine($"wobble: the progress of this session was not kept: the last save failed ({lost}); what was saved before it is safe");
                return Failure;
            }

            Log.Info("Wobble ended");
            TimeMarks.Mark("ended");
            return Success;
        }
        catch (Exception ex)
        {
            // One line for the player; the details go to the log file (already, for one that ended a session).
            Log.RemoveSink(console);
            if (!HostLifetime.WasLogged(ex))
            {
                Log.Error($"{ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }

            Console.Error.WriteLine($"wobble: {ex.Message}");
            return Failure;
        }
        finally
        {
            audio?.Dispose();
            Log.RemoveSink(console);
            if (file is not null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }

            instance?.Dispose();
            TimeMarks.Print(Console.Error);
        }
    }

    /// <summary>
    /// Holds the data folder for this process: a second copy of the game on the same folder would
    /// overwrite this one's saves. The lock is the open file itself, so it goes with the process
    /// however it ends. Also finds a folder we cannot write before anything is read from it.
    /// </summary>
    private static FileStream LockDataFolder(string dataDir)
    {
        // Held by another process: Windows says "sharing violation", Unix the lock's EWOULDBLOCK.
        const int SharingViolation = unchecked((int)0x80070020);
        const int WouldBlock = 11;
        var file = Path.Combine(dataDir, "wobble.lock");
        var probe = Path.Combine(dataDir, "wobble.probe");
        if (File.Exists(dataDir))
        {
            throw new IOException($"the data folder {dataDir} is a file, not a folder: give a folder (or a name not taken)");
        }

        foreach (var own in (ReadOnlySpan<string>)[file, probe])
        {
            if (Directory.Exists(own))
            {
                throw new IOException($"a folder {own} is in the way of the game's own file there: remove it");
            }
        }

        try
        {
            Directory.CreateDirectory(dataDir);
            var stream = new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                using (RegularFile.CreateFresh(probe, FileOptions.DeleteOnClose))
                {
                }
            }
            catch
            {
                stream.Dispose();
                throw;
            }

            return stream;
        }
        catch (IOException ex) when (ex.HResult is SharingViolation or WouldBlock)
        {
            throw new IOException($"the game is already running with the data folder {dataDir}", ex);
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new IOException($"the data folder {dataDir} is read-only: the game could not save there", ex);
        }
    }

    private static FileLogSink OpenLogFile(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            var path = Path.Combine(dataDir, "wobble.log");
            RegularFile.Require(path, "the log");
            return new FileLogSink(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the data folder {dataDir} cannot be used: {ex.Message}", ex);
        }
    }
}
