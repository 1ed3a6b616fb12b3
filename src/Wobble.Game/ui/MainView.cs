using System.Globalization;
using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game;

/// <summary>
/// The main menu between runs: gold, the vitality bar, a strip of five levels around the current
/// one and the sound toggle. A touch on the steering surface reaches <see cref="OnGo"/>, which
/// spends a point of vitality, starts the ready-go and, a second later, swaps in the in-run view.
/// </summary>
public partial class MainView : BaseView, IVitalityDisplay
{
    public const string NoVitalityToast = "体力不足，请等待恢复";

    private const float SlideDistance = 400f;

    // A start is under way: the run has not begun yet, so the run flags cannot tell.
    private bool _starting;
    // 0: no tap waits; 1: a tap waits for the course; 2: built, its start-up runs this frame.
    private int _goWaiting;

    public static MainView? Instance => World.FindSingleton<MainView>();

    /// <summary>The sound toggle; its children 1 and 2 show while sound is off.</summary>
    public Node? SoundImage;

    public Text? ScoreText;
    public Text? ThickText;

    /// <summary>The vitality bar; its descendant "Num" shows points/maximum.</summary>
    public Node? TiliBar;

    /// <summary>The gold bar; its descendant "Num" shows the gold.</summary>
    public Node? GoldBar;

    /// <summary>Five level icons, each with a lock (0), the highlight (1) and the number (2).</summary>
    public Node? RankBar;

    public Text? tiliTime;

    public RectTransform? TiliLine;

    /// <summary>The title and the "tap to start" hint, shrunk away when a run starts.</summary>
    public Node? StartHint;

    [NonSerializedMember]
    public int[] RankIndex = [];

    [NonSerializedMember]
    public bool SoundIsOpen = true;

    protected override void Awake()
    {
        World.SetSingleton(this);
        RankRoot.VitalityDisplay = this;

        // The toggle shows the player's setting, not a fresh "on" in every new menu.
        SoundIsOpen = !PlayerPrefsManager.userData.isMuteAudio;
        ShowSoundMarks();
    }

    protected override void Update()
    {
        if (_goWaiting == 0 || CourseBuilder.Pending)
        {
            return;
        }

        if (++_goWaiting > 2)
        {
            _goWaiting = 0;
            OnGo();
        }
    }

    protected override void Start()
    {
        SetGoldText();
        ChangeRankIcon();
        UIIn();

        // The tick refreshes every half second; show the stock now rather than the template's.
        RankRoot.Instance?.UpdataGetVitality();
    }

    protected override void OnDestroy()
    {
        if (RankRoot.VitalityDisplay == this)
        {
            RankRoot.VitalityDisplay = null;
        }
    }

    public void SetGoldText()
    {
        if (NumLabel(GoldBar) is { } label)
        {
            label.Value = PlayerPrefsManager.userData.Gold.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Fills the strip so the current level sits in the middle where it can.</summary>
    public void ChangeRankIcon()
    {
        RankIndex = new int[5];
        var user = PlayerPrefsManager.userData;
        var max = RankRoot.Instance?.MaxRankLevel ?? 0;
        var first = Math.Max(0, Math.Min(max - 4, Math.Max(0, user.CurRankLevel - 2)));
        for (var i = 0; i < RankIndex.Length; i++)
        {
            RankIndex[i] = first + i;
            if (RankBar is not { IsAlive: true } bar || i >= bar.ChildCount)
            {
                continue;
            }

            var icon = bar.GetChild(i);
            if (icon.ChildCount < 3)
            {
                Log.Warning($"Level icon {i} of the main view lacks its lock, highlight or number.");
                continue;
            }

            var lockMark = icon.GetChild(0);
            var highlight = icon.GetChild(1);
            var number = icon.GetChild(2);
            if (number.GetComponent<Text>() is { } text)
            {
                text.Value = (RankIndex[i] + 1).ToString(CultureInfo.InvariantCulture);
            }

            if (RankIndex[i] == user.CurRankLevel)
            {
                highlight.SetActive(true);
                highlight.LocalScale = Vector3.Zero;
                highlight.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
                number.TweenScale(1.2f, 0.3f).SetEase(Ease.OutBack);
            }
            else
            {
                number.LocalScale = Vector3.One;
                highlight.SetActive(false);
            }

            lockMark.SetActive(user.UnlockRankLevel < RankIndex[i]);
        }
    }

    public void UIIn()
    {
        SlideIn(SoundImage, 1f);
        SlideIn(TiliBar, 1.2f);
        SlideIn(GoldBar, 1.4f);
        if (RankBar is { IsAlive: true } bar)
        {
            bar.LocalScale = new Vector3(0f, 1f, 1f);
            bar.TweenScaleX(1f, 0.8f).SetEase(Ease.OutBack);
        }
    }

    public void UIOut()
    {
        var top = World.ScreenHeight + SlideDistance;
        SlideOut(SoundImage, top);
        SlideOut(TiliBar, top);
        SlideOut(GoldBar, top);
        if (RankBar is { IsAlive: true } bar)
        {
            bar.TweenScaleX(0f, 0.5f).SetEase(Ease.InBack);
        }

        StartHint?.TweenScale(0f, 0.4f).SetEase(Ease.InBack);
        Invoke(nameof(ChangeUIView), 1f);
    }

    /// <summary>Starts a run: checks the run state and vitality, spends a point, starts the ready-go.</summary>
    public void OnGo()
    {
        // A tap before the course is up waits for it: the run starts the frame after it was built,
        // once the course's own start-up has run.
        if (!_starting && CourseBuilder.Pending)
        {
            _goWaiting = 1;
            CourseBuilder.Now();
            return;
        }

        if (_starting || RankControl.Instance is not { } control || control.GamePause || control.GameOpen)
        {
            return;
        }

        if (PlayerPrefsManager.userData.vitality <= 0)
        {
            ToastManager.ShowToast(NoVitalityToast);
            return;
        }

        _starting = true;
        PlayerPrefsManager.AddVitality(-1);
        control.ShowReadyGo();
        UIOut();
    }

    /// <summary>Turns music and sounds on or off and keeps the choice in the profile.</summary>
    public void OnSound()
    {
        SoundIsOpen = !SoundIsOpen;
        var volume = SoundIsOpen ? 1f : 0f;
        if (AudioManager.instance is { } audio)
        {
            audio.ChangeMusicVolume(volume);
            audio.ChangeSoundVolume(volume);
        }

        PlayerPrefsManager.userData.isMuteAudio = !SoundIsOpen;
        PlayerPrefsManager.Save();
        ShowSoundMarks();
    }

    public void OnSelectRank(int index)
    {
    }

    public void ChangeUIView()
    {
        ViewManager.CloseView(ViewType.MainView, bClenaUp: true, bSortView: true);
        ViewManager.OpenView(ViewType.RankView);
    }

    public void SetScoreText(float Score)
    {
        if (ScoreText is { IsAlive: true } score)
        {
            score.Value = string.Format(CultureInfo.InvariantCulture, "(测试)当前分数:{0}", Score);
        }

        if (ThickText is { IsAlive: true } thick && RankRoot.Instance?.player is { IsAlive: true } player)
        {
            var size = (player.CurThickening + 1f - player.InitThickening) * 100f;
            thick.Value = string.Format(CultureInfo.InvariantCulture, "当前体积大小:{0}", size);
        }
    }

    public void ShowVitality(string countdown, string points, float barWidth)
    {
        if (tiliTime is { IsAlive: true } time)
        {
            time.Value = countdown;
        }

        if (NumLabel(TiliBar) is { } label)
        {
            label.Value = points;
        }

        if (TiliLine is { IsAlive: true } line)
        {
            line.SizeDelta = new Vector2(barWidth, line.SizeDelta.Y);
        }
    }

    private static Text? NumLabel(Node? bar) =>
        bar is { IsAlive: true } b ? b.GetChildByName("Num")?.GetComponent<Text>() : null;

    private static void SlideIn(Node? node, float duration)
    {
        if (node is not { IsAlive: true })
        {
            return;
        }

        UiLayout.Settle(node);
        var y = node.Position.Y;
        node.Position += node.Up * SlideDistance;
        node.TweenMoveY(y, duration).SetEase(Ease.OutBack);
    }

    private static void SlideOut(Node? node, float top) =>
        node?.TweenMoveY(top, 0.8f).SetEase(Ease.OutBack);

    private void ShowSoundMarks()
    {
        if (SoundImage is not { IsAlive: true } toggle)
        {
            return;
        }

        for (var i = 1; i <= 2 && i < toggle.ChildCount; i++)
        {
            toggle.GetChild(i).SetActive(!SoundIsOpen);
        }
    }
}
