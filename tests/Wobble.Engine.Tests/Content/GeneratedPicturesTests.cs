/*
 * Runs the picture generator into a temporary folder and compares each PNG it writes with the
 * committed file of the same relative path, by size and then by decoded pixels. The comparison
 * follows the generator's output, so committed pictures it does not draw are not looked at.
 */
using System.Reflection;
using Wobble.Engine.UI;

namespace Wobble.Engine.Tests.Content;

public sealed class GeneratedPicturesTests
{
    [Fact]
    public void The_picture_generator_still_draws_the_committed_pictures()
    {
        var committed = Resources.ContentRoot;
        var output = Path.Combine(Path.GetTempPath(), "wobble-pictures-" + Guid.NewGuid().ToString("N"));
        try
        {
            RunGenerator(output);
            var files = Directory.GetFiles(output, "*.png", SearchOption.AllDirectories);
            Assert.NotEmpty(files);
            foreach (var file in files)
            {
                // Pixels, not bytes: another zlib may pack the same picture differently.
                var name = Path.GetRelativePath(output, file);
                var fresh = PngDecoder.Decode(File.ReadAllBytes(file));
                var kept = PngDecoder.Decode(File.ReadAllBytes(Path.Combine(committed, name)));
                Assert.True((fresh.Width, fresh.Height) == (kept.Width, kept.Height), $"{name} changed size");
                Assert.True(fresh.Pixels.AsSpan().SequenceEqual(kept.Pixels), $"{name} differs from the generator's output: run tools/Wobble.PictureGen");
            }
        }
        finally
        {
            // The generator may fail before it creates the folder, and deleting a missing one
            // would throw and hide that first error.
            if (Directory.Exists(output))
            {
                Directory.Delete(output, recursive: true);
            }
        }
    }

    private static void RunGenerator(string output)
    {
        // Loaded by name and started through its entry point, inside the test process. The string
        // array is wrapped in an object array because it is the entry point's single argument.
        var assembly = Assembly.Load("Wobble.PictureGen");
        var writer = Console.Out;
        Console.SetOut(TextWriter.Null);
        try
        {
            assembly.EntryPoint!.Invoke(null, [new[] { output }]);
        }
        finally
        {
            // Console output is shared by the whole process, so it is restored even when the
            // generator throws.
            Console.SetOut(writer);
        }
    }
}
