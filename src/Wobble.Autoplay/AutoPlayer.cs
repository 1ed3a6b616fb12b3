using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Core;
using Wobble.Game.Level;
using Wobble.Game.Ui;

namespace Wobble.Game.Autoplay;

/// <summary>
/// The bot. It plays through the host's input only: each frame it looks at the scene (the
/// course ahead, the character, which screen is open and where its buttons are) and then sets
/// the pointer exactly as the mouse would, before the world steps. It never calls the game or
/// writes a field. <see cref="Skill"/> from 0 to 1 sets how late it reacts, how well it aims,
/// how far ahead it looks and how much of the course it notices.
/// </summary>
public sealed class AutoPlayer : IHostService
{
    /// <summary>Pixels the finger moves right after a press, past the UI's drag threshold, so the drag begins.</summary>
    private const float DragKick = 16f;
    private const float SteerGain = 12f;

    /// <summary>How far from a lane's middle it may run, less than the room the plan keeps round a danger or a fruit.</summary>
    private const float MaxBias = 0.08f;

    private readonly Random _random;
    private readonly SteeringPlanner _planner = new();
    private readonly List<RaycastResult> _hits = [];
    private readonly (double Time, float Target)[] _targets = new (double, float)[128];
    private readonly Dictionary<CourseItem, bool> _noticed = [];
    private readonly Dictionary<CourseItem, float> _liking = [];
    private readonly Sight _sight = new();
    private readonly SelfSeen[] _selves = new SelfSeen[128];

    // Made once: the bot runs beside the measured frame, and its garbage would show in the game's pauses.
    private readonly Func<CourseItem, bool> _seen;
    private readonly Func<CourseItem, float> _likes;
    private int _selfHead;
    private int _selfCount;
    private float _steered;
    private int _targetHead;
    private int _targetCount;
    private Vector2 _pointer;
    private bool _down;
    private bool _wasDown;
    private bool _releaseNext;
    private double _waitUntil;
    private bool _dragging;
    private bool _dragKicked;
    private float _kickX;
    private float _noise;
    private double _noiseUntil;
    private double _biasUntil;
    private float _bias;
    private CourseMap? _map;
    private RankControl? _mapOf;
    private Player.State _lastState = Player.State.OpenIdle;
    private int _relivesThisRun;
    private int _lossStreak;
    private ResultView? _decidedFor;
    private string _resultChoice = "";

    public AutoPlayer(float skill, int seed)
    {
        Skill = Math.Clamp(skill, 0f, 1f);
        _random = new Random(unchecked(seed * 31 + 7));
        _seen = item => _noticed.GetValueOrDefault(item, true);
        _likes = item => _liking.GetValueOrDefault(item, 1f);
    }

    public float Skill { get; }

    /// <summary>Never steers for fruit: it still dodges, reads the doors and eats what lies on its way.</summary>
    public bool IgnoresFruit { get; init; }

    /// <summary>Seconds between seeing something and acting on it.</summary>
    public float ReactionSeconds => 0.02f + ((1f - Skill) * 0.28f);

    /// <summary>How far along the path the bot plans, in path units.</summary>
    public float LookAhead => 6f + (14f * Skill);

    /// <summary>How far ahead the door signs are read and the doors planned for, in path units.</summary>
    public float DoorSight => Sight.Range;

    /// <summary>Spread of the bot's aim, in offset units.</summary>
    public float AimNoise => (1f - Skill) * 0.7f;

    /// <summary>The lane the bot is heading for, as last decided (for tests and a debug view).</summary>
    public float Target { get; private set; }

    /// <summary>The pointer the bot set last.</summary>
    public (Vector2 Position, bool Down) Pointer => (_pointer, _down);

    void IHostService.BeforeFrame(World world)
    {
        Decide(world);

        // The bot's finger replaces the mouse's: in a window the host has just fed the mouse, and
        // mixing the two would read as a new press every frame.
        world.Input.RestorePointer(new PointerFeed(_pointer, _down, _down && !_wasDown, !_down && _wasDown));
        _wasDown = _down;
    }

    /// <summary>Looks at the scene and settles this frame's pointer.</summary>
    public void Decide(World world)
    {
        var now = world.Clock.TimeSinceStart;
        if (_releaseNext)
        {
            // The second frame of a tap: release where it was pressed, so it is a click, not a drag.
            _releaseNext = false;
            _down = false;
            return;
        }

        var control = RankControl.Instance;
        var player = RankRoot.Instance?.player ?? control?.player;
        var state = player is { IsAlive: true } p ? p.curState : Player.State.OpenIdle;
        if (state == Player.State.ReadyGO && _lastState != Player.State.ReadyGO)
        {
            _relivesThisRun = 0;
        }

        _lastState = state;

        if (ResultView.Instance is { } result)
        {
            Release();
            if (result.canPress && now >= _waitUntil)
            {
                PressResultButton(result, state == Player.State.Die);
                _waitUntil = now + 0.5 + ReactionSeconds;
            }

            return;
        }

        if (control is null || player is null)
        {
            Release();
            return;
        }

        // It watches the course from the moment it shows, before the run too, as a player does.
        Watch(control, now);
        if (!control.Run.Begun)
        {
            Release();
            // With the vitality bar at 0 a tap only says so: it waits for the next point, as a player would.
            if (MainView.Instance is { } menu && state is Player.State.OpenIdle or Player.State.Idle && now >= _waitUntil && !OutOfVitality(menu))
            {
                Tap(OpenSpot(world));
                _waitUntil = now + 1.0 + ReactionSeconds;
            }

            return;
        }

        if (state is Player.State.Run or Player.State.Idle)
        {
            Steer(world, control, player, now);
        }
        else
        {
            Release();
        }
    }

    /// <summary>Whether the menu's vitality bar reads no points ("0/50"), as it is drawn.</summary>
    private static bool OutOfVitality(MainView menu)
    {
        var shown = menu.TiliBar is { IsAlive: true } bar ? bar.GetChildByName("Num")?.GetComponent<Text>()?.Value : null;
        if (shown is null)
        {
            return false;
        }

        var slash = shown.IndexOf('/', StringComparison.Ordinal);
        return slash > 0 && int.TryParse(shown.AsSpan(0, slash), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var points) && points <= 0;
    }

    private void Steer(World world, RankControl control, Player player, double now)
    {
        if (!_dragging)
        {
            _pointer = OpenSpot(world);
            _down = true;
            _dragging = true;
            _dragKicked = false;
            return;
        }

        if (!_dragKicked)
        {
            _pointer.X += DragKick;
            _kickX = _pointer.X;
            _dragKicked = true;
            return;
        }

        if (control.AutoMoveSp is not { Path: not null } follower || _map is null)
        {
            return;
        }

        var drag = DoDragView.Instance;
        var offset = drag?.Offx ?? 0f;
        var self = new SelfSeen(
            now,
            offset,
            follower.Speed > 0f ? follower.Speed : control.MoveSpeed,
            (0.5f * player.CurThickening) + 0.15f,
            player.CurThickening >= player.MaxThickening - 1e-4f,
            _steered);
        if (Skill < 1f)
        {
            // Below full skill it knows itself as it knows the course, a reaction late: where it
            // was then, and the steering its own finger has done since.
            self = RecallSelf(self);
            offset = Math.Clamp(self.Offset + (_steered - self.Steered), -DoDragView.MaxOffx, DoDragView.MaxOffx);
        }

        var at = new PlanInput(follower.Position, offset, self.Speed, self.Radius, self.AtMax, LookAhead, DoorSight);
        var wanted = _planner.ChooseOffset(_map.Items, at, Skill >= 1f ? null : _seen, _likes);
        if (now >= _biasUntil)
        {
            // The seed picks where in a lane it runs, within the margins the plan keeps round
            // dangers and fruit, so two seeds play two different runs even at full skill.
            _bias = MaxBias * ((2f * (float)_random.NextDouble()) - 1f);
            _biasUntil = now + 1.0 + (2.0 * _random.NextDouble());
        }

        if (now >= _noiseUntil)
        {
            // After a loss on this level it tries other lines, as a person would: at full skill a
            // retry would otherwise play the lost run again, frame for frame.
            _noise = (AimNoise + MathF.Min(0.15f * _lossStreak, 0.45f)) * Gaussian();
            _noiseUntil = now + 0.4;
        }

        Remember(now, Math.Clamp(wanted + _bias + _noise, -SteeringPlanner.MaxOffset, SteeringPlanner.MaxOffset));
        Target = Recall(now - ReactionSeconds);

        // The steering view turns the finger's distance from where the drag began into a rate:
        // rate = (beginX - x) / (25 - MaxOffSetX); a negative rate moves the offset right.
        var rate = Math.Clamp((offset - Target) * SteerGain, -SteeringPlanner.SteerRate, SteeringPlanner.SteerRate);
        _steered -= rate * world.Clock.DeltaTime;
        var beginX = drag is { OnDrop: true } ? drag.BeginDragPos.X : _kickX;
        var x = beginX - (rate * (25f - control.MaxOffSetX));
        _pointer.X = Math.Clamp(x, 1f, world.ScreenWidth - 1f);
    }

    private void Watch(RankControl control, double now)
    {
        if (control.AutoMoveSp is not { Path: { } path })
        {
            return;
        }

        if (_map is null || _mapOf != control || _map.Path != path)
        {
            _map = CourseMap.Build(control.Node, path, drawn: Skill < 1f);
            _mapOf = control;
            _noticed.Clear();
            _liking.Clear();
            foreach (var item in _map.Items)
            {
                _noticed[item] = _random.NextDouble() < 0.55 + (0.45 * Skill);

                // Each seed likes some fruit better than others, so two seeds at full skill go
                // for other fruit where two lines are worth about the same, not only a little
                // off one line.
                _liking[item] = 0.3f + (1.4f * (float)_random.NextDouble());
                if (IgnoresFruit)
                {
                    _liking[item] = 0f;
                }
            }
        }

        if (_map.Drawn)
        {
            _sight.At = control.AutoMoveSp.Position;
            _sight.Camera = control.World.FindMainCamera();
            _sight.Width = control.World.ScreenWidth;
            _sight.Height = control.World.ScreenHeight;
            _map.Refresh(now, _sight);
        }
        else
        {
            _map.Refresh(now);
        }
    }

    private void PressResultButton(ResultView result, bool died)
    {
        if (ResultControl.Instance is not { } control)
        {
            return;
        }

        if (_decidedFor != result)
        {
            _decidedFor = result;
            _lossStreak = control.state == 1 ? 0 : _lossStreak + 1;
            var relive = died && _relivesThisRun < 1 && _random.NextDouble() < 0.25;
            _resultChoice = control.state == 1 ? nameof(ResultControl.ToNextRank) : relive ? nameof(ResultControl.Relive) : nameof(ResultControl.Retry);
            if (relive)
            {
                _relivesThisRun++;
            }
        }

        var group = control.state == 1 ? control.SucessBotton : control.FailBotton;
        var button = FindButton(group, _resultChoice) ?? FindButton(group, nameof(ResultControl.Retry));
        if (button?.Node.GetComponent<RectTransform>() is { } rect)
        {
            Tap(rect.WorldRect.Center);
        }
    }

    /// <summary>The visible button of <paramref name="group"/> bound to <paramref name="method"/> (or named after it).</summary>
    public static Button? FindButton(Node? group, string method)
    {
        if (group is not { IsAlive: true, ActiveInHierarchy: true })
        {
            return null;
        }

        var buttons = group.GetComponentsInChildren<Button>();
        foreach (var button in buttons)
        {
            foreach (var call in button.OnClick.Calls)
            {
                if (call.Method == method)
                {
                    return button;
                }
            }
        }

        string[] words = method switch
        {
            nameof(ResultControl.ToNextRank) => ["next"],
            nameof(ResultControl.Relive) => ["relive", "revive"],
            _ => ["retry", "again", "restart", "replay"],
        };
        foreach (var button in buttons)
        {
            foreach (var word in words)
            {
                if (button.Node.Name.Contains(word, StringComparison.OrdinalIgnoreCase))
                {
                    return button;
                }
            }
        }

        return method == nameof(ResultControl.Retry) && buttons.Length > 0 ? buttons[0] : null;
    }

    /// <summary>A point where the steering surface is the first thing under the finger (no button in the way).</summary>
    private Vector2 OpenSpot(World world)
    {
        float w = world.ScreenWidth, h = world.ScreenHeight;
        Span<Vector2> spots = [new(w * 0.5f, h * 0.3f), new(w * 0.5f, h * 0.45f), new(w * 0.3f, h * 0.25f), new(w * 0.7f, h * 0.25f), new(w * 0.5f, h * 0.6f)];
        if (world.FindSystem<EventSystem>() is not { } events)
        {
            return spots[0];
        }

        foreach (var spot in spots)
        {
            events.RaycastAll(spot, _hits);
            if (_hits.Count == 0 || _hits[0].Node?.GetComponentInParent<DoDragView>() is not null)
            {
                return spot;
            }
        }

        return spots[0];
    }

    private void Tap(Vector2 at)
    {
        _dragging = false;
        _pointer = at;
        _down = true;
        _releaseNext = true;
    }

    private void Release()
    {
        _down = false;
        _dragging = false;
    }

    private void Remember(double now, float target)
    {
        _targets[(_targetHead + _targetCount) % _targets.Length] = (now, target);
        if (_targetCount < _targets.Length)
        {
            _targetCount++;
        }
        else
        {
            _targetHead = (_targetHead + 1) % _targets.Length;
        }
    }

    /// <summary>The newest target decided at or before <paramref name="time"/>; older ones are dropped.</summary>
    private float Recall(double time)
    {
        while (_targetCount > 1 && _targets[(_targetHead + 1) % _targets.Length].Time <= time + 1e-9)
        {
            _targetHead = (_targetHead + 1) % _targets.Length;
            _targetCount--;
        }

        return _targetCount > 0 && _targets[_targetHead].Time <= time + 1e-9 ? _targets[_targetHead].Target : Target;
    }

    /// <summary>The newest look at itself taken at or before a reaction ago; <paramref name="now"/> is kept for later.</summary>
    private SelfSeen RecallSelf(SelfSeen now)
    {
        if (_selfCount > 0 && now.Time - _selves[(_selfHead + _selfCount - 1) % _selves.Length].Time > 0.25)
        {
            // A gap (the result screen, a relive): what it saw before is of another run.
            _selfCount = 0;
        }

        _selves[(_selfHead + _selfCount) % _selves.Length] = now;
        if (_selfCount < _selves.Length)
        {
            _selfCount++;
        }
        else
        {
            _selfHead = (_selfHead + 1) % _selves.Length;
        }

        var then = now.Time - ReactionSeconds;
        while (_selfCount > 1 && _selves[(_selfHead + 1) % _selves.Length].Time <= then + 1e-9)
        {
            _selfHead = (_selfHead + 1) % _selves.Length;
            _selfCount--;
        }

        return _selves[_selfHead];
    }

    private float Gaussian()
    {
        var u1 = 1.0 - _random.NextDouble();
        var u2 = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }
}

/// <summary>The character as the bot saw it at one moment, and how far its finger had steered by then.</summary>
internal readonly record struct SelfSeen(double Time, float Offset, float Speed, float Radius, bool AtMax, float Steered);
