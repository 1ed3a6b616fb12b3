using System.Numerics;
using Wobble.Engine;

namespace Wobble.Game.Core;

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

    // One-shot sounds still playing, with what runs when each has ended: watched in Update, so a
    // sound costs no routine of its own.
    private readonly List<(AudioSource Source, Action? Ended)> _playing = [];
    private bool _preloaded;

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
        var clip = GetAudioClip(PathOf(name));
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
        _playing.Add((source, func));
        return source;
    }

    protected override void Update()
    {
        // Backwards, so a finished sound is swapped out without disturbing those not yet looked at.
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            if (i >= _playing.Count)
            {
                // An ended sound's action stopped others.
                continue;
            }

            var (source, ended) = _playing[i];
            if (source.IsAlive && source.IsPlaying)
            {
                continue;
            }

            _playing[i] = _playing[^1];
            _playing.RemoveAt(_playing.Count - 1);
            if (!source.IsAlive)
            {
                continue;
            }

            UsedToUnused(source);
            if (ended is not null)
            {
                Callbacks.Run(ended, this, "sound ended");
            }
        }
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
    // A sound's path, joined once per name: a sound played in a run allocates nothing.
    private readonly Dictionary<string, string> _paths = [];
    private string _pathsPrefix = "";

    private string PathOf(string name)
    {
        if (!ReferenceEquals(_pathsPrefix, _filesPath))
        {
            _paths.Clear();
            _pathsPrefix = _filesPath;
        }

        if (!_paths.TryGetValue(name, out var path))
        {
            _paths[name] = path = _filesPath + name;
        }

        return path;
    }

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

    /// <summary>Loads every sound effect of the game into the cache and fills the pool, so the first play of one in a run neither reads it nor makes a source.</summary>
    private static readonly string[] RunSounds =
    [
        SoundData.EatFoodSound, SoundData.DeathSound, SoundData.ReadGoSound, SoundData.MaxFatSound,
        SoundData.Fail2Sound, SoundData.Sucess2Sound, SoundData.BoomSound, SoundData.AwardLandSound, SoundData.DieOnTrapSound,
        SoundData.Sucess3Sound, SoundData.Sucess1Sound, SoundData.Fail1Sound,
    ];

    /// <summary>
    /// Reads the menu's music and a run's sounds from their files into the resource cache, touching
    /// neither the sound device nor this manager's state: the start does it before the first frame.
    /// One that fails is left to the moment it is played, which says so.
    /// </summary>
    public void ReadAheadClips()
    {
        foreach (var name in RunSounds.Prepend(SoundData.MainMenuBGM))
        {
            try
            {
                _ = Resources.Load<AudioClip>(_filesPath + name);
            }
            catch (Exception ex) when (ex is ContentException or ArgumentException)
            {
                // Said when it is played.
            }
        }
    }

    public void PreloadSounds()
    {
        if (_preloaded)
        {
            return;
        }

        _preloaded = true;
        foreach (var name in RunSounds)
        {
            _ = GetAudioClip(PathOf(name));
        }

        // The pool's sources too: the first sounds of a run take one instead of making it.
        while (unusedSoundAudioSourceList.Count + usedSoundAudioSourceList.Count < poolCount)
        {
            AddAudioSource();
        }

        _playing.Capacity = Math.Max(_playing.Capacity, poolCount * 2);
    }

    /// <summary>Adds a free source to the pool.</summary>
    public void AddAudioSource()
    {
        var source = NewSource();
        source.Volume = EffectiveSoundVolume;
        unusedSoundAudioSourceList.Add(source);
    }

    /// <summary>Takes a free source (the last returned) into use.</summary>
    public AudioSource UnusedToUsed()
    {
        var source = unusedSoundAudioSourceList[^1];
        unusedSoundAudioSourceList.RemoveAt(unusedSoundAudioSourceList.Count - 1);
        usedSoundAudioSourceList.Add(source);
        return source;
    }

    /// <summary>Returns a source to the pool, or destroys it when the pool is full; a second return changes nothing.</summary>
    public void UsedToUnused(AudioSource source)
    {
        var used = usedSoundAudioSourceList.IndexOf(source);
        if (used >= 0)
        {
            // Order among sources in use means nothing: the last takes the freed place.
            usedSoundAudioSourceList[used] = usedSoundAudioSourceList[^1];
            usedSoundAudioSourceList.RemoveAt(usedSoundAudioSourceList.Count - 1);
        }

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

    private AudioSource? TakeSource(string name, out AudioClip? clip)
    {
        if (unusedSoundAudioSourceList.Count == 0)
        {
            AddAudioSource();
        }

        var source = UnusedToUsed();
        clip = GetAudioClip(PathOf(name));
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
