/*
 * Names sounds as compile-time strings, with no state or logic of its own. The compiler copies
 * each value into the code that uses it, so an assembly built against an old value keeps that
 * value until it is rebuilt.
 */
namespace Wobble.Game.Core;

/// <summary>The game's sound names, each loaded from "Audio/" + name.</summary>
public static class SoundData
{
    public const string RankBGM = "BGM_City";
    public const string EatFoodSound = "Tumble_EatFood";
    public const string EatShrinkSound = "Tumble_EatShrink";
    public const string RankSelectSound = "Rank_Select";
    public const string RankLockedSound = "Rank_Locked";
    public const string GoldCountSound = "Gold_Count";
    public const string SkinBuySound = "Skin_Buy";
    public const string SkinWearSound = "Skin_Wear";
    public const string SkinRefuseSound = "Skin_Refuse";
    public const string Sucess1Sound = "Audio_GameOver_success";
    public const string Fail1Sound = "Audio_GameOver_fail";
    public const string DeathSound = "Tumble_Death2";
    /// <summary>
    /// ButtonClickSound.SoundName repeats this value as its own literal, so renaming the asset
    /// means changing both places.
    /// </summary>
    public const string ButtonSound = "Button";
    public const string ReadGoSound = "Tumble_TeachingSound_0402";
    public const string MaxFatSound = "Tumble_TeachingSound_0302";
    public const string Fail2Sound = "Tumble_dub_finish_failed_01";
    public const string Sucess2Sound = "Tumble_dub_win_04";
    public const string MainMenuBGM = "BGM_UI";
    /// <summary>
    /// All lower case, unlike the other values here; ordinary string comparison treats "Boom" as a
    /// different name.
    /// </summary>
    public const string BoomSound = "boom";

    /// <summary>An award block lands on the road during the reveal; softer than its crush.</summary>
    public const string AwardLandSound = "Award_Land";
    public const string DieOnTrapSound = "Audio_Spring";
    public const string Sucess3Sound = "Fanfare_9";
    /// <summary>
    /// The value, not the constant's name, picks the asset: this one loads "Audio/Tumble_Yawn".
    /// </summary>
    public const string SleepySound = "Tumble_Yawn";
    public const string AsleepSound = "Tumble_Stand4";
    public const string Joke1Sound = "Tumble_Stand1";
    public const string BindboxSound = "Tumble_Appear2";
}

/// <summary>A second table of sound names.</summary>
public static class AudioType
{
    public const string UI_Yeah = "Sound203";
}
