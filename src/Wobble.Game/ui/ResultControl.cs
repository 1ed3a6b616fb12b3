using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Level;
using Wobble.Game.Progress;

namespace Wobble.Game.Ui;

/// <summary>
/// The result screen's outcome and exits: success shows the light, the success banner and next
/// level; failure the failure banner with retry, and relive when the run ended in a death.
/// </summary>
public class ResultControl : Component
{
    public static ResultControl? Instance => World.FindSingleton<ResultControl>();

    public Image? LightImage;
    public Image? TopBarLeft;
    public Image? TopBarRight;
    public Image? TopBarChar;
    public Node? SucessBotton;
    public Node? FailBotton;

    /// <summary>The relive button inside the failure group, shown only after a death.</summary>
    public Node? ReliveBotton;

    /// <summary>The retry button inside the failure group.</summary>
    public Node? RetryBotton;

    // How far left of the middle Try again stands while Relive shows beside it.
    private const float RetryBesideRelive = 225f;

    /// <summary>0 not decided, 1 success, 2 failure.</summary>
    [NonSerializedMember]
    public int state;

    protected override void Awake()
    {
        World.SetSingleton(this);
        state = RunState.Current?.Outcome == RunOutcome.Won ? 1 : 2;
        ChangeBotton();
        Texts.Changed += ChangeBotton;
    }

    protected override void OnDestroy() => Texts.Changed -= ChangeBotton;

    /// <summary>The caption picture's name in the current language: the Chinese one, or the English one beside it.</summary>
    public static string CaptionPicture(string name) => Texts.Current == Language.Chinese ? name : name + "_en";

    /// <summary>Applies <see cref="state"/> to the light, the banner and the button groups.</summary>
    public void ChangeBotton()
    {
        if (state is not (0 or 1 or 2))
        {
            return;
        }

        var success = state == 1;
        var folder = ViewManager.GetViewTexturesPath(ViewType.ResultView);
        LightImage?.Node.SetActive(success);
        var background = folder + (success ? "di_chenggong" : "di_shibai");
        TopBarLeft?.SetImage(background, true);
        TopBarRight?.SetImage(background, true);
        TopBarChar?.SetImage(folder + CaptionPicture(success ? "zi_gxtg" : "zi_tgsb"), true);
        SucessBotton?.SetActive(success);
        FailBotton?.SetActive(!success);

        // A run that reached the score doors is over: continuing it past the doors would never end.
        var relive = !success && CanRelive();
        ReliveBotton?.SetActive(relive);

        // Alone, Try again stands in the middle; beside Relive it keeps the left half.
        if (RetryBotton?.GetComponent<RectTransform>() is { } retry)
        {
            retry.AnchoredPosition = new System.Numerics.Vector2(relive ? -RetryBesideRelive : 0f, retry.AnchoredPosition.Y);
        }

        // The daily course leads back to the menu either way.
        if (DailyCourse.IsOn)
        {
            foreach (var group in (ReadOnlySpan<Node?>)[SucessBotton, FailBotton])
            {
                if (group?.Find(group == SucessBotton ? "Next/Label" : "Retry/Label")?.GetComponent<LanguageText>() is { } label)
                {
                    label.Key = "pause.menu";
                    label.Refresh();
                }
            }
        }
    }

    /// <summary>Next level: load it, then unlock it and award the level's gold, and go back to the menu.</summary>
    public void ToNextRank()
    {
        if (!TakePress())
        {
            return;
        }

        if (DailyCourse.IsOn)
        {
            LeaveDaily(won: true);
            return;
        }

        PlayerPrefsManager.AsOneStep(() =>
        {
            var user = PlayerPrefsManager.userData;
            var won = user.CurRankLevel;
            var last = Levels.LastIndex;

            RunExit.ToMenu(ViewType.ResultView, () =>
            {
                // The award follows the load: a level that does not load pays nothing and unlocks nothing.
                if (RankControl.Instance?.LoadRank(Math.Min(last, won + 1)) == true)
                {
                    user.UnlockRankLevel = LevelProgress.UnlockAfterWin(user.UnlockRankLevel, won, last);
                    if (Levels.Row(won + 1) is { } level)
                    {
                        PlayerPrefsManager.AddGold(level.gold);
                    }
                }
                else
                {
                    // Its course is missing: the level just played comes back fresh instead.
                    RankControl.Instance?.LoadRank(won);
                }
            });
        });
    }

    /// <summary>Back to the menu by the screen's first exit: next level (paid) after a win, else retry.</summary>
    public void Leave()
    {
        if (state == 1)
        {
            ToNextRank();
        }
        else
        {
            Retry();
        }
    }

    /// <summary>Replays the current level from the menu; awards nothing. After the daily course, back to the menu.</summary>
    public void Retry()
    {
        if (!TakePress())
        {
            return;
        }

        if (DailyCourse.IsOn)
        {
            LeaveDaily(won: false);
            return;
        }

        RunExit.ToMenu(ViewType.ResultView, () => RankControl.Instance?.LoadRank(PlayerPrefsManager.userData.CurRankLevel));
    }

    // From the daily course back to the menu and the player's level: a win pays the day's award once.
    private static void LeaveDaily(bool won) =>
        PlayerPrefsManager.AsOneStep(() => RunExit.ToMenu(ViewType.ResultView, () =>
        {
            if (won)
            {
                DailyCourse.PayWin();
            }

            RankControl.Instance?.LoadRank(PlayerPrefsManager.userData.CurRankLevel);
        }));

    /// <summary>Continues a run that ended in a death, 5 units further on, with its in-run view.</summary>
    public void Relive()
    {
        if (!CanRelive() || !TakePress())
        {
            return;
        }

        ViewManager.CloseView(ViewType.ResultView, bClenaUp: true, bSortView: true);
        if (RankControl.Instance is { } control)
        {
            if (control.AutoMoveSp is { IsAlive: true } follower)
            {
                follower.Position += 5f;
            }

            RankRoot.Instance?.player?.DoMoveTo();

            // Result → Running: the same run goes on.
            control.ResumeGame();
        }

        // Without its in-run view the run shows no score and the character ignores the steering.
        ViewManager.OpenView(ViewType.RankView, new ViewOpenData(RankView.ReliveOpen));
    }

    // The screen takes one exit, once its entrance is over: the exit leaves the Result phase (or
    // the course's new run starts at the menu), so a second press in the same frame (a click and
    // Enter) or before the closed view is gone finds no result to act on.
    private static bool TakePress() => ResultView.Instance is { canPress: true } && RunState.Current is { Phase: RunPhase.Result };

    private static bool CanRelive() => RunState.Current?.Outcome == RunOutcome.Died && RankRoot.Instance?.player is { IsAlive: true };
}
