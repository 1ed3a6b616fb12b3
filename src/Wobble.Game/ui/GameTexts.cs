namespace Wobble.Game;

/// <summary>Texts the player reads on the views, kept in one place.</summary>
public static class GameTexts
{
    /// <summary>The drag hint's caption, under the sweeping hand.</summary>
    public const string DragHint = "按住屏幕左右滑动";

    /// <summary>The toast of a locked level tapped on the menu strip.</summary>
    public const string RankLocked = "关卡未解锁，请先通过前面的关卡";

    /// <summary>The failure screen's shortfall: {0} is how many points the run lacked.</summary>
    public const string ScoreShort = "还差{0}分通关";

    /// <summary>The caption over the win screen's gold bar.</summary>
    public const string GoldEarned = "获得金币";
}
