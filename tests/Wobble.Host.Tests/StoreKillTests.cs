using System.Diagnostics;
using System.Globalization;
using Wobble.Engine;

namespace Wobble.Host.Tests;

public sealed class StoreKillTests
{
    [Fact]
    public void AStoreKilledWhileSavingLoadsWithTheOldOrTheNewValue()
    {
        using var data = new TempDir();
        var random = new Random(20240611);
        var previous = 0f;

        for (var round = 0; round < 6; round++)
        {
            using var writer = Process.Start(ChildProcess.Dotnet(ChildProcess.StoreWriterDll, data.Path))!;

            // Kill after a random number of saves, so the kill lands at a different point of a save each time.
            var lastReported = previous;
            var saves = random.Next(1, 40);
            for (var i = 0; i < saves; i++)
            {
                lastReported = Number(writer.StandardOutput.ReadLine());
            }

            writer.Kill();
            writer.WaitForExit();

            // The last number it reported saved is the old value; one more may have been mid-save.
            while (writer.StandardOutput.ReadLine() is { } line)
            {
                lastReported = Number(line);
            }

            using var log = Log.Capture();
            var store = new KeyValueStore(data.Path);
            var n = store.GetFloat("n", -1f);

            Assert.Empty(log.Messages(LogLevel.Warning));
            Assert.InRange(n, lastReported, lastReported + 1f);
            Assert.Equal(n.ToString(CultureInfo.InvariantCulture), store.GetString("check").Split(':')[0]);
            Assert.True(n > previous, $"round {round}: {n} is not past the last round's {previous}");
            previous = n;
        }

        Assert.Empty(Directory.GetFiles(data.Path, "*.damaged*"));
    }

    private static float Number(string? line) =>
        float.Parse(line ?? throw new InvalidOperationException("the writer ended before it was killed"), CultureInfo.InvariantCulture);
}
