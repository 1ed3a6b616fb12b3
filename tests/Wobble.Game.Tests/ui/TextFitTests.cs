/*
 * Shows toasts and screens in both languages and compares the preferred size of their texts with
 * the boxes that hold them. Check does the measuring and adds a line to a list for a text that is
 * too large. The tests assert at the end, so one run reports the misfits together.
 */
using Wobble.Engine;
using Wobble.Engine.UI;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.ui;

/// <summary>Every text of the language tables fits the box it is shown in, in both languages.</summary>
public sealed class TextFitTests : IDisposable
{
    // Every text the game shows as a toast.
    private static readonly string[] ToastKeys = ["menu.no_vitality", "menu.rank_locked", "toast.save_failed", "sdk.error"];

    private readonly GameWorld _game = GameWorld.Screens();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(Language.Chinese)]
    [InlineData(Language.English)]
    public void Every_toast_fits_its_box(Language language)
    {
        // The language is chosen before anything is shown, so texts are measured in the language
        // under test.
        Texts.Choose(language);
        var misfits = new List<string>();
        foreach (var key in ToastKeys)
        {
            ToastManager.ShowToast(Texts.Get(key));
            _game.Step();
            // The newest toast is the last active child. It is destroyed after the check, with a
            // step to let it go, so the next key is not measured on an old toast.
            var toast = ToastManager.instance!.toastLayoutGroup!.Node.Children.Last(c => c.ActiveSelf);
            Check(toast.GetChild(0).GetComponent<Text>()!, key, misfits);
            toast.Destroy();
            _game.Step();
        }

        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }

    [Theory]
    [InlineData(Language.Chinese)]
    [InlineData(Language.English)]
    public void Every_label_of_every_screen_fits_its_box(Language language)
    {
        Texts.Choose(language);
        var misfits = new List<string>();
        foreach (var type in (ViewType[])[ViewType.MainView, ViewType.RankView, ViewType.ResultView, ViewType.PauseView, ViewType.QuitView, ViewType.SettingsView])
        {
            ViewManager.OpenView(type);
            _game.Seconds(1.5f);
            foreach (var label in ViewManager.GetView(type)!.Node.GetComponentsInChildren<Text>())
            {
                Check(label, $"{type}/{label.Node.Name}", misfits);
            }

            // The main view stays open beneath the others. The rest are closed again, so that a
            // screen does not open over the one before.
            if (type != ViewType.MainView)
            {
                ViewManager.CloseView(type, bClenaUp: true, bSortView: true);
                _game.Step();
            }
        }

        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }

    /// <summary>
    /// A label that overflows sideways stays on its line, so its width counts; a wrapping one grows
    /// downwards, so its height counts. Half a unit is allowed for rounding: in a box 100 wide,
    /// 100.4 fits and 100.6 does not. Empty labels are skipped.
    /// </summary>
    private static void Check(Text label, string where, List<string> misfits)
    {
        if (label.Value.Length == 0)
        {
            return;
        }

        var box = label.RectTransform.Rect;
        if (label.HorizontalOverflow == HorizontalWrapMode.Overflow ? label.PreferredWidth > box.Width + 0.5f : label.PreferredHeight > box.Height + 0.5f)
        {
            misfits.Add($"{where} \"{label.Value}\": {label.PreferredWidth:0} x {label.PreferredHeight:0} in a box of {box.Width:0} x {box.Height:0}");
        }
    }
}
