namespace Wobble.SoundGen;

/// <summary>One sound the game plays: its name under content/Audio/, what it is for, and how it is made.</summary>
public sealed record Sound(string Name, string Use, bool IsMusic, Func<Track> Make, double Peak = 0.89)
{
    /// <summary>The finished WAV file: levelled, with clean edges (and a seamless loop for music).</summary>
    public byte[] Render()
    {
        var track = Make();
        var samples = IsMusic ? Mastering.Loop(track, 0.7) : Mastering.Effect(track, Peak);
        return WavWriter.Mono16(samples, track.SampleRate);
    }
}

/// <summary>Every sound the game plays, by the name it is loaded with ("Audio/" + name).</summary>
public static class SoundTable
{
    public static IReadOnlyList<Sound> All { get; } =
    [
        new("BGM_UI", "start-screen music, looped", true, Music.Menu),
        new("BGM_City", "music of a run, looped", true, Music.Run),
        new("Button", "button click", false, Effects.Button),
        new("Tumble_EatFood", "a fruit is eaten", false, Effects.EatFood),
        new("Tumble_EatShrink", "a shrinking fruit is eaten", false, Effects.EatShrink),
        new("Rank_Select", "a level is chosen on the menu strip", false, Effects.RankSelect),
        new("Rank_Locked", "a locked level is tapped", false, Effects.RankLocked),
        new("Skin_Buy", "a look is bought in the wardrobe", false, Effects.SkinBuy),
        new("Skin_Wear", "a look is put on in the wardrobe", false, Effects.SkinWear),
        new("Skin_Refuse", "a look is too dear", false, Effects.SkinRefuse),
        new("Gold_Count", "the gold earned counts into the gold bar", false, Effects.GoldCount),
        new("Tumble_Death2", "the character dies", false, Effects.Death),
        new("Audio_Spring", "death on a trap", false, Effects.Spring),
        new("boom", "an award block is entered and crushed", false, Effects.Boom),

        // Many come down one after another, before the crushes: a soft thud, well under a crush.
        new("Award_Land", "an award block lands on the road", false, Effects.AwardLand, Peak: 0.4),
        new("Tumble_TeachingSound_0402", "ready, go", false, Effects.ReadyGo),
        new("Tumble_TeachingSound_0302", "greatest thickness reached", false, Effects.MaxFat),
        new("Tumble_dub_finish_failed_01", "score door below the target", false, Effects.DoorFailed),
        new("Tumble_dub_win_04", "score door at or above the target", false, Effects.DoorWin),
        new("Fanfare_9", "victory fanfare, after the door", false, Effects.Fanfare),
        new("Audio_GameOver_success", "run won", false, Effects.GameOverSuccess),
        new("Audio_GameOver_fail", "run lost", false, Effects.GameOverFail),
        new("Tumble_Yawn", "idle: sleepy", false, Effects.Yawn),
        new("Tumble_Appear2", "idle: blind box", false, Effects.Appear),
        new("Tumble_Stand4", "idle: asleep", false, Effects.Snore),
        new("Tumble_Stand1", "idle: joke", false, Effects.Giggle),
        new("Sound203", "a cheerful yeah", false, Effects.Yeah),
    ];

    /// <summary>
    /// Matching is case-sensitive: "boom" is found, "Boom" throws.
    /// </summary>
    public static Sound Find(string name) =>
        All.FirstOrDefault(s => s.Name == name) ?? throw new KeyNotFoundException($"no sound '{name}'");
}
