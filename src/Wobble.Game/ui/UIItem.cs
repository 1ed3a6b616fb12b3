using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game.Ui;

/// <summary>Base of item widgets: an icon, a count and a name.</summary>
public class UIItem : Component
{
    public Image? iconIamge;
    public Text? countText;
    public Text? nameText;

    /// <summary>For subclasses; the base does nothing.</summary>
    public virtual void OnClick()
    {
    }

    /// <summary>For subclasses; the base does nothing.</summary>
    public void LoadIconImageSprite()
    {
    }
}
