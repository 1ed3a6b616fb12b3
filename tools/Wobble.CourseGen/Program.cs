using Wobble.Courses;
using static Wobble.Courses.Json;

// Writes the course-object templates, the twenty level templates and the course viewer scene
// into the content folder (or the folder given), from the descriptions kept in Wobble.Courses.
// With --compose N it prints the course the game composes for level N instead, and its level row.
if (args is ["--compose", var level])
{
    var composed = CourseComposer.Compose(int.Parse(level, System.Globalization.CultureInfo.InvariantCulture));
    Console.Write(composed.Description);
    Console.WriteLine($"# row: {composed.Row.TableLine()}");
    Console.WriteLine($"# template: {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(composed.TemplateText())))}");
    return;
}

var output = args.Length > 0 ? args[0] : FindContent();
var files = new List<(string Path, string Text)>(Objects.All());
var courses = new List<Course>();
for (var n = 1; n <= ShippedCourses.Count; n++)
{
    var course = ShippedCourses.Load(n);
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
