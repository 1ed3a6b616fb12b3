/*
 * Measures what one frame of UI line drawing costs in time and in allocated bytes. Run builds the
 * scene once, then drives warm-up and counted frames through the same local Frame, which steps the
 * world and reads the mesh's vertex count. The counted loop finishes before the first yield, so
 * the caller's printing stays out of the figures.
 */
using System.Diagnostics;
using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Ui;

namespace Wobble.Bench;

/// <summary>A line renderer with 40 polylines of 20 points, caps and moving markers, rebuilt every frame as the renderer would.</summary>
public sealed class UiLinesBench : IBench
{
    public int Order => 61;

    public IEnumerable<(string Name, double Value, string Unit)> Run(bool quick)
    {
        var world = new World { ScreenWidth = 540, ScreenHeight = 960 };
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        var renderer = new Node("Lines", canvas).AddComponent<UICLineRenderer>();
        for (var l = 0; l < 40; l++)
        {
            var points = new Vector2[20];
            for (var i = 0; i < points.Length; i++)
            {
                // x runs from 0 to 475 and y stays within 10 of l * 20, at most 790, so the points
                // fit the 540 by 960 screen.
                points[i] = new Vector2(i * 25, (l * 20) + (10 * MathF.Sin(i + l)));
            }

            var line = new UIConnectLine();
            line.SetPoints(points);
            line.SetCap(UIConnectLine.CapIDEnum.Start, UIConnectLine.CapTypeEnum.Circle, 6);
            line.SetCap(UIConnectLine.CapIDEnum.End, UIConnectLine.CapTypeEnum.Triangle, 10);
            line.lineAnimation.isActive = true;
            line.lineAnimation.pointCount = 3;
            // Even lines take lerp and odd ones constantSpeed, 20 of each.
            line.lineAnimation.Type = l % 2 == 0 ? UICLineAnimation.AnimationTypeEnum.lerp : UICLineAnimation.AnimationTypeEnum.constantSpeed;
            renderer.UILines.Add(line);
        }

        var frames = quick ? 200 : 2000;
        var vertices = 0;
        void Frame()
        {
            world.Step(1f / 60f);
            vertices = renderer.GetMesh().CurrentVertCount;
        }

        // Warm up by time as well as frames, so tiered JIT has settled before anything is counted.
        var warmUp = Stopwatch.StartNew();
        // Both minimums must be met: 120 frames and the time limit.
        for (var f = 0; f < 120 || warmUp.Elapsed.TotalSeconds < (quick ? 0.5 : 1.5); f++)
        {
            Frame();
        }

        // A timestamp, not a Stopwatch object: the measurement itself must not allocate.
        var started = Stopwatch.GetTimestamp();
        // Counts this thread's allocations only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++)
        {
            Frame();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var elapsed = Stopwatch.GetElapsedTime(started);
        yield return ("ui-lines-frame-40-lines", elapsed.TotalMilliseconds * 1000 / frames, "us");
        yield return ("ui-lines-vertices", vertices, "verts");
        // The cast keeps fractions: 100 bytes over 200 frames gives 0.5, not 0.
        yield return ("ui-lines-alloc-per-frame", allocated / (double)frames, "B");
    }
}
