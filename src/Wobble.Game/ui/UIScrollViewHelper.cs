using Wobble.Engine;

namespace Wobble.Game.Ui;

/// <summary>Marks a scroll view for templates; it has no behaviour.</summary>
public sealed class UIScrollViewHelper : Component;
