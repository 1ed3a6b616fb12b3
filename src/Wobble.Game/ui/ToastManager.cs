using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game.Ui;

/// <summary>
/// Shows short messages: each toast is a copy of <see cref="tipsGo"/> added at the bottom of the
/// container <see cref="toastLayoutGroup"/> and removed 2 s later. Any number may be on screen.
/// </summary>
public sealed class ToastManager : Component
{
    /// <summary>Seconds a toast stays on screen.</summary>
    public const float ShowSeconds = 2f;

    /// <summary>The container; it stacks the toasts in child order.</summary>
    public VerticalLayoutGroup? toastLayoutGroup;

    /// <summary>A setting for templates; showing a toast does not read it.</summary>
    public int maxToastCount = 10;

    /// <summary>The toast template, kept inactive; its first child carries the label.</summary>
    public Node? tipsGo;

    /// <summary>The toast manager, from its first frame until it is removed.</summary>
    public static ToastManager? instance => World.FindSingleton<ToastManager>();

    /// <summary>Shows <paramref name="strText"/> for 2 s.</summary>
    public static void ShowToast(string strText)
    {
        Log.Info("Toast: " + strText);
        if (instance is { } manager)
        {
            manager.Show(strText);
        }
        else
        {
            Log.Warning("No toast manager in the UI: the toast is not shown.");
        }
    }

    protected override void Start() => World.SetSingleton(this);

    private void Show(string strText)
    {
        if (tipsGo is not { IsAlive: true } template || toastLayoutGroup is not { IsAlive: true } container)
        {
            Log.Warning("The toast manager has no toast template or container.");
            return;
        }

        var toast = NodeCloner.Clone(template, container.Node);
        toast.SetActive(true);
        if (toast.ChildCount > 0 && toast.GetChild(0).GetComponent<Text>() is { } label)
        {
            label.Value = strText;

            // A long text wraps: the toast grows to hold its lines rather than letting them spill.
            if (toast.GetComponent<RectTransform>() is { } box)
            {
                var inset = box.Rect.Height - label.RectTransform.Rect.Height;
                var needed = label.PreferredHeight + inset;
                if (needed > box.SizeDelta.Y)
                {
                    box.SizeDelta = new System.Numerics.Vector2(box.SizeDelta.X, MathF.Ceiling(needed));
                }
            }
        }

        // Linked to the toast, so the wait ends with it if the UI goes away first.
        var wait = Tween.NewSequence(toast).AppendInterval(ShowSeconds);
        wait.OnComplete(() =>
        {
            toast.Destroy();
            wait.Kill();
        });
    }
}
