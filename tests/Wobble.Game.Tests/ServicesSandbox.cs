using Wobble.Engine;

namespace Wobble.Game.Tests;

/// <summary>
/// A fresh world and fresh process-wide game state: empty job table and event table, a new
/// profile, the store in a temporary data folder and a clock that only moves by hand.
/// </summary>
public sealed class ServicesSandbox : IDisposable
{
    public const float Frame = 1f / 60f;

    public ServicesSandbox()
    {
        ResetStatics();
        DataDir = Path.Combine(Path.GetTempPath(), "wobble-data-" + Guid.NewGuid().ToString("N"));
        Prefs.Open(DataDir);
        Now = new DateTime(2026, 3, 14, 9, 30, 0);
        GameClock.Provider = () => Now;
        World = new World();
        Scheduler = new Node(World, "Scheduler").AddComponent<ScheduleHelper>();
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
        ResetStatics();
        Prefs.Open(DataDir);
        World = new World();
        Scheduler = new Node(World, "Scheduler").AddComponent<ScheduleHelper>();
    }

    public void Dispose()
    {
        ResetStatics();
        GameClock.UseSystemClock();
        if (Directory.Exists(DataDir))
        {
            Directory.Delete(DataDir, recursive: true);
        }
    }

    /// <summary>Forgets every process-wide table of the game, as a new process would start.</summary>
    internal static void ResetStatics()
    {
        Main.ResetState();
        ViewManager.ResetState();
        ScheduleHelper.Reset();
        ListenerManager.Clear();
        PlayerPrefsManager.Reset();
        RankRoot.VitalityDisplay = null;
        Application.IsAndroid = false;
        AndroidBridge.CurrentActivity = static () => null;
        Platform.commonSDK = null;
    }
}
