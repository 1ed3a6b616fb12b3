namespace Wobble.Engine.UI;

/// <summary>One graphic in a canvas's draw list, with the clip rectangle of its masks (screen pixels).</summary>
public readonly record struct DrawItem(Graphic Graphic, Rect Clip, bool Clipped);
