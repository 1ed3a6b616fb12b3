using Wobble.Engine;
using Wobble.Game.Autoplay;

namespace Wobble;

/// <summary>
/// What the command line adds around a session: the seed, the bot, the input recording or
/// replay, and the report. Prepared before the scene loads (the seed and the log count must be
/// in place first), attached to whichever host runs.
/// </summary>
internal sealed class Instruments : IDisposable
{
    private readonly LaunchOptions _options;
    private readonly LogTally _log = new();
    private readonly InputTape? _tape;
    private readonly InputReplayer? _replayer;
    private readonly InputRecorder? _recorder;
    private Action<float>? _setFrameSeconds;

    private Instruments(LaunchOptions options)
    {
        _options = options;

        // Found now, not when the session ends and its report has nowhere to go.
        CheckWritable(options.Report, "the report", inPlace: false);
        CheckWritable(options.Record, "the recording", inPlace: true);
        if (options.Replay is { } replay)
        {
            _tape = InputTape.Read(replay);
            Seed = _tape.Seed;
        }
        else if (options.Seed is { } seed)
        {
            Seed = seed;
        }
        else if (options.Autoplay is not null || options.Record is not null || options.Report is not null)
        {
            // Any instrumented session can be reproduced: the seed it used is in its report and recording.
            Seed = Random.Shared.Next();
        }

        Log.AddSink(_log);
        if (Seed is { } fixedSeed)
        {
            Rng.SeedSession(fixedSeed);
            Log.Info($"Random draws seeded with {fixedSeed}");
        }

        // Both take the clock over now: the boot reads it already.
        if (_tape is not null)
        {
            _replayer = new InputReplayer(_tape, seconds => _setFrameSeconds?.Invoke(seconds));
        }

        if (options.Record is { } record)
        {
            _recorder = new InputRecorder(record, Seed ?? 0);
        }
    }

    public int? Seed { get; }

    public static Instruments Prepare(LaunchOptions options) => new(options);

    /// <summary>Adds the session's services to a host; <paramref name="setFrameSeconds"/> lets a replay set each frame's step.</summary>
    public void Attach(List<IHostService> services, Action<float> setFrameSeconds)
    {
        if (_options.Autoplay is { } skill)
        {
            services.Add(new AutoPlayer(skill, Seed ?? 0) { IgnoresFruit = _options.AutoplayNoFruit });
            Log.Info($"The bot plays (skill {skill:0.##}{(_options.AutoplayNoFruit ? ", never steering for fruit" : "")})");
        }

        _setFrameSeconds = setFrameSeconds;
        if (_replayer is not null)
        {
            services.Add(_replayer);
            Log.Info($"Replaying {_tape!.Frames.Count} frames from {_options.Replay}");
        }

        if (_recorder is not null)
        {
            services.Add(_recorder);
        }

        if (_options.NoFrameCap)
        {
            services.Add(new NoFrameCap());
        }

        if (_options.Report is { } report)
        {
            var runs = new RunObserver();
            var meter = new FrameMeter(_options.Frames ?? 4096) { Split = _options.FrameSplit ? new FrameSplit() : null };
            services.Add(runs);
            services.Add(new RunReport(report, runs, _log, meter, Seed));
            meter.Install(services);
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _recorder?.Dispose();
    }

    /// <summary>
    /// Throws when <paramref name="path"/> is a folder or cannot be written: the report is put
    /// down beside it and renamed, a recording is written in place (<paramref name="inPlace"/>).
    /// </summary>
    private static void CheckWritable(string? path, string what, bool inPlace)
    {
        if (path is null)
        {
            return;
        }

        var full = Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            throw new IOException($"{what} {full} is a folder: give a file name");
        }

        RegularFile.Require(full, what);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);

            if (inPlace && File.Exists(full))
            {
                // Opened and closed untouched: it is overwritten only once the session starts.
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1))
                {
                }
            }
            else
            {
                using (RegularFile.CreateFresh(full + ".tmp", FileOptions.DeleteOnClose))
                {
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{what} {full} cannot be written: {ex.Message}", ex);
        }
    }

    /// <summary>Keeps the frame cap off even after the game sets its own rate.</summary>
    private sealed class NoFrameCap : IHostService
    {
        void IHostService.BeforeFrame(World world) => Application.TargetFrameRate = 0;
    }
}
