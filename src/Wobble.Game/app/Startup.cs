using Wobble.Engine;
using Wobble.Game.Core;
using Wobble.Game.Level;
using Wobble.Game.Progress;
using Wobble.Game.Ui;

namespace Wobble.Game.App;

/// <summary>
/// The game's start-up, in one place. The executable copies the start scene (every component's
/// creation call registers its singleton) and the engine gives <see cref="Main"/> its first frame,
/// which runs, in this order:
/// <list type="number">
/// <item><see cref="Begin"/>: the impulse source, the once-only guard, frame rate and single touch;</item>
/// <item>the platform SDK (<see cref="Platform.Init"/>), which calls back at once, inside that call;</item>
/// <item><see cref="AfterPlatform"/>: the profile with vitality and the current level, the canvas,
/// then the steering surface and the main menu (the menu shows the profile as it starts).</item>
/// </list>
/// </summary>
public static class Startup
{
    /// <summary>Main's first frame; a second start-up component only takes its impulse source.</summary>
    public static void Begin(Main main)
    {
        main.MyInpulse = main.Node.GetComponent<CameraImpulseSource>();
        if (Main.IsInit)
        {
            return;
        }

        main.World.SetSingleton(main);
        Main.IsInit = true;
        main.Node.DontDestroyOnLoad = true;

        // Object pools keep their master copies inactive under this node, which lives for the game.
        ObjPool.KeepRoot = main.Node;
        Application.TargetFrameRate = 60;
        Application.MultiTouchEnabled = false;

        Platform.Init(main.InitPlatformCb);
    }

    /// <summary>The menu comes first: the course of the profile's level is built on the next frame, before a run can start.</summary>
    public static void BuildFirstCourse()
    {
        if (RankRoot.Instance is { } levelRoot)
        {
            CourseBuilder.After(levelRoot.Node);
        }
        else if (RankControl.Instance is { } control)
        {
            control.LoadRank(PlayerPrefsManager.userData.CurRankLevel);
        }
        else
        {
            Log.Error("There is no run controller: the current level is not loaded.");
        }
    }

    /// <summary>The platform is ready: profile, canvas, views.</summary>
    public static void AfterPlatform(Main main)
    {
        // Before the profile is touched: without these the game shows nothing to play.
        RequireViews();

        // The profile and the level first: the main view shows them as soon as it starts.
        PlayerPrefsManager.Init();
        TimeMarks.Mark("profile");
        BuildFirstCourse();

        // The course is built on the next frame, from the level this puts in the profile.
        LevelProgress.StartAt(SceneArguments.GetInt(LevelProgress.StartArgument));
        CourseBuilder.ReadAhead();

        if (Resources.Load<Template>(Main.CanvasPath) is { } canvasTemplate)
        {
            var canvas = canvasTemplate.Instantiate(main.Node.Parent);
            canvas.DontDestroyOnLoad = true;
        }
        else
        {
            Log.Error("界面预设不存在: " + Main.CanvasPath);
        }

        TimeMarks.Mark("canvas");
        ViewManager.OpenView(ViewType.DoDragView);
        ViewManager.OpenView(ViewType.MainView);
        TimeMarks.Mark("menu views");
    }

    /// <summary>
    /// Reads the canvas and the menu's views, with their pictures, into the resource cache. One
    /// that fails is left to the frame that copies it, which says so as it always has.
    /// </summary>
    public static void ReadAhead()
    {
        foreach (var path in (ReadOnlySpan<string>)[Main.CanvasPath, ViewManager.GetPrefabPathByGViewType(ViewType.DoDragView), ViewManager.GetPrefabPathByGViewType(ViewType.MainView)])
        {
            try
            {
                Resources.Load<Template>(path)?.LoadResources();
            }
            catch (Exception ex) when (ex is ContentException or ArgumentException)
            {
                // Said once, by the copy.
            }
        }

        AudioManager.instance?.ReadAheadClips();
    }

    /// <summary>The canvas and every view's template: the game cannot be played without any of them.</summary>
    /// <exception cref="ContentException">One is missing.</exception>
    public static void RequireViews()
    {
        var paths = Enum.GetValues<ViewType>().Select(ViewManager.GetPrefabPathByGViewType).Prepend(Main.CanvasPath);
        foreach (var path in paths)
        {
            if (!Resources.Exists<Template>(path))
            {
                throw new ContentException($"{path}.json is missing: the game cannot start without it.");
            }
        }
    }
}
