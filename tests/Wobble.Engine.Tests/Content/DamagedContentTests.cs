using Wobble.Engine.UI;

namespace Wobble.Engine.Tests.Content;

/// <summary>
/// Shipped content cut short or with bytes flipped, loaded many times: each load gives a usable
/// resource or one content error naming the file; none crashes or hangs.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class DamagedContentTests
{
    /// <summary>
    /// Used as the source of intact files, so it has to be read before Try sets up its temporary
    /// content folder.
    /// </summary>
    private static readonly string Shipped = Resources.ContentRoot;

    private static string[] Files(string pattern) =>
        [.. Directory.GetFiles(Shipped, pattern, SearchOption.AllDirectories).Where(f => !f.Contains("Fonts", StringComparison.Ordinal)).Order()];

    /// <summary>Loads damaged copies of each file through <see cref="Resources"/> from a throw-away content folder.</summary>
    private static void Try<T>(string pattern, int seed, int tries, Action<T>? use = null)
        where T : class
    {
        var random = new Random(seed);
        var files = Files(pattern);
        Assert.NotEmpty(files);
        using var content = new TempContent();
        for (var i = 0; i < tries; i++)
        {
            var source = files[random.Next(files.Length)];
            var relative = Path.GetRelativePath(Shipped, source);
            var target = Path.Combine(content.Root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, Damage.Either(File.ReadAllBytes(source), random));
            Resources.ClearCache();
            var path = Path.ChangeExtension(relative, null).Replace('\\', '/');
            try
            {
                var loaded = Resources.Load<T>(path);
                if (loaded is not null)
                {
                    use?.Invoke(loaded);
                }
            }
            catch (ContentException ex)
            {
                Assert.StartsWith(relative.Replace('\\', '/') + ": ", ex.Message);
                Assert.DoesNotContain('\n', ex.Message);
            }
            finally
            {
                // One damaged file at a time: a damaged template left behind would be named by
                // the next try that nests it (a scene that holds the main scene).
                File.Delete(target);
            }
        }
    }

    [Fact]
    public void Damaged_pictures_load_or_fail_naming_the_file() =>
        Try<Texture>("*.png", 1, Damage.Tries(600), t => Assert.Equal(t.Width * t.Height * 4, t.Pixels!.Length));

    /// <summary>
    /// The length must stay finite even when damage hits the header fields it is computed from.
    /// </summary>
    [Fact]
    public void Damaged_sounds_load_or_fail_naming_the_file() =>
        Try<AudioClip>("*.wav", 2, Damage.Tries(300), c => Assert.True(c.FrameCount >= 0 && float.IsFinite(c.Length)));

    [Fact]
    public void Damaged_templates_and_materials_load_or_fail_naming_the_file()
    {
        Try<Template>("*.json", 3, Damage.Tries(300));
        Try<Material>("*.mat", 4, Damage.Tries(300));
    }
}
