using Wobble.Engine;
using Wobble.Game.Level;
using Wobble.Game.Ui;

namespace Wobble.Game.App;

/// <summary>
/// The keyboard and a controller beside the mouse: ← / → and A / D (the d-pad) hold the steering
/// view's rate as a held drag does, the left stick sets it in proportion to how far it leans (only
/// while the run is open and not paused; letting go always ends it, as a drag's end does), and
/// Space or Enter (the pad's A or Start) takes the screen's first step: the start of a run on the
/// menu, next level or retry on the result screen. The steering view still moves the character.
/// </summary>
public sealed class KeyboardSteering : Component
{
    /// <summary>
    /// The rate of a held key: that of a drag 210 pixels from its start (with the default sideways
    /// limit), strong enough to hold the tilt at its limit, as a full drag does.
    /// </summary>
    public const float KeyRate = 10f;

    private bool _steering;

    /// <summary>The rate for the keys held: left steers left (a positive rate, as a drag to the left), both cancel out.</summary>
    public static float RateFor(bool left, bool right) => left == right ? 0f : left ? KeyRate : -KeyRate;

    /// <summary>The rate of the left stick: a full lean is a held key, half a lean half of it (left is positive).</summary>
    public static float StickRate(float stickX) => -stickX * KeyRate;

    /// <summary>Whether a drag would steer now: the run is under way or just ended, not held by the reveal, and the game is not paused.</summary>
    public static bool RunSteerable() =>
        RunState.Current is { SteeringCounts: true } && !World.Current.Paused;

    /// <summary>Space or Enter, but not the Alt+Enter of fullscreen.</summary>
    public static bool ConfirmPressed() =>
        (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)) && !Input.GetKey(Key.LeftAlt) && !Input.GetKey(Key.RightAlt);

    /// <summary>The controller's A or Start.</summary>
    public static bool PadConfirmPressed() => Gamepad.GetButtonDown(PadButton.A) || Gamepad.GetButtonDown(PadButton.Start);

    /// <summary>Feeds the keys held this frame into the steering view's rate.</summary>
    public void Steer(bool left, bool right) => Steer(RateFor(left, right));

    /// <summary>Feeds this frame's rate from the keys or the stick (0: none held) into the steering view.</summary>
    public void Steer(float rate)
    {
        if (DoDragView.Instance is not { } view)
        {
            return;
        }

        if (rate != 0f)
        {
            if (RunSteerable())
            {
                view.SpeedCount = rate;
                _steering = true;
            }

            return;
        }

        if (_steering)
        {
            _steering = false;

            // A mouse drag still held goes on with its own rate at its next move.
            if (!view.OnDrop)
            {
                view.SpeedCount = 0f;
            }
        }
    }

    /// <summary>Space or Enter: the result screen's first button once it takes presses, else the menu's start.</summary>
    public static void Confirm()
    {
        // The quit question, the settings panel and the wardrobe take their own keys.
        if (ViewManager.IsViewOpened(ViewType.QuitView) || SettingsView.IsOpen || WardrobeView.HasKeys)
        {
            return;
        }

        var phase = RunState.Current?.Phase ?? RunPhase.Menu;
        if (phase == RunPhase.Result)
        {
            // Both exits keep to the screen's press gate themselves.
            ResultControl.Instance?.Leave();

            return;
        }

        // The same path as a tap on the steering view.
        if (phase == RunPhase.Menu)
        {
            MainView.Instance?.OnGo();
        }
    }

    protected override void Update()
    {
        var left = Input.GetKey(Key.Left) || Input.GetKey(Key.A) || Gamepad.GetButton(PadButton.DPadLeft);
        var right = Input.GetKey(Key.Right) || Input.GetKey(Key.D) || Gamepad.GetButton(PadButton.DPadRight);
        var rate = RateFor(left, right);
        Steer(rate != 0f ? rate : StickRate(Gamepad.LeftStickX));
        if (ConfirmPressed() || PadConfirmPressed())
        {
            Confirm();
        }
    }
}
