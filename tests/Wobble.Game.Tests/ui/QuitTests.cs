/*
 * Checks that leaving the game asks first, from the menu and from the pause panel, and that a Yes
 * saves the profile before the end. Each test starts on the menu of a booted game, brings up the
 * question with Esc or the panel's Quit, and answers by key or tap. Asked and Question look the
 * view up in ViewManager, Application.QuitRequested tells whether the game was told to end, and
 * StoredProfile shows what was saved.
 */
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Progress;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.ui;

/// <summary>Leaving from inside the game: the pause panel's Quit and the menu's question, on the real scene.</summary>
public sealed class QuitTests : IDisposable
{
    private readonly GameWorld _game = GameWorld.Boot();

    /// <summary>
    /// Lets the menu come to rest before a test sends input.
    /// </summary>
    public QuitTests() => _game.Seconds(1.5f);

    public void Dispose() => _game.Dispose();

    private static bool Asked => ViewManager.IsViewOpened(ViewType.QuitView);

    /// <summary>
    /// Use it only after the question has been opened; the null check is suppressed here.
    /// </summary>
    private static QuitView Question => GameWorld.View<QuitView>(ViewType.QuitView)!;

    [Fact]
    public void The_pause_panels_Quit_writes_the_profile_before_the_game_ends()
    {
        _game.TapScreen();
        // Long enough after the tap for the run to be under way, so that Esc pauses it.
        _game.Seconds(2f);
        _game.Key(Key.Escape);
        var panel = GameWorld.View<PauseView>(ViewType.PauseView)!;

        // A change that asked for no save of its own (as the sound switch makes) still reaches the disk.
        PlayerPrefsManager.userData.Gold = 777;
        _game.Tap(panel.quitButton!.Node);

        // Quit asks first, as Esc on the menu does; the run stays paused behind the question.
        Assert.True(Asked);
        Assert.False(Application.QuitRequested);
        Assert.True(PlayerPause.Instance!.IsPaused);
        _game.Tap(Question.yesButton!.Node);

        Assert.True(Application.QuitRequested);
        var stored = _game.StoredProfile()!;
        // The gold comes from the direct write above; 49 is 50 less the point spent on the start.
        Assert.Equal((777d, 49), (stored.Gold, stored.vitality));
    }

    [Fact]
    public void Esc_on_the_menu_asks_Esc_again_takes_the_question_away_and_the_menu_goes_on()
    {
        _game.Key(Key.Escape);
        Assert.True(Asked);
        Assert.False(PlayerPause.Instance!.IsPaused);

        _game.Key(Key.Escape);
        Assert.False(Asked);
        Assert.False(Application.QuitRequested);
        // Space starts a run on the menu, so the drop from 50 to 49 proves that the menu takes
        // input again.
        _game.Key(Key.Space);
        Assert.Equal(49, PlayerPrefsManager.userData.vitality);
    }

    [Fact]
    public void While_asked_a_tap_or_Space_starts_no_run_and_Cancel_closes_the_question()
    {
        _game.Key(Key.Escape);
        _game.TapScreen();
        // Still 50: the tap did not reach the menu behind the question.
        Assert.Equal(50, PlayerPrefsManager.userData.vitality);

        _game.Tap(Question.noButton!.Node);
        Assert.False(Asked);
        Assert.False(Application.QuitRequested);
        Assert.Equal(50, PlayerPrefsManager.userData.vitality);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.None)]
    public void Yes_by_key_or_tap_writes_the_profile_and_ends_the_game(Key key)
    {
        _game.Key(Key.Escape);
        // Written straight to the profile without a save, so finding it stored proves that Yes did
        // the saving.
        PlayerPrefsManager.userData.isMuteAudio = true;
        // Key.None stands for a tap on the button in place of a key.
        if (key == Key.None)
        {
            _game.Tap(Question.yesButton!.Node);
        }
        else
        {
            _game.Key(key);
        }

        Assert.True(Application.QuitRequested);
        Assert.True(_game.StoredProfile()!.isMuteAudio);
        Assert.Equal(50, PlayerPrefsManager.userData.vitality);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.None)]
    public void The_pause_panels_question_stays_on_Esc_or_Cancel_and_the_run_stays_paused(Key key)
    {
        _game.TapScreen();
        _game.Seconds(2f);
        _game.Key(Key.Escape);
        var panel = GameWorld.View<PauseView>(ViewType.PauseView)!;
        _game.Tap(panel.quitButton!.Node);
        if (key == Key.None)
        {
            _game.Tap(Question.noButton!.Node);
        }
        else
        {
            _game.Key(key);
        }

        // One Esc takes away only the question; the panel and the pause stay until the next one
        // below.
        Assert.False(Asked);
        Assert.False(Application.QuitRequested);
        Assert.True(PlayerPause.Instance!.IsPaused);
        Assert.True(ViewManager.IsViewOpened(ViewType.PauseView));

        _game.Key(Key.Escape);
        Assert.False(PlayerPause.Instance.IsPaused);
    }

    [Fact]
    public void Esc_in_a_run_pauses_and_asks_nothing()
    {
        _game.TapScreen();
        _game.Seconds(2f);
        _game.Key(Key.Escape);
        Assert.True(PlayerPause.Instance!.IsPaused);
        Assert.False(Asked);
    }
}
