namespace Wobble.Game.Core;

/// <summary>Event codes of the event bus.</summary>
public enum GEventType
{
    None = 0,
    TEST = 1,
    GameRestart = 100,
    GoldChange = 101,
    DiamondChange = 102,
    DayReset = 103,
    JumpToView = 104,
    VitalityChange = 105,
}
