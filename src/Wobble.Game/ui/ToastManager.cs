using Wobble.Engine;

namespace Wobble.Game;

/// <summary>
/// Stand-in for the toast manager of the views, which replaces this class: until then a toast
/// is written to the log and handed to <see cref="Shown"/>.
/// </summary>
public static class ToastManager
{
    /// <summary>Observes every toast (tests).</summary>
    internal static event Action<string>? Shown;

    /// <summary>Shows <paramref name="strText"/> for 2 s.</summary>
    public static void ShowToast(string strText)
    {
        Log.Info("Toast: " + strText);
        Shown?.Invoke(strText);
    }
}
