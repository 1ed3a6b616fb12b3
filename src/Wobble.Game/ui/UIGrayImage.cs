using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game.Ui;

/// <summary>Draws the image on its node in gray while enabled (a locked item, a used-up reward).</summary>
public sealed class UIGrayImage : Component
{
    protected override void OnEnable() => Apply(true);

    protected override void OnDisable() => Apply(false);

    private void Apply(bool gray)
    {
        if (IsAlive && Node.GetComponent<Image>() is { } image)
        {
            UIHelper.ImageSetGray(image, gray);
        }
    }
}
