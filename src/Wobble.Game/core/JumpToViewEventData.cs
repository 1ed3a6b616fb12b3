using Wobble.Game.Ui;

namespace Wobble.Game.Core;

/// <summary>Payload of <see cref="GEventType.JumpToView"/>: a view and a number for it.</summary>
public class JumpToViewEventData : GEventData
{
    public ViewType Type;

    public JumpToViewEventData(ViewType type, int value)
        : base(value) => Type = type;

    public int Value => intParameter;
}
