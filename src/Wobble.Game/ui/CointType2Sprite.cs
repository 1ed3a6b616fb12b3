using Wobble.Engine.UI;

namespace Wobble.Game.Ui;

/// <summary>A picture of a currency type, listed on the UI helper.</summary>
[Serializable]
public sealed class CointType2Sprite
{
    public Sprite? sprite;
}
