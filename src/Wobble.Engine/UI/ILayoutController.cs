namespace Wobble.Engine.UI;

/// <summary>A component that places or sizes its node's children in the layout pass, before they are visited.</summary>
public interface ILayoutController
{
    void ApplyLayout();
}

/// <summary>Something with a size it would like to have (a label's text size, an image's picture size).</summary>
public interface ILayoutElement
{
    float PreferredWidth { get; }

    float PreferredHeight { get; }
}
