namespace Wobble.Game.Ui;

/// <summary>How a progress bar shows its progress.</summary>
public enum ProgressBarMode
{
    /// <summary>The bar's width is set.</summary>
    HORIZONTAL = 0,

    /// <summary>The bar's height is set.</summary>
    VERTICAL = 1,

    /// <summary>The image's fill amount is set.</summary>
    FILLED = 2,
}
