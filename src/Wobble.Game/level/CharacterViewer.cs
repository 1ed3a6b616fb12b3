using Wobble.Engine;

namespace Wobble.Game;

/// <summary>
/// The character viewer's stage hand: with the scene argument "state" it plays that animation
/// state on the character (and the effect that goes with it); Space or Right steps to the next
/// state, Left to the previous one; F shows or hides the full-thickness look (twice the size, the
/// fire and the glow). Without a state the character plays its own idle routine.
/// </summary>
public sealed class CharacterViewer : Component
{
    /// <summary>Every animation state of the character, in the order the keys step through them.</summary>
    public static readonly string[] StateNames =
        ["Plane", "run", "Inquisitive_Anim", "Victory", "jump1", "failhurt", "Death01", "Sleepy", "Blindbox", "Asleep", "Joke1"];

    public Player? Character;
    public TextLabel3D? Caption;

    /// <summary>Whether the character is shown at full thickness.</summary>
    public bool ShowMaxThickness;

    private int _index = -1;

    /// <summary>The state shown, or none while the idle routine plays.</summary>
    public string? Shown => _index >= 0 ? StateNames[_index] : null;

    protected override void Start()
    {
        SetMaxThickness(ShowMaxThickness);
        if (SceneArguments.Get("state") is not { } wanted)
        {
            SetCaption("idle routine");
            return;
        }

        var index = Array.IndexOf(StateNames, wanted);
        if (index < 0)
        {
            Log.Warning($"CharacterView: there is no animation state '{wanted}'; the states are {string.Join(", ", StateNames)}");
            SetCaption("idle routine");
            return;
        }

        Show(index);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Right))
        {
            Show((_index + 1) % StateNames.Length);
        }
        else if (Input.GetKeyDown(Key.Left))
        {
            Show((_index + StateNames.Length - 1) % StateNames.Length);
        }
        else if (Input.GetKeyDown(Key.F))
        {
            SetMaxThickness(!ShowMaxThickness);
        }
    }

    public void SetMaxThickness(bool on)
    {
        ShowMaxThickness = on;
        if (Character is not { } character)
        {
            return;
        }

        var thickness = on ? character.MaxThickening : character.InitThickening;
        character.CurThickening = thickness;
        character.Node.LocalScale = new System.Numerics.Vector3(thickness);
        character.ResetEatParticels();
        character.BodyTX?.SetActive(on);
        character.FaceTX?.SetActive(on);
        if (character.BodyFire is { } fire)
        {
            if (on)
            {
                fire.Play();
            }
            else
            {
                fire.Stop();
            }
        }
    }

    public void Show(int index)
    {
        _index = index;
        var name = StateNames[index];
        SetCaption(name);
        if (Character is not { Ani: { } ani } character)
        {
            return;
        }

        // Out of the idle routine for good, so nothing cross-fades over the state shown.
        character.StopCoroutine(character.playCoroutine);
        character.playCoroutine = null;
        character.curState = Player.State.Idle;
        character.FeetTX?.Stop();
        ani.Speed = name == AnimationData.PlayerReadyGo ? 3f : 1f;
        ani.Play(name);
        if (name == AnimationData.PlayerRun && character.FeetTX is { } feet)
        {
            feet.Node.SetActive(true);
            feet.Play();
        }
        else if ((name == AnimationData.PlayerVictory || name == AnimationData.PlayerVictory2) && character.FinishPar is { } finish)
        {
            finish.Node.SetActive(true);
            finish.Play();
        }
    }

    private void SetCaption(string text)
    {
        if (Caption is { } caption)
        {
            caption.Text = text;
        }
    }
}
