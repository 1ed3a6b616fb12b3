using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game;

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
        ReliveBotton?.SetActive(!success && CanRelive());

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
            ResetPlayer();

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

            BackToMenu();
        });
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

        ResetPlayer();
        RankControl.Instance?.LoadRank(PlayerPrefsManager.userData.CurRankLevel);
        BackToMenu();
    }

    // From the daily course back to the menu and the player's level: a win pays the day's award once.
    private static void LeaveDaily(bool won)
    {
        PlayerPrefsManager.AsOneStep(() =>
        {
            ResetPlayer();
            if (won)
            {
                DailyCourse.PayWin();
            }

            RankControl.Instance?.LoadRank(PlayerPrefsManager.userData.CurRankLevel);
            BackToMenu();
        });
    }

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
            control.Run.Outcome = RunOutcome.None;
            control.ResumeGame();
        }

        // Without its in-run view the run shows no score and the character ignores the steering.
        ViewManager.OpenView(ViewType.RankView, new ViewOpenData(RankView.ReliveOpen));
    }

    // The screen takes one exit: a second press in the same frame (a click and Enter) or before
    // the closed view is gone finds the gate shut.
    private static bool TakePress()
    {
        if (ResultView.Instance is not { canPress: true } view)
        {
            return false;
        }

        view.canPress = false;
        return true;
    }

    private static bool CanRelive() => RunState.Current?.Outcome == RunOutcome.Died && RankRoot.Instance?.player is { IsAlive: true };

    private static void ResetPlayer()
    {
        if (RankRoot.Instance?.player is { IsAlive: true } player)
        {
            player.ResetData();
            player.ResetEatParticels();
        }
    }

    private static void BackToMenu()
    {
        ViewManager.CloseView(ViewType.ResultView, bClenaUp: true, bSortView: true);
        ViewManager.OpenView(ViewType.MainView);

        // The in-run view of the run is gone; the next run is armed all the same.
        RunState.Arm();
    }
}
