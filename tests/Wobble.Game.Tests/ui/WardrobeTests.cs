/*
 * Plays the wardrobe in the booted game: opening it, moving the frame, buying, wearing and
 * closing. Input goes in as keys, controller buttons or taps, and results are read from the open
 * view, the user data, the stored profile and the accessories on the character. Each test gets a
 * game of its own, and sets its gold before opening where prices matter. Vitality staying at 50
 * serves as the sign that no run was started by the same input.
 */
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Level;
using Wobble.Game.Progress;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.ui;

/// <summary>The wardrobe on the real scene, played through the keyboard, a stand-in controller and the pointer.</summary>
public sealed class WardrobeTests : IDisposable
{
    private readonly GameWorld _game = GameWorld.Boot();
    private readonly StandInPad _pad = new();

    public WardrobeTests()
    {
        _game.World.Host.Gamepad = _pad;
        // Lets the game run for a while before a test sends its first input.
        _game.Seconds(1.5f);
    }

    public void Dispose() => _game.Dispose();

    private static bool Open => ViewManager.IsViewOpened(ViewType.WardrobeView);

    /// <summary>
    /// Has a value only once the wardrobe exists, so tests open it first.
    /// </summary>
    private static WardrobeView View => WardrobeView.Instance!;

    private static UserData User => PlayerPrefsManager.userData;

    /// <summary>
    /// Gives -1 for an id without a card.
    /// </summary>
    private int Index(string id) => View.CardIds.ToList().IndexOf(id);

    /// <summary>
    /// Holds the button for one step and releases it for another, so a second press of the same
    /// button counts as new.
    /// </summary>
    private void Press(PadButton button)
    {
        _pad.Held.Add(button);
        _game.Step();
        _pad.Held.Remove(button);
        _game.Step();
    }

    // The look the character has on: the accessories below its pose, or none.
    private string? CharacterParts() =>
        _game.Player!.ModelTF!.Find("Jelly/Pose/" + JellyLook.PartsName)?.Children.FirstOrDefault()?.Name;

    [Fact]
    public void Keyboard_W_opens_arrows_frame_Enter_buys_and_wears_Esc_closes_without_the_quit_question()
    {
        User.Gold = 600;
        _game.Key(Key.W);
        Assert.True(Open);
        Assert.Equal(0, View.focus);
        // The first card is the jelly, worn from the start, and the frame begins there.
        Assert.Equal(WardrobeView.CardState.Worn, View.StateOf(0));

        // Mint (200) is affordable, lemon (500) too, grape (700) is not.
        Assert.Equal(
            [WardrobeView.CardState.Affordable, WardrobeView.CardState.Affordable, WardrobeView.CardState.Affordable, WardrobeView.CardState.TooDear],
            new[] { "mint", "berry", "lemon", "grape" }.Select(id => View.StateOf(Index(id))));

        // Three steps from card 0 pass mint and berry and reach lemon at index 3.
        _game.Key(Key.Right);
        _game.Key(Key.Right);
        _game.Key(Key.Right);
        Assert.Equal(Index("lemon"), View.focus);
        _game.Key(Key.Enter);

        // One Enter both buys and wears: 600 - 500 = 100 gold are left, which is why mint at 200
        // turns too dear below.
        Assert.Equal((100d, "lemon"), (User.Gold, Wardrobe.Worn));
        Assert.Equal(WardrobeView.CardState.Worn, View.StateOf(Index("lemon")));
        Assert.Equal(WardrobeView.CardState.Owned, View.StateOf(0));
        Assert.Equal(WardrobeView.CardState.TooDear, View.StateOf(Index("mint")));
        Assert.Equal("Sprout", CharacterParts());

        // On disk at once, both halves of the step.
        var stored = _game.StoredProfile()!;
        Assert.Equal((100d, "lemon"), (stored.Gold, stored.skin));
        // The free jelly is listed together with the first look bought; after a refused purchase
        // the list is still empty.
        Assert.Equal(["jelly", "lemon"], stored.skins);

        // Down a row and back: the jelly again, worn for nothing.
        _game.Key(Key.Down);
        Assert.Equal(Index("lemon") + WardrobeView.Columns, View.focus);
        _game.Key(Key.Up);
        // Three steps left undo the three to the right and bring the frame back to card 0.
        _game.Key(Key.Left);
        _game.Key(Key.Left);
        _game.Key(Key.Left);
        _game.Key(Key.Space);
        // Wearing an owned look takes no gold, so the 100 stay.
        Assert.Equal(("jelly", 100d), (Wardrobe.Worn, User.Gold));
        Assert.Null(CharacterParts());

        _game.Key(Key.Escape);
        Assert.False(Open);
        // The Escape that closes the wardrobe must not also reach the menu below, which would
        // answer it with the quit question.
        Assert.False(ViewManager.IsViewOpened(ViewType.QuitView));
        Assert.Equal(50, User.vitality);

        // The menu is back and takes its keys again.
        _game.Key(Key.Escape);
        Assert.True(ViewManager.IsViewOpened(ViewType.QuitView));
    }

    [Fact]
    public void A_look_too_dear_is_refused_with_its_sound_and_a_toast_saying_how_much_is_missing()
    {
        // Mint costs 200, so 50 are missing, the number the toast has to name.
        User.Gold = 150;
        _game.Key(Key.W);
        using var log = Log.Capture();
        Assert.Equal(WardrobeResult.TooDear, View.Choose(Index("mint")));

        Assert.Equal((150d, "jelly"), (User.Gold, Wardrobe.Worn));
        Assert.Empty(User.skins);
        Assert.Contains(log.Messages(LogLevel.Info), m => m == "Toast: " + Texts.Format("wardrobe.too_dear", 50));
        // The check above formats its expected text the same way, so it would pass even if the
        // text had no place for the number; this one would not.
        Assert.Contains("50", Texts.Format("wardrobe.too_dear", 50));
        Assert.Equal(WardrobeView.CardState.TooDear, View.StateOf(Index("mint")));
    }

    [Fact]
    public void While_open_Enter_and_a_tap_on_the_shelf_start_no_run()
    {
        _game.Key(Key.W);
        // The frame is on the jelly already worn, so Enter has nothing to buy, and the menu must
        // not take it as a start.
        _game.Key(Key.Enter);
        _game.TapAt(new System.Numerics.Vector2(270, 380));
        // Waits, so that a run starting late would be noticed too.
        _game.Seconds(1f);

        Assert.True(Open);
        Assert.Equal(50, User.vitality);
        Assert.False(MainView.IsStarting);
    }

    [Fact]
    public void A_controller_Y_opens_the_d_pad_frames_A_buys_and_B_closes()
    {
        User.Gold = 250;
        Press(PadButton.Y);
        Assert.True(Open);
        // One step right is mint, and 250 - 200 leaves 50.
        Press(PadButton.DPadRight);
        Press(PadButton.A);
        Assert.Equal(("mint", 50d), (Wardrobe.Worn, User.Gold));
        Assert.Equal("mint", _game.StoredProfile()!.skin);

        Press(PadButton.B);
        Assert.False(Open);
        Assert.Equal(50, User.vitality);
    }

    [Fact]
    public void The_pointer_opens_from_the_menu_button_buys_by_a_click_on_a_card_and_closes_by_the_cross()
    {
        User.Gold = 1000;
        _game.Tap(MainView.Instance!.Node.Find("WardrobeButton")!);
        Assert.True(Open);
        _game.Step();

        _game.Tap(View.CardNode(Index("bee")));
        Assert.Equal(("bee", 50d), (Wardrobe.Worn, User.Gold));
        Assert.Equal("Antennae", CharacterParts());
        // A click on a card moves the frame there as well as buying.
        Assert.Equal(Index("bee"), View.focus);

        _game.Tap(View.CloseButton!.Node);
        Assert.False(Open);
        Assert.Equal(50, User.vitality);
        Assert.True(MainView.Instance!.Node.ActiveSelf);

        // A look worn goes into the run with the character.
        _game.TapScreen();
        // Gives the start time to finish, so that the phase is Running when it is read.
        _game.Seconds(3f);
        Assert.Equal(RunPhase.Running, RunState.Current?.Phase);
        Assert.Equal("Antennae", CharacterParts());

        // No wardrobe in the middle of a run.
        _game.Key(Key.W);
        Press(PadButton.Y);
        Assert.False(Open);
    }

    [Fact]
    public void Each_card_has_a_turning_preview_standing_in_front_of_the_camera_in_its_look()
    {
        _game.Key(Key.W);
        // The node is kept in a variable because it is asked about again after the view has
        // closed.
        var preview = View.PreviewNode(Index("king"));
        var before = preview.Rotation;
        _game.Step(10);

        Assert.NotEqual(before, preview.Rotation);
        Assert.Equal("Crown", preview.Find("Jelly/Pose/" + JellyLook.PartsName)!.Children[0].Name);
        var camera = Camera.Main!;
        // Takes a point one model unit above the preview's base, scaled like the preview, and
        // projects it onto the 540 x 960 screen; it has to land inside the card, so moving the
        // camera or the cards can break this.
        Assert.True(camera.WorldToScreenPoint(preview.Position + (System.Numerics.Vector3.UnitY * preview.LocalScale.Y), 540, 960, out var screen));
        Assert.True(View.CardNode(Index("king")).GetComponent<RectTransform>()!.WorldRect.Contains(screen), $"preview at {screen}");

        _game.Key(Key.Escape);
        // The preview is gone a step after the close, so that none is left standing in the scene.
        _game.Step();
        Assert.False(preview.IsAlive);
    }
}
