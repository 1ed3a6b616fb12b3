using Wobble.Engine;

namespace Wobble.Game;

// Skeleton; the course work replaces the bodies.
public partial class ScoreDoors : Component
{
    public enum ScoreDoorsType
    {
        Door1 = 1,
        Door2 = 2,
        Door3 = 3,
        Door4 = 4,
        Door5 = 5,
        Door6 = 6,
        Door7 = 7,
        Door8 = 8,
        Door9 = 9,
        Door10 = 10,
    }

    public ScoreDoorsType ThisTrapsType = ScoreDoorsType.Door1;

    [NonSerializedMember]
    public float Multiple = 1f;

    public void InitScore()
    {
    }
}
