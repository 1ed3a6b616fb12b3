/*
 * Gathers all output in memory as relative paths and texts before the first write, so an exception
 * while building leaves the folder untouched. The parsed courses are also kept, because the viewer
 * scene is built from all of them. Files already at those paths are overwritten, and others stay.
 */
using System.Reflection;
using System.Text.Json.Nodes;
using Wobble.CourseGen;
using static Wobble.CourseGen.Json;

// Writes the course-object templates, the twenty level templates and the course viewer scene
// into the content folder (or the folder given), from the descriptions under Courses/.
var output = args.Length > 0 ? args[0] : FindContent();
var files = new List<(string Path, string Text)>(Objects.All());
var courses = new List<Course>();
var assembly = Assembly.GetExecutingAssembly();
for (var n = 1; n <= 20; n++)
{
    using var stream = assembly.GetManifestResourceStream($"Courses.map_{n}.txt") ?? throw new InvalidOperationException($"no description of map_{n}");
    using var reader = new StreamReader(stream);
    // Dropping the carriage returns gives the parser the same text for either style of line
    // ending.
    var course = Course.Parse($"map_{n}", reader.ReadToEnd().Replace("\r", "", StringComparison.Ordinal));
    courses.Add(course);
    files.Add(($"RankPrefab/map_{n}.json", Write(course.Build())));
}

files.Add(("Scenes/CourseView.json", Write(Viewer.Scene(courses))));
foreach (var (path, text) in files)
{
    var file = Path.Combine(output, path);
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    File.WriteAllText(file, text);
}

Console.WriteLine($"wrote {files.Count} files under {output}");

static string FindContent()
{
    // Climbs from the program's own folder, not the current one; Parent is null at the root, which
    // ends the search.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Wobble.slnx")))
        {
            return Path.Combine(dir.FullName, "content");
        }
    }

    throw new InvalidOperationException("run from inside the repository, or give the content folder");
}
