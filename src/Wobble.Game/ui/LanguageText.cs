using Wobble.Engine;
using Wobble.Engine.UI;

namespace Wobble.Game.Ui;

/// <summary>Shows the text of <see cref="Key"/> in the label beside it, again whenever the language changes.</summary>
public sealed class LanguageText : Component
{
    /// <summary>A table id from the one-language days; <see cref="Key"/> names the text now.</summary>
    public int LanguageId;

    /// <summary>The key of the text in the tables under content/Lang/.</summary>
    public string Key = "";

    /// <summary>Shows the text of <see cref="Key"/> in the current language.</summary>
    public void Refresh()
    {
        if (Key.Length > 0 && IsAlive && Node.GetComponent<Text>() is { } label)
        {
            label.Value = Texts.Get(Key);
        }
    }

    /// <summary>An authoring check: a key the tables lack is named in the log.</summary>
    public void OnValidate()
    {
        if (Key.Length > 0 && !Texts.Table(Language.Chinese).ContainsKey(Key))
        {
            Log.Warning($"{Node.Name}: the text key '{Key}' is in no table.");
        }
    }

    protected override void Awake()
    {
        Texts.Changed += Refresh;
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy() => Texts.Changed -= Refresh;
}
