using Wobble.Engine.UI;

namespace Wobble.Game.Ui;

/// <summary>Raised with the new progress (0 to 1) whenever a progress bar's progress is set.</summary>
public sealed class ProgressBarEvent : UiEvent<float>;
