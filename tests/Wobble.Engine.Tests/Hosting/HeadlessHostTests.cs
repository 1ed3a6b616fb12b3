/*
 * Runs HeadlessHost without a window and checks how a session ends: after its set number of
 * frames, by a quit, by content that fails to load, or by an exception. In each case the Quitting
 * notice comes first, then the store is saved, then the services end. OnQuitting writes a value
 * during the notice, and a new KeyValueStore on the same folder shows whether it reached the disk.
 * The small components and services below trigger each ending and record the calls in order.
 */
using Wobble.Engine;

namespace Wobble.Engine.Tests.Hosting;

public sealed class HeadlessHostTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "wobble-host-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Shared by OnQuitting and RecordingService, so the notice and the service calls land in one
    /// sequence.
    /// </summary>
    private readonly List<string> _calls = [];
    /// <summary>
    /// Made with each test's instance and current from then on, so nodes created below without
    /// naming a world belong to it.
    /// </summary>
    private readonly World _world = new();

    public HeadlessHostTests() => Application.Quitting += OnQuitting;

    /// <summary>
    /// Directory.Delete throws when the folder is missing, so every test has to open the store
    /// there.
    /// </summary>
    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    [Fact]
    public void RunsItsFramesWithAFixedFrameTimeThenGivesTheEndNoticeOnceAndSavesTheStore()
    {
        var world = _world;
        Prefs.Open(_dataDir);
        // 90 frames at a fixed 1/60 s come to the 1.5 s checked below.
        var host = new HeadlessHost(world) { Frames = 90 };
        host.Services.Add(new RecordingService(_calls));

        host.Run();

        Assert.Equal(90, host.FramesRun);
        Assert.Equal(90, world.Clock.FrameCount);
        Assert.Equal(1.5, world.Clock.TimeSinceStart, 4);
        Assert.Equal(["Start", "Before", "After"], _calls.Take(3));
        Assert.Equal(90, _calls.Count(c => c == "After"));
        Assert.DoesNotContain("Draw", _calls);

        // The notice comes before the store is saved, and the services end last.
        Assert.Equal(["Quitting", "End"], _calls.TakeLast(2));
        // A second store reads the folder afresh, so the value can only come from what was saved
        // to disk.
        Assert.Equal(1f, new KeyValueStore(_dataDir).GetFloat("savedOnQuit"));
    }

    [Fact]
    public void QuitEndsTheRunAfterThatFrameAndAFailingEndHandlerDoesNotLoseTheSave()
    {
        var world = _world;
        Prefs.Open(_dataDir);
        new Node("Quitter").AddComponent<QuitAtFrame>().Frame = 10;
        // Subscribed after OnQuitting, so it throws once the value has been set; the host must log
        // the error and save all the same.
        Action failing = () => throw new InvalidOperationException("broken save hook");
        Application.Quitting += failing;
        using var log = Log.Capture();
        try
        {
            // No frame limit is set, so only the quit can end this run.
            var host = new HeadlessHost(world);
            host.Run();
            Assert.Equal(10, host.FramesRun);
        }
        finally
        {
            Application.Quitting -= failing;
        }

        Assert.Single(_calls, "Quitting");
        Assert.True(log.Contains(LogLevel.Error, "broken save hook"));
        Assert.Equal(1f, new KeyValueStore(_dataDir).GetFloat("savedOnQuit"));

        // A second run starts afresh: the earlier quit does not end it at once, and it gets its own notice.
        var again = new HeadlessHost(world) { Frames = 3 };
        again.Run();
        Assert.Equal(3, again.FramesRun);
        Assert.Equal(2, _calls.Count(c => c == "Quitting"));
    }

    [Fact]
    public void Content_that_fails_to_load_in_a_callback_ends_the_game_after_that_frame_in_one_line_and_still_saves()
    {
        Prefs.Open(_dataDir);
        // Two components fail in the same frame, yet only one error may be logged. The frame is
        // still counted, and Run returns normally instead of throwing.
        new Node("Loader").AddComponent<FailAtFrame>().Frame = 5;
        new Node("Other").AddComponent<FailAtFrame>().Frame = 5;
        using var log = Log.Capture();

        var host = new HeadlessHost(_world) { Frames = 100 };
        host.Run();

        Assert.Equal(5, host.FramesRun);
        Assert.Equal("Views/Broken.png: bad picture", Application.Failure!.Message);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("Views/Broken.png: bad picture", error, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin with "   at ", so this shows that only the message was
        // logged.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        Assert.Single(_calls, "Quitting");
        Assert.Equal(1f, new KeyValueStore(_dataDir).GetFloat("savedOnQuit"));

        // The failure belongs to the game that had it: a second run of the same world stops at once.
        var again = new HeadlessHost(_world) { Frames = 3 };
        again.Run();
        // Application.Failure is still set for this world, so not even one frame runs.
        Assert.Equal(0, again.FramesRun);
    }

    /// <summary>What the services see as the game ends: the reason, and an exception already logged (so reports count it).</summary>
    [Theory]
    [InlineData("frames")]
    [InlineData("quit")]
    [InlineData("exception")]
    public void TheEndNamesWhyTheSessionEndedAndAnExceptionIsLoggedBeforeTheServicesEnd(string way)
    {
        Prefs.Open(_dataDir);
        var host = new HeadlessHost(_world) { Frames = 20 };
        // The "frames" case adds nothing and simply uses up its 20 frames; a quit at frame 5 comes
        // well before that limit.
        if (way == "quit")
        {
            new Node("Quitter").AddComponent<QuitAtFrame>().Frame = 5;
        }

        using var log = Log.Capture();
        // The watcher counts up from 1, so -1 is never reached and nothing is thrown.
        var ending = new EndWatcher(way == "exception" ? 7 : -1, log);
        host.Services.Add(ending);

        if (way == "exception")
        {
            // Unlike a ContentException in a component, this exception leaves Run and reaches the
            // caller, but only after it was logged, the services ended and the store was saved.
            var thrown = Assert.Throws<InvalidOperationException>(host.Run);
            Assert.Equal("frame 7 broke", thrown.Message);
        }
        else
        {
            host.Run();
        }

        Assert.Equal(way, ending.Reason);
        Assert.Equal(way == "exception", ending.ErrorLoggedBeforeEnd);
        Assert.Equal(way == "exception" ? 1 : 0, log.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.Equal(1f, new KeyValueStore(_dataDir).GetFloat("savedOnQuit"));
    }

    private void OnQuitting()
    {
        _calls.Add("Quitting");
        // Written only during the notice, so a save made before it would miss the value.
        Prefs.SetFloat("savedOnQuit", 1f);
    }

    private sealed class QuitAtFrame : Component
    {
        public int Frame { get; set; }

        protected internal override void Update()
        {
            // During an update FrameCount holds the number of finished frames: in the tenth frame
            // it is 9, and 9 + 1 matches a Frame of 10.
            if (Time.FrameCount + 1 == Frame)
            {
                Application.Quit();
            }
        }
    }

    private sealed class FailAtFrame : Component
    {
        public int Frame { get; set; }

        protected internal override void Update()
        {
            if (Time.FrameCount + 1 == Frame)
            {
                throw new ContentException("Views/Broken.png: bad picture");
            }
        }
    }

    /// <summary>
    /// Implements just the two calls it needs, as the interface supplies defaults for the others.
    /// The log is passed in so that End can look at what had been written by that moment.
    /// </summary>
    private sealed class EndWatcher(int failAtFrame, LogCapture log) : IHostService
    {
        private int _frames;

        public string? Reason { get; private set; }

        public bool ErrorLoggedBeforeEnd { get; private set; }

        public void BeforeFrame(World world)
        {
            if (++_frames == failAtFrame)
            {
                throw new InvalidOperationException($"frame {failAtFrame} broke");
            }
        }

        public void End(World world)
        {
            Reason = Application.EndReason;
            // The text names frame 7, the number the exception case passes in, so the other cases
            // leave this false.
            ErrorLoggedBeforeEnd = log.Contains(LogLevel.Error, "InvalidOperationException ended the session: frame 7 broke");
        }
    }

    private sealed class RecordingService(List<string> calls) : IHostService
    {
        public void Start(World world) => calls.Add("Start");

        public void BeforeFrame(World world) => calls.Add("Before");

        public void AfterFrame(World world) => calls.Add("After");

        public void Draw(World world) => calls.Add("Draw");

        public void End(World world) => calls.Add("End");
    }
}
