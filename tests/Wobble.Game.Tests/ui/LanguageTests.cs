/*
 * Boots the game over a data directory, lets frames pass, and reads what the labels show and what
 * the stored profile holds. The language shown (Texts.Current) and the language kept in the
 * profile are separate: a session argument changes only the first, while the player's switch
 * changes both. Texts, PlayerPrefsManager and the views are reached through static members, so
 * each test starts by booting its own game. Checks on the stored profile come after some game
 * time, checks on labels often straight after the tap.
 */
using System.Text.RegularExpressions;
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Level;
using Wobble.Game.Progress;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.ui;

/// <summary>The two language tables, the choice of language and switching it on open views.</summary>
public sealed partial class LanguageTests
{
    /// <summary>
    /// Takes the Text on the node itself first and otherwise the first one below it, so a button
    /// node can be given in place of its label.
    /// </summary>
    private static Text Label(Node node) => node.GetComponent<Text>() ?? node.GetComponentInChildren<Text>()!;

    /// <summary>
    /// Matches plain numbered places such as {0}; one with a format, such as {0:F1}, would not be
    /// found and so not compared.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    [Fact]
    public void Both_tables_have_the_same_keys_the_same_places_and_only_characters_the_font_has()
    {
        using var game = GameWorld.Boot();
        var zh = Texts.Table(Language.Chinese);
        var en = Texts.Table(Language.English);

        Assert.NotEmpty(zh);
        // Except works one way only, so both directions are needed to show that the key sets are
        // equal.
        Assert.Empty(zh.Keys.Except(en.Keys));
        Assert.Empty(en.Keys.Except(zh.Keys));
        // The places are sorted because word order may differ between languages, but a place
        // missing or repeated on one side still fails.
        Assert.All(zh, entry => Assert.Equal(
            Placeholder().Matches(entry.Value).Select(m => m.Value).Order(),
            Placeholder().Matches(en[entry.Key]).Select(m => m.Value).Order()));

        // Cut the font again with tools/font/make_ui_font.py when a text brings a new character.
        var font = Font.Default!;
        // Runes rather than chars keep surrogate pairs whole. A newline is left out as it needs no
        // glyph.
        var missing = zh.Concat(en)
            .SelectMany(entry => entry.Value.EnumerateRunes().Where(r => r.Value != '\n' && !font.HasCharacter(r.Value)).Select(r => $"{entry.Key}: '{r}'"));
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("rank.target", "通关要求:{0}")]
    [InlineData("result.score", "积分:{0}")]
    [InlineData("menu.no_vitality", "体力不足，请等待恢复")]
    [InlineData("menu.test_score", "(测试)当前分数:{0}")]
    [InlineData("menu.test_thickness", "当前体积大小:{0}")]
    [InlineData("sdk.error", "SDK 错误")]
    [InlineData("result.caption.win", "恭喜通关")]
    [InlineData("result.caption.fail", "通关失败")]
    public void The_Chinese_table_keeps_the_games_own_texts(string key, string text)
    {
        using var game = GameWorld.Boot();
        Assert.Equal(text, Texts.Table(Language.Chinese)[key]);
    }

    [Theory]
    [InlineData("zh_CN.UTF-8", "zh")]
    [InlineData("zh-Hant-TW", "zh")]
    [InlineData("en_US.UTF-8", "en")]
    [InlineData("fr_FR.UTF-8", "en")]
    [InlineData("", "en")]
    public void A_first_start_follows_the_system_and_later_starts_the_kept_choice(string locale, string chosen)
    {
        var first = GameWorld.Boot(locale: locale);
        first.Seconds(0.5f);
        Assert.Equal(chosen, first.StoredProfile()!.language);
        Assert.Equal(Texts.Table(Texts.FromCode(chosen)!.Value)["menu.tap_to_start"], Label(first.Menu!.StartHint!).Value);

        // The system changed its language since: the player's game did not.
        var other = chosen == "zh" ? "en_GB.UTF-8" : "zh_CN.UTF-8";
        // Boots over the same data directory with a locale that would pick the other language, so
        // following the system again would fail the checks below.
        using var again = GameWorld.Boot(first.DataDir, other);
        again.Seconds(0.5f);
        Assert.Equal(Texts.FromCode(chosen), Texts.Current);
        Assert.Equal(chosen, again.StoredProfile()!.language);
    }

    [Fact]
    public void A_profile_from_before_the_choice_keeps_everything_and_gains_the_systems_language()
    {
        var dir = GameWorld.NewDataDir();
        var store = new KeyValueStore(dir);
        // The language here is a number where the game keeps a code such as "en". It must count as
        // no choice, and reading it must not cost the player the gold and levels stored beside it.
        store.SetString(PlayerPrefsManager.userDataKey, """
            {"markDay":14,"Gold":250,"Diamond":0,"isMuteAudio":false,"isFirstLogin":false,"UnlockRankLevel":3,"CurRankLevel":2,"vitality":40,"lastGetVitalityTime":"2026-03-14 09:30:00","language":7}
            """);
        store.Save();

        using var game = GameWorld.Boot(dir, "en_US.UTF-8");
        game.Seconds(0.5f);

        var kept = game.StoredProfile()!;
        Assert.Equal(("en", 250d, 3, 2), (kept.language, kept.Gold, kept.UnlockRankLevel, kept.CurRankLevel));
        Assert.Equal(Language.English, Texts.Current);
    }

    [Fact]
    public void The_sessions_language_shows_without_changing_the_kept_one_until_the_player_switches()
    {
        var dir = GameWorld.NewDataDir();
        // The first boot leaves "zh" in the profile, which the second game then reads.
        GameWorld.Boot(dir).Seconds(0.5f);

        using var game = GameWorld.Boot(dir);
        // Set after booting but before the first frames run, so it is in place when the game picks
        // the language to show.
        SceneArguments.Values = new Dictionary<string, string> { [Texts.SessionArgument] = "en" };
        game.Seconds(1.5f);
        Assert.Equal("Tap the screen to start", Label(game.Menu!.StartHint!).Value);
        Assert.Equal("zh", game.StoredProfile()!.language);

        // The switch starts from the language shown, not the kept one: English goes to Chinese,
        // which is what the profile already holds. Only the second tap makes the stored value
        // change to "en".
        game.Tap(game.Menu!.LanguageButton!);
        game.Seconds(0.2f);
        Assert.Equal("点击屏幕开始", Label(game.Menu!.StartHint!).Value);
        Assert.Equal("zh", game.StoredProfile()!.language);
        game.Tap(game.Menu!.LanguageButton!);
        game.Seconds(0.2f);
        Assert.Equal("en", game.StoredProfile()!.language);
    }

    [Fact]
    public void The_menus_button_re_texts_the_menu_at_once_and_the_choice_is_kept()
    {
        using var game = GameWorld.Boot();
        game.Seconds(1.5f);
        var menu = game.Menu!;
        // The button names the language it would switch to, not the current one.
        Assert.Equal(("点击屏幕开始", "English"), (Label(menu.StartHint!).Value, Label(menu.LanguageButton!).Value));

        game.Tap(menu.LanguageButton!);
        Assert.Equal(("Tap the screen to start", "中文"), (Label(menu.StartHint!).Value, Label(menu.LanguageButton!).Value));
        // The same view with its texts replaced, not a reopened one; the unchanged vitality shows
        // that the tap did not also start a run.
        Assert.Same(menu, game.Menu);
        Assert.Equal(50, PlayerPrefsManager.userData.vitality);
        game.Seconds(0.2f);
        Assert.Equal("en", game.StoredProfile()!.language);

        // Later views open in the language chosen.
        game.TapScreen();
        game.Seconds(1.2f);
        Assert.StartsWith("Target: ", RankView.Instance!.ScoreTarget!.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void The_pause_panels_button_re_texts_the_panel_and_the_run_behind_it()
    {
        using var game = GameWorld.Boot();
        game.Step();
        game.TapScreen();
        game.Seconds(2f);
        game.Key(Key.Escape);
        var panel = GameWorld.View<PauseView>(ViewType.PauseView)!;
        var title = GameWorld.Find(panel, "Panel/Title").GetComponent<Text>()!;
        Assert.Equal(("暂停", "音乐 100%"), (title.Value, panel.musicText!.Value));

        // No time passes between the tap and the checks except what the tap takes, so open views
        // must change their texts while the run is paused.
        game.Tap(panel.languageButton!.Node);
        Assert.Equal(("Paused", "Music 100%", "Quit"), (title.Value, panel.musicText!.Value, Label(panel.quitButton!.Node).Value));
        Assert.Equal($"Target: {RankView.Instance!.ScoreTargetNum}", RankView.Instance.ScoreTarget!.Value);
        var hint = RankView.Instance.Node.GetComponentInChildren<DragHint>()!;
        // The hint has to be visible for its caption to prove anything about switching it live.
        Assert.True(hint.Showing);
        Assert.Equal(Texts.Table(Language.English)["hint.drag"], hint.Caption!.Value);
        Assert.True(PlayerPause.Instance!.IsPaused);

        game.Tap(panel.languageButton!.Node);
        // Switching back must rebuild the target text with its number, not just restore a fixed
        // label.
        Assert.Equal(("暂停", $"通关要求:{RankView.Instance.ScoreTargetNum}"), (title.Value, RankView.Instance.ScoreTarget!.Value));
    }

    [Fact]
    public void The_result_screen_shows_the_caption_picture_and_the_score_of_the_language()
    {
        // Goes through a whole failed run, in order: leave the menu, run, score, die, end, open
        // the result. The view is open before the language changes, so it has to refresh itself.
        using var game = GameWorld.Screens();
        ViewManager.CloseView(ViewType.MainView, bClenaUp: true, bSortView: true);
        game.Control.Enter(RunPhase.Running);
        game.SetScore(12.9f);
        game.Player!.SetState(Player.State.Die);
        game.Control.EndRun(died: true);
        ViewManager.OpenView(ViewType.ResultView);
        game.Step();
        var control = ResultControl.Instance!;

        Texts.Choose(Language.English);
        Assert.Equal("Views/ResultView/Textures/zi_tgsb_en", Resources.PathOf(control.TopBarChar!.Sprite!));
        // The score is shown as a whole number with the fraction cut off: 12.9 gives 12, not 13.
        Assert.Equal("Score: 12", ResultView.Instance!.scoreText!.Value);
        Assert.Equal("Try again", Label(control.FailBotton!.Find("Retry")!).Value);

        Texts.Choose(Language.Chinese);
        Assert.Equal("Views/ResultView/Textures/zi_tgsb", Resources.PathOf(control.TopBarChar!.Sprite!));
        Assert.Equal("积分:12", ResultView.Instance!.scoreText!.Value);
    }
}
