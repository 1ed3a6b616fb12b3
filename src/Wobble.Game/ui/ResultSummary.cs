using System.Globalization;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Core;
using Wobble.Game.Level;
using Wobble.Game.Progress;

namespace Wobble.Game.Ui;

/// <summary>
/// What the result screen says beside the score: after a win the level's gold counting up into
/// the gold bar, ending at the gold the profile holds once the player goes on; after a failure
/// how many points the run lacked.
/// </summary>
public sealed class ResultSummary : Component
{
    private double _from;
    private double _to;
    private float _time;
    private long _shown = long.MinValue;
    private bool _counting;

    public Node? GoldBar;
    public Text? GoldNum;
    public Text? GoldGain;
    public Text? GoldCaption;
    public Text? ShortText;

    /// <summary>Seconds before the count starts, as the banner opens.</summary>
    public float Delay = 0.4f;

    /// <summary>Seconds the count takes.</summary>
    public float CountSeconds = 1f;

    /// <summary>The gold the count ends at: the profile's gold with the level's gold added.</summary>
    public double CountTarget => _to;

    /// <summary>Whether the count has reached its end.</summary>
    public bool CountDone => !_counting;

    protected override void Awake()
    {
        var user = PlayerPrefsManager.userData;
        var row = Levels.Row(user.CurRankLevel + 1, err: false);
        var won = RunState.Current?.Outcome == RunOutcome.Won;

        // The daily course pays its award once a day; a level its row's gold.
        var gain = DailyCourse.Day is { } day ? DailyCourse.AwardFor(user, day, won) : row?.gold ?? 0;
        var paid = won && (!DailyCourse.IsOn || gain > 0);
        GoldBar?.SetActive(paid);
        ShortText?.Node.SetActive(!won);
        if (paid)
        {
            // The gold is paid when the player goes on; the bar shows what it will come to.
            _from = user.Gold;
            _to = Math.Max(0d, user.Gold + gain);
            _counting = _to != _from;
            ShowGold(_from);
            if (GoldGain is { IsAlive: true } gainText)
            {
                gainText.Value = "+" + gain.ToString(CultureInfo.InvariantCulture);
            }

            ShowCaption();
        }
        else if (!won)
        {
            ShowShortfall();
        }

        Texts.Changed += ShowTexts;
    }

    protected override void OnDestroy() => Texts.Changed -= ShowTexts;

    // A language switched while the screen is open re-texts its captions.
    private void ShowTexts()
    {
        ShowCaption();
        ShowShortfall();
    }

    private void ShowCaption()
    {
        if (GoldCaption is { IsAlive: true } caption)
        {
            caption.Value = Texts.Get("result.gold_earned");
        }
    }

    private void ShowShortfall()
    {
        if (ShortText is { IsAlive: true, Node.ActiveSelf: true } shortText)
        {
            var row = Levels.Row(PlayerPrefsManager.userData.CurRankLevel + 1, err: false);
            shortText.Value = Texts.Format("result.short", Shortfall(row?.score ?? 0, RunState.Current?.Score ?? 0f));
        }
    }

    /// <summary>
    /// Points a lost run lacked, in whole points as the screen shows its score: at least 1, since a
    /// lost run's score only rounds to the target when it fell short by a hair.
    /// </summary>
    public static long Shortfall(int target, float score) => Math.Max(1L, target - WholeScore.Of(score));

    protected override void Update()
    {
        if (!_counting)
        {
            return;
        }

        var before = _time;
        _time += Time.DeltaTime;
        if (before < Delay && _time >= Delay)
        {
            AudioManager.instance?.PlaySound(SoundData.GoldCountSound);
        }

        var t = Math.Clamp((_time - Delay) / CountSeconds, 0f, 1f);
        if (t >= 1f)
        {
            _counting = false;
            ShowGold(_to);
            return;
        }

        ShowGold(_from + ((_to - _from) * (1f - ((1f - t) * (1f - t)))));
    }

    private void ShowGold(double gold)
    {
        if (GoldNum is not { IsAlive: true } num)
        {
            return;
        }

        // The end is written as the menu writes the gold; on the way only whole steps are shown.
        if (gold == _to)
        {
            num.Value = gold.ToString(CultureInfo.InvariantCulture);
            _shown = long.MaxValue;
            return;
        }

        var whole = (long)Math.Floor(gold);
        if (whole != _shown)
        {
            _shown = whole;
            num.Value = whole.ToString(CultureInfo.InvariantCulture);
        }
    }
}
