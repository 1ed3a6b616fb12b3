using System.Collections.Concurrent;

namespace Wobble.Engine;

/// <summary>A content file that could not be read; the message names the file and the place in it.</summary>
public sealed class ContentException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>A text resource (design tables and other plain files).</summary>
public sealed class TextAsset(string path, string text)
{
    public string Path { get; } = path;

    public string Text { get; } = text;
}

/// <summary>
/// Loads content files by resource path: a path under content/ without extension, with '/'
/// between folders ("Audio/BGM_UI", "Cfg/Auto/Level"). Each resource type registers the file
/// extension it is stored with. Rooted paths, '..' and back-slashes are refused, so a name that
/// comes from a table can never reach outside content/.
/// </summary>
public static class Resources
{
    private static readonly ConcurrentDictionary<Type, Loader> Loaders = new();
    private static readonly ConcurrentDictionary<(Type, string), object> Cache = new();
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, string> Paths = new();
    private static string? _contentRoot;

    static Resources()
    {
        RegisterLoader(".txt", (path, file) => new TextAsset(path, File.ReadAllText(file)));
        RegisterLoader(".json", TemplateReader.Read);
    }

    /// <summary>The content folder. By default the content/ beside the program, or the nearest one above it.</summary>
    public static string ContentRoot
    {
        get => _contentRoot ??= FindContentRoot(AppContext.BaseDirectory);
        set
        {
            _contentRoot = Path.GetFullPath(value);
            Cache.Clear();
        }
    }

    /// <summary>Registers how resources of type T are read from files with <paramref name="extension"/>.</summary>
    public static void RegisterLoader<T>(string extension, Func<string, string, T> load)
        where T : class => Loaders[typeof(T)] = new Loader(extension, (p, f) => load(p, f));

    /// <summary>
    /// Loads (once, then from the cache) the resource of type T at <paramref name="path"/>. A missing
    /// file gives none; a file that exists but cannot be read throws <see cref="ContentException"/>.
    /// </summary>
    public static T? Load<T>(string path)
        where T : class => (T?)Load(typeof(T), path);

    /// <summary>Loads a resource of a type known only at run time (template fields).</summary>
    public static object? Load(Type type, string path)
    {
        if (!Loaders.TryGetValue(type, out var loader))
        {
            throw new InvalidOperationException($"No loader is registered for resources of type {type.Name}.");
        }

        if (Cache.TryGetValue((type, path), out var cached))
        {
            return cached;
        }

        var file = FilePath(path, loader.Extension);
        if (!File.Exists(file))
        {
            return null;
        }

        object value;
        try
        {
            // Opening a pipe would wait for a writer for ever.
            RegularFile.Require(file, "the content file");
            value = loader.Load(path, file);
        }
        catch (ContentException)
        {
            throw;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
        {
            throw new ContentException($"{RelativeName(file)}: {ex.Message}", ex);
        }

        Cache[(type, path)] = value;
        Paths.AddOrUpdate(value, path);
        return value;
    }

    /// <summary>Whether resources of this type are loaded by path (template fields give them as strings).</summary>
    public static bool IsResourceType(Type type) => Loaders.ContainsKey(type);

    /// <summary>The path a resource was loaded from, or none for objects not loaded through here.</summary>
    public static string? PathOf(object resource) => Paths.TryGetValue(resource, out var path) ? path : null;

    /// <summary>Whether a resource of type T exists at <paramref name="path"/>.</summary>
    public static bool Exists<T>(string path)
        where T : class => Exists(typeof(T), path);

    public static bool Exists(Type type, string path) =>
        Loaders.TryGetValue(type, out var loader) && File.Exists(FilePath(path, loader.Extension));

    /// <summary>Forgets every loaded resource, so the next load reads the files again.</summary>
    public static void ClearCache() => Cache.Clear();

    /// <summary>The full file path of a resource path with <paramref name="extension"/>; refuses paths outside content/.</summary>
    public static string FilePath(string path, string extension)
    {
        CheckPath(path);
        return Path.Combine(ContentRoot, path.Replace('/', Path.DirectorySeparatorChar) + extension);
    }

    /// <summary>Throws <see cref="ArgumentException"/> for a resource path that could leave content/.</summary>
    public static void CheckPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0 || path.Contains('\\') || path.Contains('\0') || path.Contains(':')
            || path.StartsWith('/') || Path.IsPathRooted(path)
            || path.Split('/').Any(part => part is "" or "." or ".."))
        {
            throw new ArgumentException($"'{path}' is not a resource path: use folder/name under content/, without '..', '\\' or a root.", nameof(path));
        }
    }

    /// <summary>A file's path relative to the content folder, for messages.</summary>
    public static string RelativeName(string file) => Path.GetRelativePath(ContentRoot, file).Replace('\\', '/');

    private static string FindContentRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return Path.Combine(start, "content");
    }

    private sealed record Loader(string Extension, Func<string, string, object> Load);
}
