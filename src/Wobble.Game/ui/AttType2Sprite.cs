using Wobble.Engine.UI;

namespace Wobble.Game.Ui;

/// <summary>A picture of an attribute type, listed on the UI helper.</summary>
[Serializable]
public sealed class AttType2Sprite
{
    public Sprite? sprite;
}
