using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game.Ui;

/// <summary>Shows a toast when the button on its node is clicked.</summary>
public sealed class ToastOnClick : Component
{
    /// <summary>The message shown.</summary>
    public string strText = "";

    public void Show() => ToastManager.ShowToast(strText);

    protected override void Awake() => Node.GetComponent<Button>()?.OnClick.AddListener(Show);
}
