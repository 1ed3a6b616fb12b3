using Wobble.Engine;

namespace Wobble.Game;

/// <summary>
/// Boots the game once per process: frame rate, single touch, the platform SDK and, when it is
/// ready, the profile, the current level, the UI canvas and the first two views. It also carries
/// the camera mode and the impulse source the run controller shakes the camera with.
/// </summary>
public class Main : Component
{
    public const string CanvasPath = "Views/MainCanvas";

    /// <summary>The start-up component that ran first, or none once it is gone.</summary>
    public static Main? instance => World.FindSingleton<Main>();

    /// <summary>The once-only guard; each world is one game, so each has its own.</summary>
    public static bool IsInit
    {
        get => World.Current.Slot<Guard>().IsInit;
        set => World.Current.Slot<Guard>().IsInit = value;
    }

    /// <summary>1 selects run camera 3; anything else camera 1.</summary>
    public int CamraType { get; } = 1;

    [NonSerializedMember]
    public CameraImpulseSource? MyInpulse;

    protected override void Start()
    {
        // Every start-up component takes its impulse source, also one that stops below.
        MyInpulse = Node.GetComponent<CameraImpulseSource>();
        if (IsInit)
        {
            return;
        }

        World.SetSingleton(this);
        IsInit = true;
        Node.DontDestroyOnLoad = true;

        // Object pools keep their master copies inactive under this node, which lives for the game.
        ObjPool.KeepRoot = Node;
        Application.TargetFrameRate = 60;
        Application.MultiTouchEnabled = false;

        // Both SDK variants call back at once, so the rest of start-up runs inside this call.
        Platform.Init(InitPlatformCb);
    }

    public void InitPlatformCb()
    {
        // The profile and the level first: the main view shows them as soon as it starts.
        PlayerPrefsManager.Init();

        if (Resources.Load<Template>(CanvasPath) is { } canvasTemplate)
        {
            var canvas = canvasTemplate.Instantiate(Node.Parent);
            canvas.DontDestroyOnLoad = true;
        }
        else
        {
            Log.Error("界面预设不存在: " + CanvasPath);
        }

        ViewManager.OpenView(ViewType.DoDragView);
        ViewManager.OpenView(ViewType.MainView);
    }

    private sealed class Guard
    {
        public bool IsInit;
    }
}
