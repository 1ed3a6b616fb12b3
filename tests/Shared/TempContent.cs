using Wobble.Engine;

namespace Wobble.Tests;

/// <summary>A throw-away content folder; restores the previous content root when disposed.</summary>
public sealed class TempContent : IDisposable
{
    private readonly string _previous;

    public TempContent()
    {
        _previous = Resources.ContentRoot;
        Root = Path.Combine(Path.GetTempPath(), "wobble-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Resources.ContentRoot = Root;
    }

    public string Root { get; }

    public TempContent Add(string relativePath, string text)
    {
        var file = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        Resources.ClearCache();
        return this;
    }

    /// <summary>Copies a file of the content root that was in place before this one (a shipped sound).</summary>
    public TempContent Copy(string relativePath)
    {
        var file = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.Copy(Path.Combine(_previous, relativePath), file, overwrite: true);
        Resources.ClearCache();
        return this;
    }

    public void Dispose()
    {
        Resources.ContentRoot = _previous;
        Directory.Delete(Root, recursive: true);
    }
}
