namespace Wobble.Game.Progress;

/// <summary>The main view's vitality read-out, refreshed by the vitality tick while the view is open.</summary>
public interface IVitalityDisplay
{
    /// <summary>
    /// <paramref name="countdown"/>: time to the next point ("00:42"); <paramref name="points"/>:
    /// "37/50"; <paramref name="barWidth"/>: the fill bar's width, 0 to 135.
    /// </summary>
    void ShowVitality(string countdown, string points, float barWidth);
}
