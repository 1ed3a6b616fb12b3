using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.App;

namespace Wobble.Game.Ui;

/// <summary>
/// The question Esc asks on the menu (and the pause panel's Quit): quit, or stay. Enter or Space
/// (a controller's A on the framed button) answers yes, the pad's B no; Esc again is handled by
/// <see cref="GameExit"/> on the menu and here over the pause panel, where the clock stands still.
/// </summary>
public sealed class QuitView : BaseView
{
    public Button? yesButton;
    public Button? noButton;

    /// <summary>The frame behind the button the controller's A presses.</summary>
    public Node? focusFrame;

    /// <summary>0: yes is framed, 1: no.</summary>
    [NonSerializedMember]
    public int focus;

    public QuitView()
    {
        viewLayer = ViewLayer.Window;
        CanHide = true;
        isMask = true;
    }

    // Asked over the pause panel, the game's clock stands still.
    protected override bool UpdateWhilePaused => true;

    public override void OnOpen(ViewOpenData? data) => Frame(0);

    /// <summary>Closes the question; the menu carries on.</summary>
    public void Stay() => ViewManager.CloseView(ViewType.QuitView, bClenaUp: true, bSortView: true);

    protected override void Awake()
    {
        yesButton?.OnClick.AddListener(GameExit.Quit);
        noButton?.OnClick.AddListener(Stay);
    }

    protected override void Update()
    {
        if (Gamepad.GetButtonDown(PadButton.DPadLeft) || Gamepad.GetButtonDown(PadButton.DPadRight)
            || Gamepad.GetButtonDown(PadButton.DPadUp) || Gamepad.GetButtonDown(PadButton.DPadDown))
        {
            Frame(1 - focus);
        }
        else if (Gamepad.GetButtonDown(PadButton.B) || (World.Paused && Input.GetKeyDown(Key.Escape)))
        {
            Stay();
        }
        else if (Gamepad.GetButtonDown(PadButton.A))
        {
            (focus == 0 ? yesButton : noButton)?.OnClick.Invoke();
        }
        else if (KeyboardSteering.ConfirmPressed())
        {
            GameExit.Quit();
        }
    }

    private void Frame(int index)
    {
        focus = index;
        var target = (index == 0 ? yesButton : noButton)?.Node.GetComponent<RectTransform>();
        if (focusFrame?.GetComponent<RectTransform>() is { } rect && target is not null)
        {
            rect.AnchoredPosition = target.AnchoredPosition;
            rect.SizeDelta = target.SizeDelta + new Vector2(30f, 30f);
        }
    }
}
