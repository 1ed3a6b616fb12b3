using Wobble.Engine;
using Wobble.Game.Progress;

namespace Wobble.Game.Level;

/// <summary>
/// The character viewer's stage hand: with the scene argument "state" it plays that animation
/// state on the character (and the effect that goes with it); Space or Right steps to the next
/// state, Left to the previous one; F shows or hides the full-thickness look (twice the size, the
/// fire and the glow). Without a state the character plays its own idle routine. With the scene
/// argument "skin" (a look id, or several separated by commas) the character wears that look, and
/// each further look stands beside it on a copy of the character, all playing the same state.
/// </summary>
public sealed class CharacterViewer : Component
{
    /// <summary>Every animation state of the character, in the order the keys step through them.</summary>
    public static readonly string[] StateNames =
        ["Plane", "run", "Inquisitive_Anim", "Victory", "jump1", "failhurt", "Death01", "Sleepy", "Blindbox", "Asleep", "Joke1"];

    /// <summary>The most looks the viewer puts side by side.</summary>
    public const int MaxLooks = 6;

    /// <summary>Room for one character in a row of looks, in world units.</summary>
    public const float LookSpacing = 1.15f;

    public Player? Character;
    public TextLabel3D? Caption;

    private readonly List<Player> _extras = [];

    // The copies start their own idle routine at their first frame; the state shown is put back after it.
    private bool _restage;

    /// <summary>Every character on the stage: the viewer's own, then one per further look.</summary>
    public IReadOnlyList<Player> Cast => Character is { } own ? [own, .. _extras] : _extras;

    /// <summary>Whether the character is shown at full thickness.</summary>
    public bool ShowMaxThickness;

    private int _index = -1;

    /// <summary>The state shown, or none while the idle routine plays.</summary>
    public string? Shown => _index >= 0 ? StateNames[_index] : null;

    protected override void Start()
    {
        if (SceneArguments.Get("skin") is { } skins)
        {
            Dress(skins.Split(','));
        }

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
        if (_restage)
        {
            _restage = false;
            if (_index >= 0)
            {
                Show(_index);
            }
        }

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

    /// <summary>
    /// Puts the looks <paramref name="ids"/> on the stage in a row, the first on the viewer's own
    /// character, and frames the row. An id the table lacks is named in a warning and skipped.
    /// </summary>
    public void Dress(IReadOnlyList<string> ids)
    {
        var known = new List<string>();
        foreach (var id in ids.Take(MaxLooks))
        {
            if (Wardrobe.Find(id) is null)
            {
                Log.Warning($"CharacterView: there is no look '{id}'; the looks are {string.Join(", ", Wardrobe.Looks.Select(l => l.key))}");
            }
            else
            {
                known.Add(id);
            }
        }

        if (known.Count == 0 || Character is not { } first)
        {
            return;
        }

        var template = Resources.Load<Template>("Characters/Player");
        var centre = first.Node.Position;
        for (var i = 0; i < known.Count; i++)
        {
            var character = i == 0 ? first : template?.Instantiate(first.Node.Parent)?.GetComponent<Player>();
            if (character is null)
            {
                break;
            }

            if (i > 0)
            {
                _extras.Add(character);
                _restage = true;
            }

            // The camera looks along -z, so -x is screen right: the first look stands leftmost.
            character.Node.Position = centre - new System.Numerics.Vector3((i - ((known.Count - 1) / 2f)) * LookSpacing, 0f, 0f);
            if (character.GetComponent<WornLook>() is { } worn)
            {
                worn.Wanted = known[i];
                worn.Refresh();
            }
        }

        // A row needs the camera further back, looking straight at it.
        if (known.Count > 1 && Camera.Main is { } camera)
        {
            var distance = 4f + (known.Count * 2f);
            camera.Node.Position = centre + new System.Numerics.Vector3(0f, 1.6f + (distance * 0.12f), distance);
            camera.Node.Rotation = MathUtil.FromEulerDegrees(new System.Numerics.Vector3(9f, 180f, 0f));
        }
    }

    public void SetMaxThickness(bool on)
    {
        ShowMaxThickness = on;
        foreach (var character in Cast)
        {
            SetMaxThickness(character, on);
        }
    }

    private static void SetMaxThickness(Player character, bool on)
    {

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
        foreach (var character in Cast)
        {
            Show(character, name);
        }
    }

    private static void Show(Player character, string name)
    {
        if (character.Ani is not { } ani)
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
