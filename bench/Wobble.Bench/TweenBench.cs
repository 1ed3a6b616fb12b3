/*
 * Measures the time and the bytes allocated by one tween step under a steady load. Run fills a
 * world with endless tweens and sequences, warms the runner up, then calls its AfterUpdate
 * directly, so the rest of a world step stays out of the figures. Times are kept per frame and
 * reported as a median, while allocation is a total divided by the frames.
 */
using System.Diagnostics;
using System.Numerics;
using Wobble.Engine;

namespace Wobble.Bench;

/// <summary>The tween step with the course's reserved load: 200 tweens and 300 sequences, all looping.</summary>
public sealed class TweenBench : IBench
{
    private const float Frame = 1f / 60f;

    public int Order => 30;

    public IEnumerable<(string Name, double Value, string Unit)> Run(bool quick)
    {
        var world = new World();
        Tween.SetCapacity(200, 300);
        var runner = world.GetSystem<TweenRunner>();
        var ticks = 0;
        Action tick = () => ticks++;
        var tint = new Tint();

        // The remainder of i picks one of four kinds, 50 tweens of each. The moves last from 0.5 s
        // at i = 0 to 2.46 s at i = 196, which spreads their loop ends over the frames.
        for (var i = 0; i < 200; i++)
        {
            var node = new Node($"t{i}");
            _ = (i % 4) switch
            {
                0 => node.TweenMove(new Vector3(i, 1, 2), 0.5f + (i * 0.01f)).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack),
                1 => node.TweenRotation(new Vector3(0, 170, 0), 0.7f).SetLoops(-1, LoopType.Incremental),
                2 => node.TweenPunchScale(new Vector3(1, 1, 1), 0.4f).SetLoops(-1),
                _ => tint.TweenColor(Color.Red, 0.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutElastic).SetLink(node),
            };
        }

        for (var i = 0; i < 300; i++)
        {
            var node = new Node($"s{i}");
            Tween.NewSequence()
                .Append(node.TweenScaleX(0.1f, 0.25f).SetEase(Ease.InBounce))
                .Join(node.TweenMoveY(3f, 0.3f))
                .AppendInterval(0.05f + (i * 0.001f))
                .AppendCallback(tick)
                .Append(node.TweenScale(1f, 0.2f))
                .SetLoops(-1);
        }

        // Warm up long enough for the first steps to read start values and for tiered JIT to settle.
        var warmUp = Stopwatch.StartNew();
        for (var i = 0; i < 240 || warmUp.Elapsed.TotalSeconds < (quick ? 0.5 : 1.5); i++)
        {
            runner.AfterUpdate(Frame);
        }

        var frames = quick ? 300 : 3000;
        var samples = new double[frames];
        // Read after the sample array exists, so that array stays out of the byte count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            runner.AfterUpdate(Frame);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(samples);
        // 500 is the 200 tweens plus the 300 sequences, so a tween nested in a sequence must not
        // count by itself. A lost load throws before a figure is yielded.
        if (runner.ActiveCount != 500 || ticks == 0)
        {
            throw new InvalidOperationException($"Tween bench lost its load: {runner.ActiveCount} active, {ticks} callbacks.");
        }

        yield return ("tween-update-200-300", samples[frames / 2], "us");
        yield return ("tween-alloc-per-frame", (double)allocated / frames, "B");
    }

    private sealed class Tint : IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }
}
