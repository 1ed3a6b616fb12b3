using Wobble.Engine;

namespace Wobble.Game;

// Skeleton; the course work replaces the bodies.
public partial class AwardTrapRoot : Component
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

    public AwardTrapsType ThisTrapsType = AwardTrapsType.Trap11;

    [NonSerializedMember]
    public float Score;

    public ParticleEffect? onLandPar;

    public void SetType(int type) => ThisTrapsType = (AwardTrapsType)type;

    public void Finish() => Node.SetActive(false);
}
