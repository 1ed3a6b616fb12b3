/*
 * Exercises AudioManager's pool of sound sources, its clip cache, looping sounds, music, and
 * stored or muted volumes. Each test writes short silent WAV files, adds the manager to a node in
 * a sandbox World and advances time with Step, so sounds end after a known number of frames. A
 * playing sound's source sits in the used list and moves to the unused list when it ends or is
 * stopped; music has a source of its own. Volumes live in Prefs and the mute flag in the player's
 * profile.
 */
using System.Text;
using Wobble.Engine;
using Wobble.Game.Core;
using Wobble.Game.Progress;

namespace Wobble.Game.Tests.core;

[Collection(ProcessWide.Name)]
public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// At 60 frames a second the 0.1 s blip lasts about 6 frames and the 1 s long about 60; the
    /// step counts below rest on this.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly ServicesSandbox _s = new();
    private readonly TempContent _content = new TempContent().WithTexts();
    private readonly AudioManager _audio;

    public AudioManagerTests()
    {
        Sound("blip", 0.1);
        Sound("long", 1.0);
        _audio = new Node(_s.World, "Audio").AddComponent<AudioManager>();
    }

    public void Dispose()
    {
        _content.Dispose();
        _s.Dispose();
    }

    /// <summary>A silent 16-bit mono WAV of <paramref name="seconds"/> under Audio/.</summary>
    private void Sound(string name, double seconds)
    {
        const int rate = 8000;
        var frames = (int)(rate * seconds);
        var wav = new MemoryStream();
        using (var w = new BinaryWriter(wav, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            // The RIFF size counts what follows it: 4 bytes for WAVE, 24 for the format chunk, 8
            // for the data header, then 2 bytes per frame. A blip has 8000 * 0.1 = 800 frames,
            // hence 1600 data bytes and a size of 1636.
            w.Write(36 + (frames * 2));
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(rate);
            w.Write(rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(frames * 2);
            w.Write(new byte[frames * 2]);
        }

        var file = Path.Combine(_content.Root, "Audio", name + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, wav.ToArray());
        // Drops cached resources so that the next load looks at the files just written.
        Resources.ClearCache();
    }

    /// <summary>
    /// Counts the sources on the manager's node, the music source included.
    /// </summary>
    private int LiveSources() => _audio.Node.GetComponents<AudioSource>().Length;

    [Fact]
    public void Six_sounds_in_one_frame_use_six_sources_and_five_stay_free_when_they_end()
    {
        var ended = 0;
        // None of the six has ended when the next one starts, so no source can be reused and each
        // call needs its own.
        var sources = Enumerable.Range(0, 6).Select(_ => _audio.PlaySound("blip", () => ended++)).ToList();

        Assert.Equal(6, sources.Distinct().Count());
        Assert.All(sources, s => Assert.True(s!.IsPlaying));
        Assert.Equal((0, 6), (_audio.unusedSoundAudioSourceList.Count, _audio.usedSoundAudioSourceList.Count));

        // 10 frames are about 0.17 s, past the end of a blip.
        _s.Step(10, Frame);

        Assert.Equal(6, ended);
        // Six sources come back but only five are kept; the surplus one is removed from the node,
        // which leaves five plus the music source.
        Assert.Equal((5, 0), (_audio.unusedSoundAudioSourceList.Count, _audio.usedSoundAudioSourceList.Count));
        Assert.Equal(1 + 5, LiveSources());
    }

    [Fact]
    public void A_failing_end_action_is_logged_and_the_other_sounds_still_end_and_return()
    {
        var ended = 0;
        // The throwing action comes first, so the second sound shows that the exception neither
        // stops the other end action nor keeps a source in the used list.
        _audio.PlaySound("blip", () => throw new InvalidOperationException("end action"));
        _audio.PlaySound("blip", () => ended++);
        using var log = Log.Capture();

        _s.Step(10, Frame);

        Assert.Equal(1, ended);
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("end action", StringComparison.Ordinal));
        Assert.Equal((2, 0), (_audio.unusedSoundAudioSourceList.Count, _audio.usedSoundAudioSourceList.Count));
    }

    [Fact]
    public void A_cached_clip_is_played_again_without_the_resources()
    {
        Assert.NotNull(_audio.PlaySound("blip"));
        File.Delete(Path.Combine(_content.Root, "Audio", "blip.wav"));
        // With the file and the resource cache both gone, the second play can only take its clip
        // from audioClipDict.
        Resources.ClearCache();

        Assert.NotNull(_audio.PlaySound("blip"));
        Assert.Single(_audio.audioClipDict);
    }

    [Fact]
    public void A_stopped_sound_returns_its_source_at_once_and_its_end_routine_changes_nothing()
    {
        var ended = 0;
        var voice = _audio.PlaySound("long", () => ended++);

        _audio.StopSound(voice);
        Assert.Equal([voice!], _audio.unusedSoundAudioSourceList);
        Assert.Empty(_audio.usedSoundAudioSourceList);

        // Three frames are 0.05 s of a one second clip, so the single end action comes from the
        // stop and not from the clip running out. The source must not enter the unused list twice.
        _s.Step(3, Frame);
        Assert.Equal([voice!], _audio.unusedSoundAudioSourceList);
        Assert.Equal(1, ended);
        // The cast selects the AudioSource overload, since a bare null would fit the string one as
        // well. Stopping nothing, or a name that is not looping, must not throw.
        _audio.StopSound((AudioSource?)null);
        _audio.StopSound("not looping");
    }

    [Fact]
    public void A_source_stopped_and_taken_again_comes_back_when_the_newer_sound_ends()
    {
        var first = _audio.PlaySound("long");
        _audio.StopSound(first);
        var second = _audio.PlaySound("blip");
        Assert.Same(first, second);

        // After 0.05 s the blip is still playing, and the end routine of the stopped sound must
        // not hand back the source it now uses. Six more frames bring it to 0.15 s, and the source
        // returns once.
        _s.Step(3, Frame);
        Assert.Equal([second!], _audio.usedSoundAudioSourceList);

        _s.Step(6, Frame);
        Assert.Equal([second!], _audio.unusedSoundAudioSourceList);
        Assert.Empty(_audio.usedSoundAudioSourceList);
    }

    [Fact]
    public void The_sound_volume_reaches_playing_and_looping_sounds_but_not_the_music()
    {
        _audio.PlayBgm("long", isLoop: true);
        var shot = _audio.PlaySound("long")!;
        _audio.PlaySoundByLoop("blip", null);
        var loop = _audio.LoopSound["blip"];

        _audio.ChangeSoundVolume(0.25f);
        Assert.Equal((0.25f, 0.25f, 1f), (shot.Volume, loop.Volume, _audio.musicAudioSource!.Volume));

        _audio.ChangeMusicVolume(0.5f);
        Assert.Equal((0.25f, 0.5f), (shot.Volume, _audio.musicAudioSource.Volume));
        Assert.Equal((0.5f, 0.25f), (Prefs.GetFloat("MusicVolume"), Prefs.GetFloat("SoundVolume")));

        // The first argument is the music volume, the second the sound volume.
        _audio.SetVolume(0f, 1f);
        Assert.Equal((0f, 1f), (_audio.musicAudioSource.Volume, loop.Volume));
    }

    [Fact]
    public void A_loop_runs_until_stopped_by_name_and_starting_it_again_replaces_it()
    {
        _audio.PlaySoundByLoop("blip", null);
        var loop = _audio.LoopSound["blip"];
        // 30 frames are 0.5 s, five times the length of the clip, so only a loop can still be
        // playing.
        _s.Step(30, Frame);
        Assert.True(loop.IsPlaying);

        _audio.PlaySoundByLoop("blip", null);
        // Starting the same name again gives the old source back first; two used sources would
        // mean a loop nobody can stop by name.
        Assert.Single(_audio.usedSoundAudioSourceList);

        _audio.StopSound("blip");
        Assert.Empty(_audio.LoopSound);
        Assert.Empty(_audio.usedSoundAudioSourceList);
        Assert.All(_audio.unusedSoundAudioSourceList, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void Music_plays_looped_from_its_start_and_replaces_the_music_playing()
    {
        _audio.PlayBgm("blip", isLoop: false);
        _s.Step(3, Frame);
        _audio.PlayBgm("long", isLoop: true);

        var music = _audio.musicAudioSource!;
        Assert.Equal(("long", true, true), (music.Clip!.Name, music.Loop, music.IsPlaying));
        // The source had already played three frames of the earlier clip, so the position must be
        // reset.
        Assert.Equal(0f, music.Time);
        // 90 frames are 1.5 s, longer than the clip, which proves that it loops.
        _s.Step(90, Frame);
        Assert.True(music.IsPlaying);
        Assert.Empty(_audio.usedSoundAudioSourceList);
    }

    [Fact]
    public void A_missing_clip_is_logged_plays_nothing_and_gives_the_source_back()
    {
        _audio.PlayBgm("long", isLoop: true);
        using var log = Log.Capture();

        Assert.Null(_audio.PlaySound("nope"));
        _audio.PlaySoundByLoop("nope", null);
        _audio.PlayBgm("nope", true);

        Assert.Equal(3, log.Messages(LogLevel.Error).Count(m => m == "音频在Resource中不存在,请检查音频资源--path---Audio/nope"));
        Assert.Empty(_audio.usedSoundAudioSourceList);
        // The first failed sound returned its source and the looping one reused it, so one free
        // source remains.
        Assert.Single(_audio.unusedSoundAudioSourceList);
        Assert.Empty(_audio.LoopSound);
        Assert.DoesNotContain("Audio/nope", _audio.audioClipDict.Keys);
        // The failed request leaves the music that was playing in place.
        Assert.Equal("long", _audio.musicAudioSource!.Clip!.Name);
    }

    [Fact]
    public void A_muted_profile_still_plays_and_recycles_sources_silently()
    {
        // The profile must be in Prefs before Init reads it; its isMuteAudio flag mutes the
        // manager that already exists.
        Prefs.SetString(PlayerPrefsManager.userDataKey, """{"isMuteAudio":true,"isFirstLogin":false,"vitality":5,"lastGetVitalityTime":"2026-03-14 09:30:00"}""");
        _s.AddLevelRoot();
        PlayerPrefsManager.Init();

        var voice = _audio.PlaySound("blip")!;
        // Muting brings the effective volumes to 0 but leaves the chosen ones at 1, so unmuting
        // can restore them.
        Assert.Equal((0f, 0f, 0f), (_audio.EffectiveMusicVolume, _audio.EffectiveSoundVolume, voice.Volume));
        Assert.Equal((1f, 1f), (_audio.musicVolume, _audio.soundVolume));
        Assert.True(voice.IsPlaying);
        _s.Step(10, Frame);
        Assert.Equal([voice], _audio.unusedSoundAudioSourceList);
    }

    [Fact]
    public void A_point_sound_plays_the_path_as_given_on_a_temporary_source()
    {
        // The path includes the Audio/ folder here, whereas PlaySound takes a bare name and adds
        // the folder itself.
        _audio.Play3dSound("Audio/blip", new System.Numerics.Vector3(1, 2, 3));
        var temp = _s.World.Roots.Single(n => n.Name == "One shot audio");
        Assert.True(temp.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Empty(_audio.usedSoundAudioSourceList);
    }

    [Fact]
    public void Volumes_are_kept_between_launches_and_the_mute_silences_them_without_losing_them()
    {
        _audio.SetVolume(0.3f, 0.6f);
        _audio.SetMute(true);
        var loop = _audio.PlaySound("long")!;
        Assert.Equal((0f, 0f), (_audio.musicAudioSource!.Volume, loop.Volume));
        // Saved while muted: the manager after the restart must still read 0.3 and 0.6, not the
        // silenced 0.
        Prefs.Save();

        _s.Restart();
        var next = new Node(_s.World, "Audio").AddComponent<AudioManager>();
        Assert.Equal((0.3f, 0.6f), (next.musicVolume, next.soundVolume));

        Prefs.SetString(PlayerPrefsManager.userDataKey, """{"isMuteAudio":true,"isFirstLogin":false,"vitality":5,"lastGetVitalityTime":"2026-03-14 09:30:00"}""");
        _s.AddLevelRoot();
        PlayerPrefsManager.Init();
        var voice = next.PlaySound("blip")!;
        Assert.Equal((0f, 0f), (next.musicAudioSource!.Volume, voice.Volume));

        next.SetMute(false);
        Assert.Equal((0.3f, 0.6f), (next.musicAudioSource.Volume, voice.Volume));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f)] // the old way of muting kept 0 for both: unmuting must bring sound back
    [InlineData(0f, 0.5f, 0f, 0.5f)] // a volume turned down on purpose stays down
    public void A_muted_profile_from_before_comes_back_audible(float music, float sound, float musicAfter, float soundAfter)
    {
        Prefs.SetFloat("MusicVolume", music);
        Prefs.SetFloat("SoundVolume", sound);
        Prefs.SetString(PlayerPrefsManager.userDataKey, """{"isMuteAudio":true,"isFirstLogin":false,"vitality":5,"lastGetVitalityTime":"2026-03-14 09:30:00"}""");
        // Created after the stored volumes are set, so that it starts from them, and before Init,
        // which then applies the profile's mute.
        var audio = new Node(_s.World, "Audio2").AddComponent<AudioManager>();
        _s.AddLevelRoot();
        PlayerPrefsManager.Init();

        Assert.True(audio.isMute);
        // Two zeros are taken as the old mute and become 1 and 1. With 0 and 0.5 one volume is
        // audible, so both are kept.
        audio.SetMute(false);
        Assert.Equal((musicAfter, soundAfter), (audio.musicVolume, audio.soundVolume));
    }
}
