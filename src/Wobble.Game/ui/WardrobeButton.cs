using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game.Ui;

/// <summary>The menu's wardrobe button: a click, W on the keyboard or Y on a controller opens the wardrobe while the menu is idle.</summary>
public sealed class WardrobeButton : Component
{
    /// <summary>Whether the wardrobe can open now: the menu is up and idle and nothing else asks.</summary>
    public static bool CanOpen() =>
        GameExit.OnMenu() && !ViewManager.IsViewOpened(ViewType.QuitView) && !WardrobeView.HasKeys;

    /// <summary>Opens the wardrobe over the menu.</summary>
    public static void Open()
    {
        if (CanOpen())
        {
            ViewManager.OpenView(ViewType.WardrobeView);
        }
    }

    protected override void Awake() => Node.GetComponent<Button>()?.OnClick.AddListener(Open);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.W) || Gamepad.GetButtonDown(PadButton.Y))
        {
            Open();
        }
    }
}
