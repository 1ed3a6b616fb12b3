using Wobble.Engine;
using Wobble.Game.Level;
using Wobble.Game.Progress;

namespace Wobble.Game.Ui;

/// <summary>
/// Leaving the game from inside it: Esc (a controller's Back) on the menu asks whether to quit,
/// and again takes the question away; on the result screen it goes back to the menu. The pause
/// panel's Quit asks the same question; its yes ends the game with the profile written first, as
/// closing the window does.
/// </summary>
public sealed class GameExit : Component
{
    /// <summary>Asks whether to quit, over whatever is up (the pause panel's Quit).</summary>
    public static void Ask()
    {
        if (!ViewManager.IsViewOpened(ViewType.QuitView))
        {
            ViewManager.OpenView(ViewType.QuitView);
        }
    }

    /// <summary>Writes the profile now, then asks the host to end the game after this frame.</summary>
    public static void Quit()
    {
        PlayerPrefsManager.SaveNow();
        Log.Info("Quit from the game");
        Application.Quit();
    }

    // The wardrobe's record of its keys is made with the game, not at the first Esc of a run.
    protected override void Awake() => _ = WardrobeView.HasKeys;

    /// <summary>Whether the menu is up and idle, where Esc asks about quitting.</summary>
    public static bool OnMenu() =>
        MainView.Instance is not null
        && (RunState.Current?.Phase ?? RunPhase.Menu) == RunPhase.Menu
        && !SettingsView.IsOpen;

    protected override void Update()
    {
        // The wardrobe closes on its own keys.
        if ((!Input.GetKeyDown(Key.Escape) && !Gamepad.GetButtonDown(PadButton.Back)) || WardrobeView.HasKeys)
        {
            return;
        }

        if (ViewManager.IsViewOpened(ViewType.QuitView))
        {
            ViewManager.CloseView(ViewType.QuitView, bClenaUp: true, bSortView: true);
        }
        else if (SettingsView.IsOpen)
        {
            SettingsView.Close();
        }
        else if (OnMenu())
        {
            ViewManager.OpenView(ViewType.QuitView);
        }
        else if (ResultControl.Instance is { } result && ResultView.Instance is not null)
        {
            // A desktop player's way out of the result screen; a win is paid on the way.
            result.Leave();
        }
    }
}
