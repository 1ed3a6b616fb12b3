/*
 * Exercises the life of an audio source from start to natural end, pause, stop and disable, with
 * no real sound output. Each test starts a half-second clip, advances a World in fixed steps of
 * 1/60 s and compares what the source reports with the voices the silent device holds. The device
 * sits in the static AudioSystem.Device, so the constructor installs one before a source can start
 * and Dispose puts another in its place. Nodes are made without naming a world, and the tests
 * count on them landing in _world, because stepping it is what moves clip time on.
 */
using System.Numerics;
using Wobble.Engine;

namespace Wobble.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly SilentAudioDevice _device = new();
    private readonly World _world = new();

    // Half a second at 1 kHz: 30 frames of 1/60 s.
    private readonly AudioClip _halfSecond = new("Half", 1000, 1, new short[500]);

    /// <summary>
    /// xUnit builds a new instance for each test, so voice counts start from zero on a fresh
    /// device.
    /// </summary>
    public AudioSourceTests() => AudioSystem.Device = _device;

    public void Dispose() => AudioSystem.Device = new SilentAudioDevice();

    /// <summary>
    /// Starts the source from inside a frame's update. Source must be set before Go, or Update
    /// fails on null.
    /// </summary>
    private sealed class PlaysInUpdate : Component
    {
        public AudioSource? Source { get; set; }

        public bool Go { get; set; }

        protected internal override void Update()
        {
            if (Go)
            {
                // Cleared before playing, so that one request gives one start and later frames do
                // not restart the clip.
                Go = false;
                Source!.Play();
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clip_plays_until_its_length_has_elapsed(bool startInsideAFrame)
    {
        var node = new Node("Speaker");
        var source = node.AddComponent<AudioSource>();
        source.Clip = _halfSecond;
        if (startInsideAFrame)
        {
            // Started during a frame's update, the clip's time runs from that frame on.
            var starter = node.AddComponent<PlaysInUpdate>();
            starter.Source = source;
            // Go is still false in this step, so nothing plays yet. The clip starts inside the
            // first step of the loop below.
            _world.Step(Frame);
            starter.Go = true;
        }
        else
        {
            source.Play();
        }

        var played = new List<bool>();
        // 31 steps cover both cases: a clip started outside a frame ends at index 29, one started
        // inside a frame at index 30.
        for (var i = 0; i < 31; i++)
        {
            _world.Step(Frame);
            played.Add(source.IsPlaying);
        }

        if (startInsideAFrame)
        {
            // The starting frame itself adds no time: 30 more frames make the half second.
            Assert.All(played[..30], Assert.True);
            Assert.False(played[30]);
        }
        else
        {
            // Here each step counts: 29 frames are 0.483 s, still playing, and the 30th reaches
            // 0.5 s.
            Assert.All(played[..29], Assert.True);
            Assert.False(played[29]);
        }

        // A natural end must also free the voice, rewind the time and take the source off the
        // system's active list.
        Assert.Equal(0, _device.ActiveVoiceCount);
        Assert.Equal(0, source.Time);
        Assert.Equal(0, _world.GetSystem<AudioSystem>().ActiveSourceCount);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_time()
    {
        var source = new Node("Music").AddComponent<AudioSource>();
        source.Clip = _halfSecond;
        source.Loop = true;
        source.Play();
        // Kept to show that looping stays on one voice: a restart at each pass would change the
        // handle or raise the started count above 1.
        var voice = source.Voice;

        for (var i = 0; i < 200; i++)
        {
            _world.Step(Frame);
            Assert.True(source.IsPlaying);
        }

        // 200 frames = 3.333 s = six whole loops and 1/3 s.
        Assert.Equal(1f / 3f, source.Time, 3);
        Assert.Equal(voice, source.Voice);
        Assert.Equal(1, _device.StartedVoiceCount);

        // Turning the loop off lets the current pass end, 1/6 s (10 frames) later.
        source.Loop = false;
        for (var i = 0; i < 9; i++)
        {
            _world.Step(Frame);
        }

        Assert.True(source.IsPlaying);
        _world.Step(Frame);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Changes_reach_a_playing_voice_and_pitch_changes_its_length()
    {
        var source = new Node("Speaker").AddComponent<AudioSource>();
        source.Clip = _halfSecond;
        source.Play();

        // Reads the settings from the device, not the source, so each check proves that the change
        // was passed on and that the voice still exists.
        VoiceSettings Heard() => _device.TryGetVoice(source.Voice, out var v) ? v.Settings : throw new InvalidOperationException("no voice");

        source.Volume = 0.25f;
        Assert.Equal(new VoiceSettings(0.25f, 1f, false), Heard());
        source.Mute = true;
        Assert.Equal(0f, Heard().Volume);
        source.Mute = false;
        // A volume above 1 reaches the voice as 1.
        source.Volume = 7f;
        Assert.Equal(1f, Heard().Volume);
        source.Loop = true;
        Assert.True(Heard().Loop);
        // Looping has to be off again before the timing below, or the clip would not end.
        source.Loop = false;

        // Twice the speed: the half second clip is over in 15 frames.
        source.Pitch = 2f;
        Assert.Equal(2f, Heard().Pitch);
        for (var i = 0; i < 14; i++)
        {
            _world.Step(Frame);
        }

        Assert.True(source.IsPlaying);
        _world.Step(Frame);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_place_and_stop_or_disable_ends_the_voice()
    {
        var node = new Node("Speaker");
        var source = node.AddComponent<AudioSource>();
        source.Clip = _halfSecond;
        source.Play();
        // 15 frames are 0.25 s, half of the clip.
        for (var i = 0; i < 15; i++)
        {
            _world.Step(Frame);
        }

        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(_device.TryGetVoice(source.Voice, out var paused) && paused.Paused);
        // Far more than the 15 frames left, so a pause that let time run would end the clip or
        // move Time off 0.25.
        for (var i = 0; i < 100; i++)
        {
            _world.Step(Frame);
        }

        Assert.Equal(0.25f, source.Time, 4);
        source.UnPause();
        for (var i = 0; i < 14; i++)
        {
            _world.Step(Frame);
        }

        Assert.True(source.IsPlaying);
        _world.Step(Frame);
        Assert.False(source.IsPlaying);

        source.Play();
        source.Stop();
        Assert.Equal(0, _device.ActiveVoiceCount);

        source.Play();
        node.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, _device.ActiveVoiceCount);
        // Playing a disabled source is reported by a warning, not an exception, so the log is
        // captured before the call.
        using var log = Log.Capture();
        source.Play();
        Assert.True(log.Contains(LogLevel.Warning, "disabled audio source"));
        Assert.Equal(0, _device.ActiveVoiceCount);
    }

    [Fact]
    public void A_source_with_play_on_awake_starts_when_enabled()
    {
        var node = new Node("Ambience");
        // Inactive during set-up, so the clip is already assigned when activation enables the
        // source. Nothing sets play on awake here, so the test relies on it being on by default.
        node.SetActive(false);
        var source = node.AddComponent<AudioSource>();
        source.Clip = _halfSecond;

        node.SetActive(true);

        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_clip_played_at_a_point_removes_its_node_when_it_ends()
    {
        var source = AudioSource.PlayClipAtPoint(_halfSecond, new Vector3(1, 2, 3), 0.5f);
        var node = source.Node;

        Assert.Equal(new Vector3(1, 2, 3), node.Position);
        Assert.True(_device.TryGetVoice(source.Voice, out var voice));
        Assert.Equal(0.5f, voice.Settings.Volume);
        for (var i = 0; i < 29; i++)
        {
            _world.Step(Frame);
        }

        Assert.Contains(node, _world.Roots);
        // The 30th frame ends the clip, and the node must be gone within that same step.
        _world.Step(Frame);
        Assert.False(node.IsAlive);
        Assert.DoesNotContain(node, _world.Roots);
        Assert.Equal(0, _device.ActiveVoiceCount);
    }
}
