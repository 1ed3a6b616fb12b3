using Wobble.Engine;

namespace Wobble.Game;

// Skeleton; the course work replaces the bodies.
public partial class Traps : Component
{
    public enum TrapsType
    {
        Trap1 = 0,
        Trap2 = 1,
        Trap3 = 2,
        Trap4 = 3,
        Trap5 = 4,
        Trap6 = 5,
        Trap7 = 6,
        Trap8 = 7,
        Trap9 = 8,
        Trap10 = 9,
    }

    public TrapsType ThisTrapsType;
}
