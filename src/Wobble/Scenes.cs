using Wobble.Engine;

namespace Wobble;

/// <summary>Loads the scene the game starts in.</summary>
internal static class Scenes
{
    /// <summary>
    /// Copies the template "Scenes/NAME" into the current world. Throws <see cref="ContentException"/>
    /// when there is no such scene or its file is bad.
    /// </summary>
    public static Node Load(string name)
    {
        var path = "Scenes/" + name;
        var template = Resources.Load<Template>(path)
            ?? throw new ContentException($"there is no scene '{name}' (looked for {Resources.RelativeName(Resources.FilePath(path, ".json"))} in {Resources.ContentRoot})");
        return template.Instantiate();
    }
}
