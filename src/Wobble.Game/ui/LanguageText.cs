using Wobble.Engine;

namespace Wobble.Game;

/// <summary>Marks a label with a language table id; the game ships one language, so it changes nothing.</summary>
public sealed class LanguageText : Component
{
    public int LanguageId;

    /// <summary>Would show the text of <see cref="LanguageId"/>; there is one language.</summary>
    public void Refresh()
    {
    }

    /// <summary>An authoring check; nothing to check.</summary>
    public void OnValidate()
    {
    }

    protected override void Start()
    {
    }
}
