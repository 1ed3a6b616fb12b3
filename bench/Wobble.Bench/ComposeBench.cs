using System.Diagnostics;
using Wobble.Courses;
using Wobble.Engine;
using Wobble.Game.App;

namespace Wobble.Bench;

/// <summary>
/// Composing a course as the game does when a level past the written ones is first needed, at
/// level 100: the draws, their checks and the level template (goal 10 ms, a course load's
/// budget); then with the template read into the engine's form as well, which a written course
/// pays once for reading its file.
/// </summary>
public sealed class ComposeBench : IBench
{
    private const int Level = 100;

    public int Order => 190;

    public IEnumerable<(string Name, double Value, string Unit)> Run(bool quick)
    {
        GameBoot.Register(new WobbleGame());
        _ = new World();
        var rounds = quick ? 5 : 20;
        yield return ("compose-course", Least(rounds, () => CourseComposer.Compose(Level)), "ms");
        yield return ("compose-course-read", Least(rounds, () =>
        {
            var course = CourseComposer.Compose(Level);
            _ = Template.FromText($"RankPrefab/{course.Course.Name}", course.TemplateJson());
        }), "ms");
    }

    // The least of several rounds: the machine's own hiccups only ever add. The first round warms the code.
    private static double Least(int rounds, Action work)
    {
        var best = double.MaxValue;
        for (var round = 0; round <= rounds; round++)
        {
            var started = Stopwatch.GetTimestamp();
            work();
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (round > 0)
            {
                best = Math.Min(best, ms);
            }
        }

        return best;
    }
}
