using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.App;
using Wobble.Game.Core;
using Wobble.Game.Level;
using Wobble.Game.Progress;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests;

/// <summary>
/// A fresh game in a fresh world: the store in a temporary data folder,
/// a clock moved by hand, and input through the world's pointer like a mouse. Either the real scene
/// is booted (<see cref="Boot"/>) or a small one for the screens is built (<see cref="Screens"/>):
/// the shipped canvas and view templates over a level root with a stand-in character and course.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>The system locale the games start on unless a test names another.</summary>
    public const string ChineseSystem = "zh_CN.UTF-8";

    private GameWorld(string? dataDir = null, string locale = ChineseSystem)
    {
        // A new world is a new game: fresh tables, profile, views and jobs.
        World = new World { ScreenWidth = 540, ScreenHeight = 960 };
        DataDir = dataDir ?? NewDataDir();
        Prefs.Open(DataDir);
        GameClock.Provider = () => Now;

        // A Chinese system unless a test says otherwise, whatever this machine's: most tests read the Chinese texts.
        SystemLocale.UiLanguage = locale;
    }

    public World World { get; }

    /// <summary>A fresh, not yet created data folder, for a test that writes a profile before booting.</summary>
    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "wobble-game-" + Guid.NewGuid().ToString("N"));

    public string DataDir { get; }

    public DateTime Now { get; set; } = new(2026, 3, 14, 9, 30, 0);

    public Player? Player => RankRoot.Instance?.player;

    public RankControl Control => RankControl.Instance!;

    public MainView? Menu => MainView.Instance;

    /// <summary>The real scene of the game, as the executable starts it.</summary>
    public static GameWorld Boot(string? dataDir = null, string locale = ChineseSystem)
    {
        var game = new GameWorld(dataDir, locale);
        Resources.Load<Template>("Scenes/Main")!.Instantiate();
        return game;
    }

    /// <summary>The canvas, the steering surface and the main menu over a stand-in level, profile loaded.</summary>
    public static GameWorld Screens(Action<UserData>? profile = null)
    {
        var game = new GameWorld();
        new Node("Scheduler").AddComponent<ScheduleHelper>();
        new Node("Audio").AddComponent<AudioManager>();
        var root = new Node("RankRoot");
        var rankRoot = root.AddComponent<RankRoot>();
        // Beside the level root, as in the game's scene: a level load removes what is under it.
        var player = new Node("StandInCharacter");
        rankRoot.player = player.AddComponent<Player>();
        var course = new Node("StandInCourse", root);
        var control = course.AddComponent<RankControl>();
        var path = new Node("Path", course).AddComponent<SplinePath>();
        path.Points = [Vector3.Zero, new Vector3(0, 0, 100)];
        control.AutoMoveSp = new Node("Follower", course).AddComponent<PathFollower>();
        control.AutoMoveSp.Path = path;

        // As start-up leaves it a frame later: the profile loaded and the course built, then canvas, steering surface, menu.
        PlayerPrefsManager.Init();
        Startup.BuildFirstCourse();
        CourseBuilder.Now();
        profile?.Invoke(PlayerPrefsManager.userData);
        Resources.Load<Template>(Main.CanvasPath)!.Instantiate();
        ViewManager.OpenView(ViewType.DoDragView);
        ViewManager.OpenView(ViewType.MainView);
        game.Step();
        return game;
    }

    /// <summary>Sets the run's score, as the character's contacts would have left it.</summary>
    public void SetScore(float score) => Control.Score = score;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(Frame);
        }
    }

    /// <summary>Steps whole frames until <paramref name="seconds"/> have passed.</summary>
    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>A press of one frame and a release on the next, at a screen point (pixels, y up).</summary>
    public void TapAt(Vector2 screen)
    {
        World.Input.SetPointer(screen, down: true);
        Step();
        World.Input.SetPointer(screen, down: false);
        Step();
    }

    /// <summary>A press on the steering surface, held for one frame and not released.</summary>
    public void Press()
    {
        World.Input.SetPointer(new Vector2(270, 380), down: true);
        Step();
    }

    /// <summary>
    /// A drag on the steering surface as a finger makes it: press, move by <paramref name="by"/>
    /// pixels over three frames, hold there for <paramref name="hold"/> seconds, release.
    /// </summary>
    public void Drag(Vector2 by, float hold)
    {
        var from = new Vector2(270, 300);
        World.Input.SetPointer(from, down: true);
        Step();
        for (var i = 1; i <= 3; i++)
        {
            World.Input.SetPointer(from + (by * i / 3f), down: true);
            Step();
        }

        Seconds(hold);
        World.Input.SetPointer(from + by, down: false);
        Step();
    }

    /// <summary>
    /// Steers a run of map_1 along its growing line, through input: the centre lane up to the
    /// fruit at 58, then 2 units left for the fruit at 72 and 87, which brings full thickness.
    /// </summary>
    public void SteerMap1GrowingLine()
    {
        var player = Player!;
        if (!StepUntil(() => player.Node.Position.Z > 60f, 10f))
        {
            throw new InvalidOperationException($"the run did not get to 60 units ({player.curState})");
        }

        Drag(new Vector2(-210, 0), 0.25f);
    }

    /// <summary>From the menu: a tap starts level 1, played along its growing line to the doors; throws when no victory comes.</summary>
    public Player WinMap1()
    {
        TapScreen();
        Seconds(1.8f);
        var player = Player!;

        // The growing line to full thickness, the reveal, the award blocks, a door.
        SteerMap1GrowingLine();
        if (!StepUntil(() => player.curState == Wobble.Game.Level.Player.State.Victory, 40f))
        {
            throw new InvalidOperationException($"no victory; the run stopped in {player.curState}");
        }

        return player;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, for at most <paramref name="seconds"/>.</summary>
    public bool StepUntil(Func<bool> done, float seconds)
    {
        for (var i = 0; i < (int)(seconds / Frame); i++)
        {
            if (done())
            {
                return true;
            }

            Step();
        }

        return done();
    }

    /// <summary>A key pressed for one frame and released on the next.</summary>
    public void Key(Key key)
    {
        World.Input.SetKey(key, true);
        Step();
        World.Input.SetKey(key, false);
        Step();
    }

    /// <summary>A tap on the middle of a UI node as it stands on screen.</summary>
    public void Tap(Node node) => TapAt(node.GetComponent<RectTransform>()!.WorldRect.Center);

    /// <summary>A tap on the steering surface away from every control.</summary>
    public void TapScreen() => TapAt(new Vector2(270, 380));

    /// <summary>The node at a path below a view's root.</summary>
    public static Node Find(BaseView view, string path) => view.Node.Find(path) ?? throw new InvalidOperationException($"{view.Node.Name} has no '{path}'");

    public static T? View<T>(ViewType type)
        where T : BaseView => ViewManager.viewDictionary.TryGetValue(type, out var v) && v.IsAlive ? v as T : null;

    /// <summary>The profile as stored on disk, read by a new store.</summary>
    public UserData? StoredProfile()
    {
        var text = new KeyValueStore(DataDir).GetString(PlayerPrefsManager.userDataKey);
        return text.Length == 0 ? null : UserData.FromJson(text);
    }

    public void Dispose()
    {
        GameClock.UseSystemClock();
        if (Directory.Exists(DataDir))
        {
            Directory.Delete(DataDir, recursive: true);
        }
    }
}
