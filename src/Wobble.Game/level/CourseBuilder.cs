using Wobble.Engine;
using Wobble.Game.Config;
using Wobble.Game.Progress;

namespace Wobble.Game.Level;

/// <summary>
/// Builds the current level's course one frame after start-up, so the menu's first frame does not
/// wait for it; then removes itself. The level is the profile's when it builds. <see cref="Pending"/>
/// says a course is on its way, so a tap that comes first can wait for it.
/// </summary>
public sealed class CourseBuilder : Component
{
    private int _madeInFrame;
    private bool _built;
    private Task? _reading;

    /// <summary>A course is still to be built in this game.</summary>
    public static bool Pending => World.FindSingleton<CourseBuilder>() is { _built: false };

    /// <summary>Builds the course of the profile's current level under <paramref name="levelRoot"/> on the next frame.</summary>
    public static void After(Node levelRoot)
    {
        var builder = levelRoot.AddComponent<CourseBuilder>();
        builder._madeInFrame = Time.FrameCount;
        builder.World.SetSingleton(builder);
    }

    /// <summary>
    /// Starts reading the course file of the profile's level on another thread, so the frame that
    /// builds it finds it read (in a window the menu's first frame is drawn meanwhile). Only a
    /// written course: a composed one is made where it is built. A file that fails is left to the
    /// build, which says so as it always has.
    /// </summary>
    public static void ReadAhead()
    {
        var level = PlayerPrefsManager.userData.CurRankLevel;
        if (World.FindSingleton<CourseBuilder>() is not { _built: false, _reading: null } builder
            || Levels.IsComposed(level + 1) || CfgManager.GetCfg<LevelCfg>(level + 1, err: false) is not { } row)
        {
            return;
        }

        var path = "RankPrefab/" + row.map;
        builder._reading = Task.Run(() =>
        {
            try
            {
                _ = Resources.Load<Template>(path);
            }
            catch (Exception ex) when (ex is ContentException or ArgumentException)
            {
                // Read again by the build, which reports it.
            }
        });
    }

    /// <summary>Builds it now if it is still to come (a run asked before the frame came).</summary>
    public static void Now()
    {
        if (World.FindSingleton<CourseBuilder>() is { _built: false } builder)
        {
            builder.Build();
        }
    }

    protected override void Update()
    {
        // Made during start-up, it is started and updated in that same frame: wait for the next.
        if (!_built && Time.FrameCount > _madeInFrame)
        {
            Build();
        }
    }

    private void Build()
    {
        // Joined, not rethrown: what the read ahead met, the build meets again and reports.
        if (_reading is { IsCompleted: false } reading)
        {
            _ = ((IAsyncResult)reading).AsyncWaitHandle.WaitOne();
        }

        _built = true;
        Destroy();
        RankControl.BuildCourse(StartLevel(PlayerPrefsManager.userData.CurRankLevel));
    }

    /// <summary>
    /// The level the game starts on: the profile's, or when its course is missing the nearest one
    /// below it (then above) that has one, said in one line; the progress stays as saved. A game
    /// without any course cannot be played: a content error.
    /// </summary>
    private static int StartLevel(int level)
    {
        if (RankControl.HasCourse(level))
        {
            return level;
        }

        var count = CfgManager.GetCfgList<LevelCfg>().Count;
        var candidates = Enumerable.Range(0, level).Reverse().Concat(Enumerable.Range(level + 1, Math.Max(0, count - level - 1)));
        foreach (var other in candidates)
        {
            if (RankControl.HasCourse(other))
            {
                var map = CfgManager.GetCfg<LevelCfg>(level + 1, err: false)?.map ?? "?";
                Application.Tell($"The course of level {level + 1} (RankPrefab/{map}) is missing: the game starts on level {other + 1} instead.");
                return other;
            }
        }

        throw new ContentException($"No level has its course under RankPrefab/: there is nothing to play (level {level + 1} was to start).");
    }
}
