using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game.Core;

/// <summary>Gives the button on the same node a click sound.</summary>
public class ButtonClickSound : Component
{
    public string SoundName = "Button";

    /// <summary>The click: plays <see cref="SoundName"/>. Bound to the node's button when the button is created.</summary>
    public void OnClickSound() => AudioManager.instance?.PlaySound(SoundName);

    protected override void Awake() => Node.GetComponent<Button>()?.OnClick.AddListener(OnClickSound);
}
