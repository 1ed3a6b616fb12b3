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
        // Otherwise a resource loaded before this call could still come from the cache.
        Resources.ClearCache();
        return this;
    }

    /// <summary>Copies the shipped content's <paramref name="files"/> (paths under content/, sounds too) into this folder.</summary>
    public TempContent Copy(params string[] files)
    {
        foreach (var relativePath in files)
        {
            var file = Path.Combine(Root, relativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.Copy(Path.Combine(_previous, relativePath), file, overwrite: true);
        }

        Resources.ClearCache();
        return this;
    }

    /// <summary>Copies the shipped text tables, which every start checks.</summary>
    public TempContent WithTexts() => Copy("Lang/zh.txt", "Lang/en.txt");

    public void Dispose()
    {
        // Restored first, so a failed delete cannot leave the root on this folder.
        Resources.ContentRoot = _previous;
        Directory.Delete(Root, recursive: true);
    }
}
