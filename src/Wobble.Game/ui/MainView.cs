using System.Globalization;
using System.Numerics;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Core;
using Wobble.Game.Level;
using Wobble.Game.Progress;

namespace Wobble.Game.Ui;

/// <summary>
/// The main menu between runs: gold, the vitality bar, the strip of levels (<see cref="LevelStrip"/>)
/// and the sound toggle. A touch on the steering surface reaches <see cref="OnGo"/>, which
/// spends a point of vitality, starts the ready-go and, a second later, swaps in the in-run view.
/// </summary>
public class MainView : BaseView, IVitalityDisplay
{
    /// <summary>The toast of a start without vitality, in the current language.</summary>
    public static string NoVitalityToast => Texts.Get("menu.no_vitality");

    private const float SlideDistance = 400f;

    // 0: no tap waits; 1: a tap waits for the course; 2: built, its start-up runs this frame.
    private int _goWaiting;

    private Tween[] _shakes = [];
    private Vector3[] _shakeHomes = [];

    public static MainView? Instance => World.FindSingleton<MainView>();

    /// <summary>The sound toggle; its children 1 and 2 show while sound is off.</summary>
    public Node? SoundImage;

    /// <summary>The small button that switches the language.</summary>
    public Node? LanguageButton;

    /// <summary>The small button that opens the settings panel.</summary>
    public Node? SettingsButton;

    public Text? ScoreText;
    public Text? ThickText;

    /// <summary>The vitality bar; its descendant "Num" shows points/maximum.</summary>
    public Node? TiliBar;

    /// <summary>The gold bar; its descendant "Num" shows the gold.</summary>
    public Node? GoldBar;

    /// <summary>Five level icons, each with a lock (0), the highlight (1), the number (2) and the best score.</summary>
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
        Vitality.Display = this;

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
        if (Vitality.Display == this)
        {
            Vitality.Display = null;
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
        var user = PlayerPrefsManager.userData;
        if (RankBar?.GetComponent<LevelStrip>() is { } strip)
        {
            strip.PlaceAt(user.CurRankLevel);
        }
        else
        {
            RankIndex = new int[LevelStrip.Slots];
            var last = RankRoot.Instance?.MaxRankLevel ?? 0;
            var first = LevelStrip.FirstFor(user.CurRankLevel, LevelStrip.LastShown(user.UnlockRankLevel, last), last);
            for (var i = 0; i < RankIndex.Length; i++)
            {
                RankIndex[i] = first + i;
            }
        }

        ShowRankMarks(pop: true);
    }

    /// <summary>
    /// Numbers, locks, best scores and the highlight of the current level on the strip as it
    /// stands; <paramref name="pop"/> springs the highlight in, as when a level is chosen.
    /// </summary>
    public void ShowRankMarks(bool pop)
    {
        var user = PlayerPrefsManager.userData;
        for (var i = 0; i < RankIndex.Length; i++)
        {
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

            var current = RankIndex[i] == user.CurRankLevel;
            if (current && (pop || !highlight.ActiveSelf))
            {
                highlight.SetActive(true);
                highlight.LocalScale = Vector3.Zero;
                highlight.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
                number.TweenScale(1.2f, 0.3f).SetEase(Ease.OutBack);
            }
            else if (!current)
            {
                number.LocalScale = Vector3.One;
                highlight.SetActive(false);
            }

            lockMark.SetActive(user.UnlockRankLevel < RankIndex[i]);
        }

        RankBar?.GetComponent<LevelStrip>()?.ShowBest();
    }

    public void UIIn()
    {
        SlideIn(SoundImage, 1f);
        SlideIn(LanguageButton, 1.1f);
        SlideIn(SettingsButton, 1.15f);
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
        SlideOut(LanguageButton, top);
        SlideOut(SettingsButton, top);
        SlideOut(TiliBar, top);
        SlideOut(GoldBar, top);
        if (RankBar is { IsAlive: true } bar)
        {
            bar.TweenScaleX(0f, 0.5f).SetEase(Ease.InBack);
        }

        StartHint?.TweenScale(0f, 0.4f).SetEase(Ease.InBack);
        Invoke(ChangeUIView, 1f);
    }

    /// <summary>Starts a run: checks the run state and vitality, spends a point, starts the ready-go.</summary>
    public void OnGo()
    {
        // A tap before the course is up waits for it: the run starts the frame after it was built,
        // once the course's own start-up has run.
        if (CourseBuilder.Pending)
        {
            _goWaiting = 1;
            CourseBuilder.Now();
            return;
        }

        // A start already waits for its course (the daily one's).
        if (_goWaiting != 0 || RankControl.Instance is not { Run.Phase: RunPhase.Menu } control)
        {
            return;
        }

        if (PlayerPrefsManager.userData.vitality <= 0)
        {
            ToastManager.ShowToast(NoVitalityToast);
            return;
        }

        PlayerPrefsManager.AsOneStep(() =>
        {
            PlayerPrefsManager.AddVitality(-1);
            control.ShowReadyGo();
            UIOut();
        });
    }

    /// <summary>
    /// The daily course's button: builds today's course in place of the level's, then starts it as
    /// a tap starts a run, once the course's own start-up has run (a point of vitality, the ready-go).
    /// </summary>
    public void OnDaily()
    {
        if (_goWaiting != 0 || CourseBuilder.Pending || RankControl.Instance is not { Run.Phase: RunPhase.Menu })
        {
            return;
        }

        if (PlayerPrefsManager.userData.vitality <= 0)
        {
            ToastManager.ShowToast(NoVitalityToast);
            return;
        }

        if (!DailyCourse.Begin())
        {
            ToastManager.ShowToast(Texts.Get("menu.daily_unavailable"));
            return;
        }

        _goWaiting = 1;
    }

    /// <summary>Turns music and sounds on or off; the profile carries the choice with its next save.</summary>
    public void OnSound()
    {
        // The same switch start-up applies: the kept volumes stay as the pause panel set them.
        PlayerPrefsManager.SetMuteAudio(!PlayerPrefsManager.userData.isMuteAudio);
        SoundIsOpen = !PlayerPrefsManager.userData.isMuteAudio;
        ShowSoundMarks();
    }

    /// <summary>Switches the language; every open view shows its texts again at once.</summary>
    public void OnLanguage() => Texts.Toggle();

    /// <summary>Opens the settings panel over the menu, while no run is starting.</summary>
    public void OnSettings()
    {
        if (!IsStarting && !SettingsView.IsOpen)
        {
            ViewManager.OpenView(ViewType.SettingsView);
        }
    }

    /// <summary>A tap or key has started a run that has not begun yet.</summary>
    public static bool IsStarting => RunState.Current?.Phase == RunPhase.Starting;

    /// <summary>A tap on level icon <paramref name="index"/> of the strip: chooses its level (<see cref="ChooseLevel"/>).</summary>
    public void OnSelectRank(int index)
    {
        if (index >= 0 && index < RankIndex.Length)
        {
            ChooseLevel(RankIndex[index]);
        }
    }

    /// <summary>
    /// Chooses <paramref name="level"/> on the strip: an unlocked level becomes the current one
    /// (loaded under the menu, kept in the profile) and glides to the middle; a locked one shakes
    /// and says so, and the strip goes back to the current level.
    /// </summary>
    public void ChooseLevel(int level)
    {
        if (RankControl.Instance is not { Run.Phase: RunPhase.Menu } control)
        {
            return;
        }

        var user = PlayerPrefsManager.userData;
        var strip = RankBar?.GetComponent<LevelStrip>();
        if (level > user.UnlockRankLevel)
        {
            AudioManager.instance?.PlaySound(SoundData.RankLockedSound);
            ToastManager.ShowToast(Texts.Get("menu.rank_locked"));
            // Dragged onto it, the strip glides back; tapped where it stands, the icon shakes.
            var index = Array.IndexOf(RankIndex, level);
            if (strip?.GlideTo(user.CurRankLevel) != true && index >= 0)
            {
                Shake(index);
            }

            return;
        }

        AudioManager.instance?.PlaySound(SoundData.RankSelectSound);
        if (level != user.CurRankLevel)
        {
            control.LoadRank(level);
            PlayerPrefsManager.Save();
        }

        ShowRankMarks(pop: true);
        strip?.GlideTo(level);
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
            score.Value = Texts.Format("menu.test_score", Score);
        }

        if (ThickText is { IsAlive: true } thick && RankRoot.Instance?.player is { IsAlive: true } player)
        {
            var size = (player.CurThickening + 1f - player.InitThickening) * 100f;
            thick.Value = Texts.Format("menu.test_thickness", size);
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

    private void Shake(int index)
    {
        if (RankBar is not { IsAlive: true } bar || index >= bar.ChildCount)
        {
            return;
        }

        // A second tap mid-shake starts again from the icon's place, not from where the shake had it.
        if (_shakes.Length != bar.ChildCount)
        {
            _shakes = new Tween[bar.ChildCount];
            _shakeHomes = new Vector3[bar.ChildCount];
        }

        var icon = bar.GetChild(index);
        if (_shakes[index].IsActive)
        {
            _shakes[index].Kill();
            icon.LocalPosition = _shakeHomes[index];
        }

        _shakeHomes[index] = icon.LocalPosition;
        _shakes[index] = icon.TweenPunchPosition(new Vector3(18f, 0f, 0f), 0.4f, 8, 1f);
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
