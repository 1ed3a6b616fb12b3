using System.Collections;
using System.Numerics;
using Wobble.Engine;

namespace Wobble.Game;

/// <summary>
/// Plays the music on its own source and sound effects on a small pool of sources on this node.
/// Clips are loaded from "Audio/" by name and cached; a source goes back to the pool when its
/// sound has ended, and at most <see cref="poolCount"/> idle sources are kept. The two volumes are
/// the player's, kept in the store between launches; muting silences both without touching them,
/// so unmuting brings them back.
/// </summary>
public class AudioManager : Component
{

    [NonSerializedMember]
    public AudioSource? musicAudioSource;

    [NonSerializedMember]
    public List<AudioSource> unusedSoundAudioSourceList = [];

    [NonSerializedMember]
    public List<AudioSource> usedSoundAudioSourceList = [];

    [NonSerializedMember]
    public Dictionary<string, AudioClip> audioClipDict = [];

    public float musicVolume = 1f;
    public float soundVolume = 1f;
    public string musicVolumePrefs = "MusicVolume";
    public string soundVolumePrefs = "SoundVolume";
    public int poolCount = 5;

    /// <summary>Both silent, whatever the kept volumes; follows the profile's mute switch.</summary>
    [NonSerializedMember]
    public bool isMute;
    public string _filesPath = "Audio/";

    [NonSerializedMember]
    public Dictionary<string, AudioSource> LoopSound = [];

    /// <summary>The audio manager, or none once it has been removed.</summary>
    public static AudioManager? instance => World.FindSingleton<AudioManager>();

    /// <summary>The music's volume as it sounds now.</summary>
    public float EffectiveMusicVolume => isMute ? 0f : musicVolume;

    /// <summary>The effects' volume as they sound now.</summary>
    public float EffectiveSoundVolume => isMute ? 0f : soundVolume;

    protected override void Awake()
    {
        World.SetSingleton(this);
        musicVolume = Kept(musicVolumePrefs, musicVolume);
        soundVolume = Kept(soundVolumePrefs, soundVolume);
        musicAudioSource = NewSource();
    }

    /// <summary>Plays music from "Audio/" + <paramref name="name"/> from its start, replacing the music playing.</summary>
    public void PlayBgm(string name, bool isLoop)
    {
        var clip = GetAudioClip(_filesPath + name);
        if (clip is null || musicAudioSource is not { IsAlive: true } music)
        {
            return;
        }

        music.Clip = clip;
        clip.LoadAudioData();
        music.Loop = isLoop;
        music.Volume = EffectiveMusicVolume;
        music.Play();
    }

    /// <summary>Plays a sound effect once; <paramref name="func"/> runs when it has ended. None when there is no clip.</summary>
    public AudioSource? PlaySound(string name, Action? func = null)
    {
        var source = TakeSource(name, out var clip);
        if (source is null)
        {
            return null;
        }

        source.Clip = clip;
        clip!.LoadAudioData();
        source.Volume = EffectiveSoundVolume;
        source.Loop = false;
        source.Play();
        StartCoroutine(WaitPlayEnd(source, func));
        return source;
    }

    /// <summary>Plays a sound effect looped until <see cref="StopSound(string)"/> with its name.</summary>
    public void PlaySoundByLoop(string name, Action? func = null)
    {
        // One source per name: a second start of the same loop replaces the first instead of leaking it.
        StopSound(name);
        var source = TakeSource(name, out var clip);
        if (source is null)
        {
            return;
        }

        source.Clip = clip;
        clip!.LoadAudioData();
        source.Volume = EffectiveSoundVolume;
        source.Loop = true;
        source.Play();
        LoopSound[name] = source;
    }

    /// <summary>Stops a sound early and returns its source to the pool.</summary>
    public void StopSound(AudioSource? source)
    {
        if (source is null)
        {
            return;
        }

        source.Stop();
        UsedToUnused(source);
    }

    /// <summary>Stops the looped sound registered under <paramref name="name"/>.</summary>
    public void StopSound(string name)
    {
        if (!LoopSound.Remove(name, out var source))
        {
            return;
        }

        source.Stop();
        UsedToUnused(source);
    }

    /// <summary>Plays the clip at <paramref name="path"/> (a full resource path) once at a world position.</summary>
    public void Play3dSound(string path, Vector3 position)
    {
        if (GetAudioClip(path) is { } clip)
        {
            AudioSource.PlayClipAtPoint(clip, position, EffectiveSoundVolume);
        }
    }

    public void SetVolume(float music, float sound)
    {
        ChangeMusicVolume(music);
        ChangeSoundVolume(sound);
    }

    /// <summary>Sets and keeps the music's volume (0 to 1).</summary>
    public void ChangeMusicVolume(float volume)
    {
        musicVolume = Clamp(volume);
        ApplyVolumes();
        Prefs.SetFloat(musicVolumePrefs, musicVolume);
    }

    /// <summary>Sets and keeps the effects' volume (0 to 1), also of the sounds playing now and the loops.</summary>
    public void ChangeSoundVolume(float volume)
    {
        soundVolume = Clamp(volume);
        ApplyVolumes();
        Prefs.SetFloat(soundVolumePrefs, soundVolume);
    }

    /// <summary>Silences music and effects, or brings back the kept volumes; the kept volumes stay as they are.</summary>
    public void SetMute(bool mute)
    {
        isMute = mute;
        ApplyVolumes();
    }

    /// <summary>The clip at <paramref name="path"/>, loaded once and then served from the cache.</summary>
    public AudioClip? GetAudioClip(string path)
    {
        if (audioClipDict.TryGetValue(path, out var cached))
        {
            return cached;
        }

        AudioClip? clip;
        try
        {
            clip = Resources.Load<AudioClip>(path);
        }
        catch (ArgumentException ex)
        {
            // A name that is no resource path fails only its sound; a damaged file throws and ends the game.
            Log.Error(ex.Message);
            return null;
        }

        if (clip is null)
        {
            Log.Error("音频在Resource中不存在,请检查音频资源--path---" + path);
            return null;
        }

        audioClipDict[path] = clip;
        return clip;
    }

    /// <summary>Adds a free source to the pool.</summary>
    public void AddAudioSource()
    {
        var source = NewSource();
        source.Volume = EffectiveSoundVolume;
        unusedSoundAudioSourceList.Add(source);
    }

    /// <summary>Takes the first free source into use.</summary>
    public AudioSource UnusedToUsed()
    {
        var source = unusedSoundAudioSourceList[0];
        unusedSoundAudioSourceList.RemoveAt(0);
        usedSoundAudioSourceList.Add(source);
        return source;
    }

    /// <summary>Returns a source to the pool, or destroys it when the pool is full; a second return changes nothing.</summary>
    public void UsedToUnused(AudioSource source)
    {
        usedSoundAudioSourceList.Remove(source);
        if (unusedSoundAudioSourceList.Contains(source))
        {
            return;
        }

        if (unusedSoundAudioSourceList.Count >= poolCount)
        {
            source.Destroy();
        }
        else
        {
            unusedSoundAudioSourceList.Add(source);
        }
    }

    /// <summary>Waits, a frame at a time, until the source has stopped; then returns it and runs the action.</summary>
    public IEnumerator WaitPlayEnd(AudioSource source, Action? func)
    {
        while (source.IsAlive && source.IsPlaying)
        {
            yield return null;
        }

        if (!source.IsAlive)
        {
            yield break;
        }

        UsedToUnused(source);
        func?.Invoke();
    }

    private AudioSource? TakeSource(string name, out AudioClip? clip)
    {
        if (unusedSoundAudioSourceList.Count == 0)
        {
            AddAudioSource();
        }

        var source = UnusedToUsed();
        clip = GetAudioClip(_filesPath + name);
        if (clip is null)
        {
            UsedToUnused(source);
            return null;
        }

        return source;
    }

    private static float Clamp(float volume) => float.IsNaN(volume) ? 1f : Math.Clamp(volume, 0f, 1f);

    // A volume kept by an earlier launch; a hand-edited store cannot push it out of 0..1.
    private static float Kept(string key, float fallback) =>
        Prefs.IsOpen && Prefs.HasKey(key) ? Clamp(Prefs.GetFloat(key, fallback)) : fallback;

    private void ApplyVolumes()
    {
        if (musicAudioSource is { IsAlive: true } music)
        {
            music.Volume = EffectiveMusicVolume;
        }

        foreach (var source in unusedSoundAudioSourceList)
        {
            source.Volume = EffectiveSoundVolume;
        }

        foreach (var source in usedSoundAudioSourceList)
        {
            source.Volume = EffectiveSoundVolume;
        }
    }

    private AudioSource NewSource()
    {
        var source = Node.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }
}
