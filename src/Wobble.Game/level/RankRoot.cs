using Wobble.Engine;

namespace Wobble.Game;

/// <summary>
/// The level root, one for the whole game. For now it carries only the vitality settings; the
/// level code adds the character, the level count and the fog and sky tables here.
/// </summary>
public partial class RankRoot : Component
{
    /// <summary>The vitality cap, also used while no level root exists.</summary>
    public const int DefaultMaxVitality = 50;

    public Player? player;

    [NonSerializedMember]
    public int MaxRankLevel;

    // Stand-ins for the screens work until the level code lands: the scene's fog and sky tables.
    public FogColor[] FogColorArr = [];
    public SkyboxExposure[] SkyboxExposureArr = [];

    public int MaxVitality = DefaultMaxVitality;
    public int GiveVitalitySpan = 1;

    /// <summary>The level root, or none once it has been removed.</summary>
    public static RankRoot? Instance => World.FindSingleton<RankRoot>();

    protected override void Awake()
    {
        World.SetSingleton(this);

        // Fixed by the game, whatever the scene holds.
        MaxVitality = DefaultMaxVitality;
        GiveVitalitySpan = 1;

        // Stand-in for the screens work until the level code lands: the highest level index.
        MaxRankLevel = CfgManager.GetCfgList<LevelCfg>().Count - 1;
    }

    /// <summary>The fog colour of one map number.</summary>
    public struct FogColor
    {
        public int RankIndex;
        public Color color;
    }

    /// <summary>The sky brightness of one map number.</summary>
    public struct SkyboxExposure
    {
        public int RankIndex;
        public float Exposure;
    }
}
