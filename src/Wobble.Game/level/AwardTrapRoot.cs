using Wobble.Engine;
using Wobble.Game.Config;
using Wobble.Game.Core;

namespace Wobble.Game.Level;

/// <summary>A bonus block of the finish zone: type, score and impact effect from the course set-up.</summary>
public class AwardTrapRoot : Component
{
    public enum AwardTrapsType
    {
        Trap11 = 11,
        Trap12 = 12,
        Trap13 = 13,
        Trap14 = 14,
        Trap15 = 15,
        Trap16 = 16,
    }

    /// <summary>Names of the award-trap variants, at index type − 11.</summary>
    public static readonly IReadOnlyList<string> TrapsPrefabName = ["Trap11", "Trap12", "Trap13", "Trap14", "Trap15", "Trap16"];

    /// <summary>The impact effect's node of each award type, at index type − 11.</summary>
    public static readonly IReadOnlyList<string> ImpactEffectNames =
    [
        "Trapboxlizi_huang", "Trapboxlizi_lan", "Trapboxlizi_huang", "Trapboxlizi_lv", "Trapboxlizi_zise", "Trapboxlizi_hong",
    ];

    public AwardTrapsType ThisTrapsType = AwardTrapsType.Trap11;

    [NonSerializedMember]
    public float Score;

    public ParticleEffect? onLandPar;

    private ParticleEffect? par;

    /// <summary>The impact effect chosen for the type; none before a type in 11 to 16 was set.</summary>
    public ParticleEffect? ImpactEffect => par;

    protected override void Awake() => SetAwardTrapsTag();

    public void SetAwardTrapsTag()
    {
        foreach (var child in Node.Children)
        {
            child.Tag = TagData.AwardTrapTag;
        }
    }

    public void SetType(int type)
    {
        ThisTrapsType = (AwardTrapsType)type;
        if (type is >= 11 and <= 16)
        {
            par = Node.GetChildByName(ImpactEffectNames[type - 11])?.GetComponent<ParticleEffect>();
        }

        InitScore();
    }

    /// <summary>A missing table row keeps the last score (the look-up reports it).</summary>
    public void InitScore()
    {
        if (CfgManager.GetCfg<ObstacleCfg>((int)ThisTrapsType) is { } row)
        {
            Score = row.value;
        }
    }

    public void Finish() => Node.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        GetComponent<CameraImpulseSource>()?.GenerateImpulse(1f);
        AudioManager.instance?.PlaySound(SoundData.BoomSound);
        if (par is { IsAlive: true } effect)
        {
            effect.Node.SetActive(true);
            effect.Play();
        }
    }
}
