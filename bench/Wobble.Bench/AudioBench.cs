/*
 * Measures what one 60 Hz frame costs while 32 audio sources play on a silent device. Run builds
 * the world and its sources, warms up with 120 frames, then times 600 or 6000 more and counts
 * their bytes, all through the local Frame60. The device sits in a static property, so Run sets it
 * before any source plays and leaves a new one there at the end.
 */
using System.Diagnostics;
using Wobble.Engine;

namespace Wobble.Bench;

/// <summary>
/// 32 sources on the silent device: 8 looping, 24 short clips started again as soon as they end,
/// with volume changes every frame. Reports the frame cost of the audio work and what it allocates.
/// </summary>
public sealed class AudioBench : IBench
{
    private const float Frame = 1f / 60f;

    public int Order => 80;

    public IEnumerable<(string Name, double Value, string Unit)> Run(bool quick)
    {
        AudioSystem.Device = new SilentAudioDevice();
        var world = new World();
        // 4410 samples at a rate of 22050 last 0.2 s, about 12 frames, so the short sources keep
        // ending and Frame60 keeps taking its restart branch.
        var shortClip = new AudioClip("Blip", 22050, 1, new short[22050 / 5]);
        var loopClip = new AudioClip("Loop", 22050, 1, new short[22050]);
        var sources = new AudioSource[32];
        for (var i = 0; i < sources.Length; i++)
        {
            var source = new Node("Source " + i).AddComponent<AudioSource>();
            source.Clip = i < 8 ? loopClip : shortClip;
            source.Loop = i < 8;
            source.Play();
            sources[i] = source;
        }

        void Frame60()
        {
            for (var i = 0; i < sources.Length; i++)
            {
                var s = sources[i];
                if (!s.IsPlaying)
                {
                    s.Play();
                }

                // Even sources get 0.5 and odd ones 1.
                s.Volume = 0.5f + (0.5f * (i & 1));
            }

            world.Step(Frame);
        }

        for (var i = 0; i < 120; i++)
        {
            Frame60();
        }

        var frames = quick ? 600 : 6000;
        var watch = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (var i = 0; i < frames; i++)
        {
            Frame60();
        }

        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        AudioSystem.Device = new SilentAudioDevice();
        yield return ("audio-frame-32-sources", watch.Elapsed.TotalMicroseconds / frames, "us");
        yield return ("audio-alloc-per-frame", (double)allocated / frames, "B");
    }
}
