using Wobble.Engine;

namespace Wobble.Game;

/// <summary>
/// Leaving the game from inside it: Esc (a controller's Back) on the menu asks whether to quit,
/// and again takes the question away; the pause panel's Quit and the question's yes end the game
/// with the profile written first, as closing the window does.
/// </summary>
public sealed class GameExit : Component
{
    /// <summary>Writes the profile now, then asks the host to end the game after this frame.</summary>
    public static void Quit()
    {
        PlayerPrefsManager.Save();
        PlayerPrefsManager.DoSave();
        Log.Info("Quit from the game");
        Application.Quit();
    }

    /// <summary>Whether the menu is up and idle, where Esc asks about quitting.</summary>
    public static bool OnMenu() => MainView.Instance is not null && (RunState.Current?.Phase ?? RunPhase.Menu) == RunPhase.Menu;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape) && !Gamepad.GetButtonDown(PadButton.Back))
        {
            return;
        }

        if (ViewManager.IsViewOpened(ViewType.QuitView))
        {
            ViewManager.CloseView(ViewType.QuitView, bClenaUp: true, bSortView: true);
        }
        else if (OnMenu())
        {
            ViewManager.OpenView(ViewType.QuitView);
        }
    }
}
