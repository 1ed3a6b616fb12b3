using System.Globalization;
using Wobble.Engine;
using Wobble.Game.Core;
using Wobble.Game.Progress;

namespace Wobble.Game.Level;

/// <summary>
/// The level root, one for the whole game: holds the character, the level count and the fog
/// colour and sky exposure of every map number; every course hangs below it.
/// </summary>
public class RankRoot : Component
{
    /// <summary>The vitality cap, also used while no level root exists.</summary>
    public const int DefaultMaxVitality = 50;

    public Player? player;

    [NonSerializedMember]
    public int MaxRankLevel;

    public int MaxVitality = DefaultMaxVitality;
    public int GiveVitalitySpan = 1;

    public FogColor[] FogColorArr = [];
    public SkyboxExposure[] SkyboxExposureArr = [];

    [NonSerializedMember]
    public Dictionary<int, Color> FogColorDiy = [];

    [NonSerializedMember]
    public Dictionary<int, float> SkyboxExposureDiy = [];

    /// <summary>The level root, or none once it has been removed.</summary>
    public static RankRoot? Instance => World.FindSingleton<RankRoot>();

    /// <summary>The fog colour of one map number.</summary>
    public struct FogColor
    {
        public int RankIndex;
        public Color color;
    }

    /// <summary>The sky exposure of one map number.</summary>
    public struct SkyboxExposure
    {
        public int RankIndex;
        public float Exposure;
    }

    protected override void Awake()
    {
        World.SetSingleton(this);
        MaxRankLevel = Levels.LastIndex;

        // Fixed by the game, whatever the scene holds.
        MaxVitality = DefaultMaxVitality;
        GiveVitalitySpan = 1;
        InitFogDictionary();
        InitSkyBoxCubemapExposureDictionary();
    }

    /// <summary>First-start grant of a full stock, then the half-second tick.</summary>
    public void InitVitality()
    {
        Vitality.FirstStart();
        ScheduleHelper.Schedule(UpdataGetVitality, 0.5f, ScheduleHelper.Repeatforever, 0f);
    }

    /// <summary>The tick: grants what has accrued since the last grant and refreshes the read-out.</summary>
    public void UpdataGetVitality() => Vitality.Tick(MaxVitality, GiveVitalitySpan);

    public void InitFogDictionary()
    {
        FogColorDiy = [];
        foreach (var entry in FogColorArr)
        {
            FogColorDiy.TryAdd(entry.RankIndex, entry.color);
        }
    }

    public void InitSkyBoxCubemapExposureDictionary()
    {
        SkyboxExposureDiy = [];
        foreach (var entry in SkyboxExposureArr)
        {
            SkyboxExposureDiy.TryAdd(entry.RankIndex, entry.Exposure);
        }
    }

    /// <summary>Sets the fog colour of the current level's map; a map without an entry keeps the last one.</summary>
    public void ChangeRankFog()
    {
        if (CurrentMapNumber() is { } map && FogColorDiy.TryGetValue(map, out var color))
        {
            RenderSettings.FogColor = color;
        }
    }

    /// <summary>Sets the sky's exposure of the current level's map; a map without an entry keeps the last one.</summary>
    public void changeSkyBoxCubemapExposure()
    {
        if (CurrentMapNumber() is { } map && SkyboxExposureDiy.TryGetValue(map, out var exposure))
        {
            RenderSettings.Skybox?.SetFloat("_Exposure", exposure);
        }
    }

    /// <summary>The map number of the profile's current level, or none (reported) when it cannot be read.</summary>
    public static int? CurrentMapNumber()
    {
        var row = Levels.Row(PlayerPrefsManager.userData.CurRankLevel + 1);
        if (row is null)
        {
            return null;
        }

        var number = MapNumber(row.map);
        if (number is null)
        {
            Log.Warning($"The map name '{row.map}' of level {row.Id} does not end in a map number.");
        }

        return number;
    }

    /// <summary>The number after a map name's first four characters ("map_12" → 12), or none.</summary>
    public static int? MapNumber(string map) =>
        map.Length > 4 && int.TryParse(map.AsSpan(4), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;
}
