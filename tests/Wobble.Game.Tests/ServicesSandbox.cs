using Wobble.Engine;
using Wobble.Game.Core;
using Wobble.Game.Level;
using Wobble.Game.Progress;

namespace Wobble.Game.Tests;

/// <summary>
/// A fresh game: a new world, hence an empty job table and event table and a new profile, with
/// the store in a temporary data folder and a clock that only moves by hand.
/// </summary>
public sealed class ServicesSandbox : IDisposable
{
    public const float Frame = 1f / 60f;

    public ServicesSandbox()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "wobble-data-" + Guid.NewGuid().ToString("N"));
        Now = new DateTime(2026, 3, 14, 9, 30, 0);
        (World, Scheduler) = NewGame();
    }

    public World World { get; private set; }

    public ScheduleHelper Scheduler { get; private set; }

    public string DataDir { get; }

    /// <summary>The local time the game sees.</summary>
    public DateTime Now { get; set; }

    /// <summary>The level root and run controller the profile start-up expects in the scene.</summary>
    public RankRoot AddLevelRoot()
    {
        var root = new Node(World, "RankRoot");
        var rankRoot = root.AddComponent<RankRoot>();
        new Node("Course", root).AddComponent<RankControl>();
        return rankRoot;
    }

    public void Step(int frames = 1, float seconds = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(seconds);
        }
    }

    /// <summary>The profile as it stands in the store file on disk, read by a new store.</summary>
    public UserData? StoredProfile()
    {
        var text = new KeyValueStore(DataDir).GetString(PlayerPrefsManager.userDataKey);
        return text.Length == 0 ? null : UserData.FromJson(text);
    }

    /// <summary>A restart of the process on the same data folder.</summary>
    public void Restart()
    {
        (World, Scheduler) = NewGame();
    }

    public void Dispose()
    {
        if (Directory.Exists(DataDir))
        {
            Directory.Delete(DataDir, recursive: true);
        }
    }

    private (World, ScheduleHelper) NewGame()
    {
        var world = new World();
        Prefs.Open(DataDir);
        GameClock.Provider = () => Now;

        // A Chinese system, whatever this machine's: the tests read the Chinese texts.
        SystemLocale.UiLanguage = "zh_CN.UTF-8";
        return (world, new Node(world, "Scheduler").AddComponent<ScheduleHelper>());
    }
}
