/*
 * Covers how a window's placement is stored and how it is corrected for the screens present. The
 * storage tests save to and load from a directory unique to the test instance, and watch a log
 * capture to tell a quiet result from a warned one. The geometry tests touch no file: they pass
 * monitor rectangles to KeepOnScreen or a work area to FitInside and compare exact pixels.
 */
namespace Wobble.Engine.Tests.Hosting;

public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. Tests that need the directory beforehand create it, and the
    /// round trip relies on Save to do so.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "wobble-window-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = Log.Capture();

    public void Dispose()
    {
        _log.Dispose();
        // The geometry tests never create the directory, and deleting a missing one would throw.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private string FilePath => Path.Combine(_dir, WindowPlacement.FileName);

    [Fact]
    public void A_placement_round_trips_and_the_file_is_replaced_whole()
    {
        // A missing file gives null without a warning, as the empty log at the end of the test
        // confirms; a damaged one gives null with a warning.
        Assert.Null(WindowPlacement.Load(_dir));

        var first = new WindowPlacement(-1500, 40, 720, 1280, Fullscreen: true);
        first.Save(_dir);
        Assert.Equal(first, WindowPlacement.Load(_dir));

        var second = first with { X = 10, Fullscreen = false };
        second.Save(_dir);
        Assert.Equal(second, WindowPlacement.Load(_dir));
        // Exactly one name may remain, so a temporary file left behind by Save fails the test.
        Assert.Equal([WindowPlacement.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public async Task A_pipe_at_the_temporary_file_is_replaced_not_waited_on()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Directory.CreateDirectory(_dir);
        // Opening a pipe for writing blocks until something reads it, so a Save that opened this
        // one would hang. The name must match Save's temporary file for the test to mean anything.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [FilePath + ".tmp"])!)
        {
            await mkfifo.WaitForExitAsync();
        }

        var placement = new WindowPlacement(5, 6, 540, 960, Fullscreen: false);
        var save = Task.Run(() => placement.Save(_dir));
        // WhenAny returns whichever task ends first, so a hanging Save fails after ten seconds
        // instead of blocking the run. It does not rethrow a failed save; the Load below checks
        // the outcome.
        Assert.Same(save, await Task.WhenAny(save, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Equal(placement, WindowPlacement.Load(_dir));
    }

    [Theory]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 540")]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 540, \"height\": 960}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 0, \"height\": 960, \"fullscreen\": false}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 540, \"height\": 99999999, \"fullscreen\": false}")]
    [InlineData("{\"x\": 1.5, \"y\": 2, \"width\": 540, \"height\": 960, \"fullscreen\": false}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 540, \"height\": 960, \"fullscreen\": \"yes\"}")]
    [InlineData("[1, 2, 540, 960]")]
    public void A_damaged_file_is_ignored_with_a_warning(string text)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, text);

        Assert.Null(WindowPlacement.Load(_dir));
        Assert.True(_log.Contains(LogLevel.Warning, WindowPlacement.FileName));
    }

    [Fact]
    public void A_window_off_every_monitor_comes_back_centred_on_the_first_and_one_on_a_monitor_stays()
    {
        ScreenArea[] monitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

        // On the second monitor, or only partly off the first: left alone.
        var onSecond = new WindowPlacement(2000, 100, 540, 960, false);
        Assert.Equal(onSecond, onSecond.KeepOnScreen(monitors));
        // From x -400 a width of 540 leaves 140 px on the first monitor, enough to count as
        // reachable.
        var hanging = new WindowPlacement(-400, 500, 540, 960, false);
        Assert.Equal(hanging, hanging.KeepOnScreen(monitors));

        // On a monitor that has gone, and taller than the one left: shrunk to it with its shape kept, and centred.
        var lost = new WindowPlacement(5000, 3000, 1200, 2000, true);
        // The scale is 1080 / 2000 = 0.54, so 1200 becomes 648, and x is (1920 - 648) / 2 = 636.
        // The fullscreen flag is carried over.
        Assert.Equal(new WindowPlacement(636, 0, 648, 1080, true), lost.KeepOnScreen(monitors));
        var huge = new WindowPlacement(5000, -3000, 4000, 7000, false);
        // The width 4000 * 600 / 7000 = 342.86 is cut to 342, not rounded, and x is (800 - 342) /
        // 2 = 229.
        Assert.Equal(new WindowPlacement(229, 0, 342, 600, false), huge.KeepOnScreen([new ScreenArea(0, 0, 800, 600)]));

        // Only a sliver on a monitor cannot be grabbed.
        var sliver = new WindowPlacement(1900, 1070, 540, 960, false);
        Assert.Equal(new WindowPlacement(690, 60, 540, 960, false), sliver.KeepOnScreen(monitors));
    }

    // The default window on a small screen (1280 x 720 with a 32 px panel) opens at the work area's
    // height with the portrait shape, centred; one that fits stays where it is.
    [Theory]
    [InlineData(540, 960, 0, 32, 1280, 688, 446, 32, 387, 688)]
    [InlineData(540, 960, 0, 0, 1920, 1080, 10, 20, 540, 960)]
    [InlineData(1000, 500, 100, 0, 800, 1000, 100, 300, 800, 400)]
    [InlineData(540, 960, 0, 0, 100, 100, 0, 0, 180, 320)]
    public void A_window_larger_than_the_work_area_shrinks_into_it_keeping_its_shape(
        int width, int height, int areaX, int areaY, int areaWidth, int areaHeight, int x, int y, int fitWidth, int fitHeight)
    {
        // First row: 540 * 688 / 960 = 387, and x is (1280 - 387) / 2 = 446 with the half dropped.
        // Last row: the result stays at 180 x 320 although the area is 100 x 100, and sits at the
        // area's corner instead of at a negative centred position.
        var fitted = new WindowPlacement(10, 20, width, height, false).FitInside(new ScreenArea(areaX, areaY, areaWidth, areaHeight));

        Assert.Equal((fitWidth, fitHeight), (fitted.Width, fitted.Height));
        if (fitWidth < width)
        {
            Assert.Equal((x, y), (fitted.X, fitted.Y));
        }
    }
}
