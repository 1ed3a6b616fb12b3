using Wobble.Engine;

namespace Wobble.Game;

// Skeleton; the course work replaces the bodies.
public partial class Fruits : Component
{
    public enum FruitsType
    {
        Strawberry = 0,
        Banana = 1,
        Apple = 2,
        Peach = 3,
        Pineapple = 4,
        Hami = 5,
        Watermelon = 6,
        Pumpkin = 7,
    }

    public FruitsType ThisFruitsType;

    [NonSerializedMember]
    public float Score;

    [NonSerializedMember]
    public float Thickening;
}
