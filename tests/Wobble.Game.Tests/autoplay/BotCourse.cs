/*
 * Gives the autoplayer tests a complete little game to play. BotCourse builds the scene and adds
 * obstacles under four root nodes; Play then lets the bot set the input, steps the world and calls
 * any observers. During a step StandInGame turns the pointer into an offset, places the character
 * and records contacts in Killer, DoorMultiple and Eaten. StandInScreens is added by tests that
 * need several rounds: it watches those results, opens the menu and result screens, and clears
 * them through Reset before play goes on.
 */
using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Autoplay;
using Wobble.Game.Level;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Autoplay;

/// <summary>
/// A small course built in code, with a stand-in for the game around the bot: a full-screen
/// steering surface that turns the pointer into the offset with the steering view's rule, a
/// character kept at the path point plus that offset, and contacts by overlap (fruit changes
/// the thickness, a trap or an award block below full thickness kills, a door ends the run).
/// </summary>
internal sealed class BotCourse : IDisposable
{
    /// <summary>
    /// Sixty frames make a second, so a test that plays 60 * 15 frames allows 15 seconds.
    /// </summary>
    public const float Frame = 1f / 60f;

    public BotCourse(float length = 80f)
    {
        // The world comes first: nodes made without a world or a parent join the current one, and
        // constructing a world makes it current.
        World = new World { ScreenWidth = 540, ScreenHeight = 960 };
        var canvasNode = new Node("Canvas");
        canvasNode.AddComponent<Canvas>();
        var surface = new Node("DoDragView", canvasNode).AddComponent<RectTransform>();
        // With anchors and pivot at the lower left corner and the size of the screen, the surface
        // covers every pixel the bot can press.
        surface.AnchorMin = Vector2.Zero;
        surface.AnchorMax = Vector2.Zero;
        surface.Pivot = Vector2.Zero;
        surface.SizeDelta = new Vector2(540, 960);
        surface.Node.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        Drag = surface.Node.AddComponent<DoDragView>();
        Presses = surface.Node.AddComponent<PressCounter>();

        var rankRoot = new Node("RankRoot").AddComponent<RankRoot>();
        Player = new Node("Player").AddComponent<Player>();
        Player.curState = Player.State.Run;
        rankRoot.player = Player;

        Course = new Node("map_test", rankRoot.Node);
        Control = Course.AddComponent<RankControl>();
        Control.player = Player;
        Control.MoveSpeed = 8f;
        Control.Enter(RunPhase.Running);
        var path = new Node("Path", Course).AddComponent<SplinePath>();
        // A straight line along Z, so an offset from the path is simply the character's x, and
        // obstacle positions can be compared with it directly.
        path.Points = [Vector3.Zero, new Vector3(0, 0, length / 2), new Vector3(0, 0, length)];
        Follower = new Node("AutoMove", Course).AddComponent<PathFollower>();
        Follower.Path = path;
        Follower.Speed = Control.MoveSpeed;
        Control.AutoMoveSp = Follower;
        FruitsRoot = new Node("FruitsRoot", Course);
        TrapsRoot = new Node("TrapsRoot", Course);
        AwardsRoot = new Node("ScoreTrapsRoot", Course);
        DoorsRoot = new Node("ScoreDoorsRoot", Course);
        Game = Course.AddComponent<StandInGame>();
        // Must be set before the first step below, because the component's Update reads the course
        // at once.
        Game.Course = this;

        // The real character and course controller start on the first frame: the character in the
        // start screen's idle, the controller with its speed from the tables. The run starts after.
        World.Step(Frame);
        Player.curState = Player.State.Run;
        Control.MoveSpeed = 8f;
        Follower.Speed = Control.MoveSpeed;
        Control.Enter(RunPhase.Running);
    }

    public World World { get; }

    public Node Course { get; }

    public RankControl Control { get; }

    public Player Player { get; }

    public PathFollower Follower { get; }

    public DoDragView Drag { get; }

    public PressCounter Presses { get; }

    public StandInGame Game { get; }

    public Node FruitsRoot { get; }

    public Node TrapsRoot { get; }

    public Node AwardsRoot { get; }

    public Node DoorsRoot { get; }

    public Fruits Fruit(float x, float z, float thickening)
    {
        var fruit = new Node("fruit_01", FruitsRoot) { LocalPosition = new Vector3(x, 0.5f, z) }.AddComponent<Fruits>();
        fruit.Thickening = thickening;
        fruit.Score = 10;
        Box(fruit.Node, new Vector3(0.6f), trigger: true);
        return fruit;
    }

    /// <summary>
    /// The width is the full width: a trap at x 1 with width 3.2 covers -0.6 to 2.6.
    /// </summary>
    public Traps Trap(float x, float z, float width)
    {
        var trap = new Node("Trap1", TrapsRoot) { LocalPosition = new Vector3(x, 0.5f, z) }.AddComponent<Traps>();
        Box(trap.Node, new Vector3(width, 1f, 0.5f), trigger: false);
        return trap;
    }

    /// <summary>
    /// The height is that of the block's centre. The box is one unit tall, so a block above 2.5 has
    /// its underside over the contact limit and is out of reach.
    /// </summary>
    public AwardTrapRoot Award(float x, float z, float width, float score, float height = 0.5f)
    {
        var award = new Node("AwardTrap", AwardsRoot) { LocalPosition = new Vector3(x, height, z) }.AddComponent<AwardTrapRoot>();
        award.Score = score;
        Box(award.Node, new Vector3(width, 1f, 0.5f), trigger: true);
        return award;
    }

    public ScoreDoors Door(float x, float z, float width, float multiple)
    {
        var door = new Node("Door", DoorsRoot) { LocalPosition = new Vector3(x, 1f, z) }.AddComponent<ScoreDoors>();
        door.Multiple = multiple;
        Box(door.Node, new Vector3(width, 2f, 0.5f), trigger: false);
        return door;
    }

    /// <summary>Removes the whole scene, so no singleton of this course outlives the test.</summary>
    public void Dispose()
    {
        // Loops over a copy, since destroying a root can change the world's own list during the
        // loop.
        foreach (var root in World.Roots.ToList())
        {
            root.Destroy();
        }

        World.Step(Frame);
    }

    /// <summary>Steps frames with the bot feeding input before each, as a host does, until the run ends or the frames run out.</summary>
    public void Play(AutoPlayer bot, int frames, params IHostService[] after)
    {
        // The end is tested before each frame, so a run that has already ended gets no more input
        // or steps. Observers are called after the step and see its result, including the frame
        // that ended the run.
        for (var i = 0; i < frames && !Game.Ended; i++)
        {
            ((IHostService)bot).BeforeFrame(World);
            World.Step(Frame);
            foreach (var service in after)
            {
                service.AfterFrame(World);
            }
        }
    }

    /// <summary>
    /// The collider sits on a child node, so it can be switched off, as after a crush, while the
    /// item itself stays active.
    /// </summary>
    private static void Box(Node owner, Vector3 size, bool trigger)
    {
        var box = new Node("Collider", owner).AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
    }
}

/// <summary>Counts presses that reach the steering surface.</summary>
internal sealed class PressCounter : Component, IPointerDownHandler
{
    public int Count { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Count++;
}

/// <summary>The game's side of the fixture: steering by the drag rule, the character's placement and its contacts.</summary>
internal sealed class StandInGame : Component
{
    private Vector2 _pressAt;
    private bool _pressed;

    public BotCourse Course { get; set; } = null!;

    public List<string> Eaten { get; } = [];

    public string? Killer { get; private set; }

    /// <summary>
    /// Zero means that no door has been reached, so a door needs a positive multiple to end the
    /// run.
    /// </summary>
    public float DoorMultiple { get; private set; }

    public bool Ended => Killer is not null || DoorMultiple > 0 || Course.Follower.AtEnd;

    /// <summary>Back to running: a retry or a relive.</summary>
    public void Reset()
    {
        // Clears the two contact results alone: eaten fruit stays switched off, and the thickness
        // and the list of things eaten carry over.
        Killer = null;
        DoorMultiple = 0;
    }

    protected override void Update()
    {
        var c = Course;
        var drag = c.Drag;
        var pointer = Input.PointerPosition;
        if (Input.PointerWentDown)
        {
            _pressAt = pointer;
            _pressed = true;
        }

        if (_pressed && Input.PointerDown)
        {
            // A press becomes a drag once the pointer is 10 pixels from where it went down. The
            // drag is measured from that later point, so the first 10 pixels cause no jump.
            if (!drag.OnDrop && Vector2.Distance(pointer, _pressAt) >= 10f)
            {
                drag.OnDrop = true;
                drag.BeginDragPos = pointer;
                drag.SpeedCount = 0;
            }
            else if (drag.OnDrop && c.Control.GameOpen && !c.Control.GamePause)
            {
                // The distance sets a sideways speed, not a position, so a pointer held still off
                // its start keeps the character moving. With a MaxOffSetX of 2.5, for example, 45
                // pixels to the right give -45 / 22.5 = -2, and the offset then grows by 2 a
                // second.
                drag.SpeedCount = (drag.BeginDragPos.X - pointer.X) / (25f - c.Control.MaxOffSetX);
            }
        }

        // Letting go stops the sideways movement at once but leaves the offset where it is.
        if (Input.PointerWentUp)
        {
            _pressed = false;
            drag.OnDrop = false;
            drag.SpeedCount = 0;
        }

        // The minus sign turns a drag to the right, which has a negative speed, into a larger
        // offset. The limits of 2.5 decide how wide a trap must be to block the course.
        drag.Offx = Math.Clamp(drag.Offx - (drag.SpeedCount * Time.DeltaTime), -2.5f, 2.5f);
        // Steering above still runs after the end, but the character is no longer placed and
        // gathers no contacts until Reset.
        if (Ended)
        {
            return;
        }

        var body = c.Follower.Node.Position + (c.Follower.Node.Right * drag.Offx);
        c.Player.Node.Position = body;
        Touch(body, 0.5f * c.Player.CurThickening);
    }

    private void Touch(Vector3 body, float radius)
    {
        var c = Course;
        foreach (var root in (ReadOnlySpan<Node>)[c.FruitsRoot, c.TrapsRoot, c.AwardsRoot, c.DoorsRoot])
        {
            foreach (var item in root.Children)
            {
                // Skips eaten fruit, which is inactive, and items that have no collider to be
                // found, such as a block already crushed.
                if (!item.ActiveInHierarchy || item.GetComponentInChildren<BoxCollider>() is not { } box)
                {
                    continue;
                }

                var (min, max) = box.Bounds;
                // The overlap is tested as a square on X and Z, and touching edges count: at x 0
                // with radius 0.5, a box starting at 0.5 is hit. Height matters only for boxes
                // with their underside above 2, which are passed over.
                if (body.X + radius < min.X || body.X - radius > max.X || body.Z + radius < min.Z || body.Z - radius > max.Z || min.Y > 2f)
                {
                    continue;
                }

                if (item.GetComponent<Fruits>() is { } fruit)
                {
                    Eaten.Add(fruit.Thickening > 0 ? "grow" : "shrink");
                    // The lower limit is the starting thickness, so shrinking fruit cannot make
                    // the character thinner than it began.
                    c.Player.CurThickening = Math.Clamp(c.Player.CurThickening + fruit.Thickening, c.Player.InitThickening, c.Player.MaxThickening);
                    // Switched off at once, otherwise the same fruit would be eaten again in each
                    // frame of overlap.
                    item.SetActive(false);
                }
                else if (item.GetComponent<Traps>() is not null)
                {
                    Killer = "trap";
                }
                else if (item.GetComponent<AwardTrapRoot>() is not null)
                {
                    if (c.Player.CurThickening < c.Player.MaxThickening)
                    {
                        Killer = "award";
                    }
                    else
                    {
                        Eaten.Add("crush");
                        // Removes the collider node, so one block gives one crush instead of one
                        // per frame while the character passes through.
                        item.GetChild(0).SetActive(false);
                    }
                }
                else if (item.GetComponent<ScoreDoors>() is { } door)
                {
                    // The loop does not stop here, so a character touching two doors gets the
                    // multiple of the later one in child order.
                    DoorMultiple = door.Multiple;
                }
            }
        }
    }
}

/// <summary>
/// The screens' side of the fixture: a press on the steering surface while the menu is open starts
/// the ready-go, the run begins 1.8 s later, a death or a door opens a result screen after 2 s or
/// 0.5 s whose buttons answer after 0.8 s, and retry and relive do what the result screen does.
/// </summary>
internal sealed class StandInScreens : Component
{
    /// <summary>
    /// The time at which the next delayed step is due. One field serves all the delays because they
    /// follow one another and never overlap.
    /// </summary>
    private double _at;
    private int _presses;
    private MainView? _menu;
    private ResultView? _result;

    public BotCourse Course { get; set; } = null!;

    public List<string> Clicks { get; } = [];

    public void OpenMenu()
    {
        _menu = new Node("MainView").AddComponent<MainView>();
        // Remembers the presses made so far, so that starting needs a new press and the steering
        // of the last run does not count.
        _presses = Course.Presses.Count;
        Course.Player.curState = Player.State.Idle;
        Course.Control.Enter(RunPhase.Menu);
        // Holds the character at its place on the path until the ready-go is over.
        Course.Follower.Speed = 0;
    }

    protected override void Update()
    {
        var c = Course;
        var player = c.Player;
        var now = Time.TimeSinceStart;
        switch (player.curState)
        {
            case Player.State.Idle when _menu is { IsAlive: true } && c.Presses.Count > _presses:
                player.curState = Player.State.ReadyGO;
                _menu.Node.Destroy();
                _at = now + 1.8;
                break;
            case Player.State.ReadyGO when now >= _at:
                c.Control.Enter(RunPhase.Running);
                player.curState = Player.State.Run;
                c.Follower.Speed = c.Control.MoveSpeed;
                break;
            case Player.State.Run when c.Game.Killer is not null || c.Game.DoorMultiple > 0:
                // The killer is looked at first, so touching a trap and a door in the same frame
                // counts as a death.
                player.curState = c.Game.Killer is not null ? Player.State.Die : Player.State.Victory;
                c.Follower.Speed = 0;
                _at = now + (player.curState == Player.State.Die ? 2 : 0.5);
                break;
            // The null test opens one screen per ending; Close sets the field back to null for the
            // next.
            case Player.State.Die or Player.State.Victory when _result is null && now >= _at:
                OpenResult();
                _at = now + 0.8;
                break;
        }

        // Opening the screen has just moved the due time 0.8 s ahead, so the buttons cannot become
        // active in that same frame.
        if (_result is { IsAlive: true, canPress: false } && now >= _at)
        {
            _result.canPress = true;
        }
    }

    private void OpenResult()
    {
        var screen = new Node("ResultView", Course.Drag.Node.Parent!);
        _result = screen.AddComponent<ResultView>();
        var control = screen.AddComponent<ResultControl>();
        // The screen shows a failure after a door as well as after a death, so retry and relive
        // are both on offer each time.
        control.state = 2;
        var group = new Node("Fail", screen);
        control.FailBotton = group;
        Button(group, "RetryButton", 100, Retry);
        Button(group, "ReliveButton", 300, Relive);
    }

    private void Retry()
    {
        Close("Retry");
        // Puts the path position and the offset back to the start before the menu opens. The
        // course's items are not rebuilt.
        Course.Follower.Position = 0;
        Course.Drag.Offx = 0;
        OpenMenu();
    }

    private void Relive()
    {
        Close("Relive");
        // Moves past the obstacle that killed the character. A trap at z 20 ends at 20.25 and is
        // first touched shortly before 19.75, so five units clear it for a thin character.
        Course.Follower.Position += 5;
        // Goes straight back to running, without the menu or the ready-go. Close has already
        // cleared the killer, which would otherwise end the run again in the next update.
        Course.Player.curState = Player.State.Run;
        Course.Follower.Speed = Course.Control.MoveSpeed;
    }

    /// <summary>
    /// Ends the result screen for both buttons. It must run before the state goes back to Run,
    /// because the field and the contact results it clears would block or end the next round.
    /// </summary>
    private void Close(string click)
    {
        Clicks.Add(click);
        _result!.Node.Destroy();
        _result = null;
        Course.Game.Reset();
    }

    /// <summary>
    /// Places a button with its lower left corner at x 170 and the given y. With a height of 80,
    /// the ones at 100 and 300 do not overlap and each can be hit on its own.
    /// </summary>
    private static void Button(Node group, string name, float y, Action click)
    {
        var rect = new Node(name, group).AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(200, 80);
        rect.AnchoredPosition = new Vector2(170, y);
        rect.Node.AddComponent<Image>();
        rect.Node.AddComponent<Button>().OnClick.AddListener(click);
    }
}
