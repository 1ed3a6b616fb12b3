/*
 * Times a full UI frame without drawing it, and counts the bytes it allocates. Run builds a scroll
 * list of 60 rows, and its local Frame then moves the pointer, steps the world, updates the layout
 * and fetches the mesh of each graphic in the draw lists. The same Frame serves the warm-up and
 * the measured rounds, with the frame number as its only input, so the pointer path is the same on
 * each run.
 */
using System.Diagnostics;
using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Bench;

/// <summary>A canvas of images, labels and a scroll list, stepped with a dragging pointer; meshes are fetched as the renderer would.</summary>
public sealed class UiBench : IBench
{
    public int Order => 60;

    public IEnumerable<(string Name, double Value, string Unit)> Run(bool quick)
    {
        var world = new World { ScreenWidth = 540, ScreenHeight = 960 };
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        // The screen is half the reference size on both axes, so width and height give the same
        // ratio, 0.5.
        scaler.MatchWidthOrHeight = 1;
        var list = Box(canvas, 0, 0, 1080, 1920);
        list.Node.AddComponent<Image>();
        var scroll = list.Node.AddComponent<ScrollRect>();
        // At 4000 the content is taller than the 1920 list around it, which leaves the drag
        // something to scroll.
        var content = Box(list.Node, 0, 0, 1080, 4000);
        scroll.Content = content;
        content.Node.AddComponent<VerticalLayoutGroup>().Spacing = 8;
        for (var i = 0; i < 60; i++)
        {
            var row = Box(content.Node, 0, 0, 1000, 60);
            var image = row.Node.AddComponent<Image>();
            image.Type = ImageType.Filled;
            image.FillAmount = i / 60f;
            var label = Box(row.Node, 0, 0, 900, 60).Node.AddComponent<Text>();
            label.FontSize = 32;
            label.Value = $"第 {i} 行 <color=#FF0000>{i * 10}</color>";
        }

        var frames = quick ? 200 : 2000;
        void Frame(int f)
        {
            // The pointer swings between y = 300 and y = 700 and is held down for 100 frames of
            // each 120. The 20 released frames end one drag, so that frame 120 starts the next.
            var y = 500 + (200 * MathF.Sin(f * 0.05f));
            world.Input.SetPointer(new Vector2(270, y), f % 120 < 100);
            world.Step(1f / 60f);
            var ui = world.GetSystem<UiSystem>();
            ui.UpdateLayout();
            var canvases = ui.Canvases;
            for (var c = 0; c < canvases.Count; c++)
            {
                var items = canvases[c].DrawList;
                for (var i = 0; i < items.Count; i++)
                {
                    items[i].Graphic.GetMesh();
                }
            }
        }

        // Warm up by time as well as frames, so tiered JIT has settled before anything is counted.
        var warmUp = Stopwatch.StartNew();
        for (var f = 0; f < 240 || warmUp.Elapsed.TotalSeconds < (quick ? 0.5 : 1.5); f++)
        {
            Frame(f);
        }

        // A timestamp, not a Stopwatch object: the measurement itself must not allocate.
        var started = Stopwatch.GetTimestamp();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++)
        {
            Frame(f);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var elapsed = Stopwatch.GetElapsedTime(started);
        // This is a mean, not a median, so a single slow frame raises it: 2000 frames in 500 ms
        // give 250 us.
        yield return ("ui-frame-60-rows", elapsed.TotalMilliseconds * 1000 / frames, "us");
        yield return ("ui-alloc-per-frame", allocated / (double)frames, "B");
    }

    /// <summary>
    /// Pins the box to its parent's top left corner. With both anchors on one point, SizeDelta is
    /// the size itself.
    /// </summary>
    private static RectTransform Box(Node parent, float x, float y, float w, float h)
    {
        var rt = new Node("n", parent).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }
}
