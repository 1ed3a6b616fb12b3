/*
 * Turns the program's arguments into one immutable LaunchOptions, or throws a CommandLineException
 * whose message is a single line. Parse first walks the arguments, with small helpers checking
 * each value on its own, and then tests the finished record for options that contradict or need
 * each other. CheckOutputs is a separate, later step because it needs the resolved data folder and
 * looks at the disk. The launcher calls both before it opens the log or locks the data folder, and
 * answers the exception with exit code 2.
 */
using System.Globalization;
using Wobble.Engine;

namespace Wobble;

/// <summary>A command line that cannot be run; its message is the one line the player sees.</summary>
internal sealed class CommandLineException(string message) : Exception(message);

/// <summary>What the command line asks for.</summary>
internal sealed record LaunchOptions
{
    /// <summary>
    /// Makes Parse return before its cross-option checks, and the launcher print the usage and
    /// stop.
    /// </summary>
    public bool Help { get; init; }

    public bool Headless { get; init; }

    /// <summary>
    /// Above 0 when given, since Count refuses the rest. Null is passed on to the host as it is,
    /// while the report's frame meter is then made with 4096.
    /// </summary>
    public int? Frames { get; init; }

    /// <summary>
    /// Null leaves Application.DataPath as it is; otherwise the launcher resolves the value to a
    /// full path.
    /// </summary>
    public string? DataDir { get; init; }

    public string Scene { get; init; } = "Main";

    public string? Screenshot { get; init; }

    /// <summary>
    /// Stays null when not given instead of holding 60, so Parse can tell that the option was used
    /// without --screenshot. The launcher fills in the 60.
    /// </summary>
    public int? AtFrame { get; init; }

    /// <summary>Values for the scene's own components (<c>--state</c>), by name.</summary>
    public IReadOnlyDictionary<string, string> SceneArguments { get; init; } = new Dictionary<string, string>();

    /// <summary>
    /// Copies the dictionary before setting the entry, so the record it is called on keeps its own
    /// values. The indexer overwrites, so an option given twice keeps its last value.
    /// </summary>
    public LaunchOptions WithSceneArgument(string name, string value) =>
        this with { SceneArguments = new Dictionary<string, string>(SceneArguments) { [name] = value } };

    /// <summary>
    /// Null does not mean an unseeded session: Instruments draws a seed itself when the bot, a
    /// recording or a report is asked for, and takes the tape's seed for a replay.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>The bot's skill from 0 to 1; none: a person plays.</summary>
    public float? Autoplay { get; init; }

    /// <summary>The bot never steers for fruit (it still dodges and picks the best door): the run a fruit line must beat.</summary>
    public bool AutoplayNoFruit { get; init; }

    public string? Record { get; init; }

    public string? Replay { get; init; }

    public string? Report { get; init; }

    public bool NoFrameCap { get; init; }

    public bool FrameSplit { get; init; }

    public bool Verbose { get; init; }
}

internal static class CommandLine
{
    /// <summary>
    /// The state names come from the viewer, so the help follows its list. They are split after the
    /// sixth to fill two lines; with fewer than six names the slices would throw while this class
    /// initialises.
    /// </summary>
    public static readonly string Usage = $$"""
        Usage: Wobble [options]

          --headless          run without a window or sound, as fast as possible (1/60 s frames)
          --frames N          end after N frames
          --data-dir DIR      where the profile (prefs.json) and the log (wobble.log) live
                              (default: the user data folder, ~/.local/share/wobble on Linux)
          --scene NAME        start in the scene content/Scenes/NAME.json (default: Main)
          --screenshot FILE   write frame --at-frame as a PNG to FILE, then end (window only)
          --at-frame N        the frame the screenshot shows (default: 60)
          --level N           start on level N (from 1), unlocked; kept in the profile
                              (for development: use a --data-dir of its own). With
                              --scene CourseView: the level whose course it shows
          --course-end        the course viewer looks at the finish zone instead of the start
          --stretches IDS     with --level N past 20: lay its course from these stretches of
                              the written courses (in12,piece5,out3), for rating them
          --state NAME        with --scene CharacterView: the animation state the character plays:
                              {{string.Join(", ", Game.Level.CharacterViewer.StateNames[..6])}},
                              {{string.Join(", ", Game.Level.CharacterViewer.StateNames[6..])}}
          --skin ID[,ID...]   with --scene CharacterView: the look the character wears (ids of
                              content/Cfg/Auto/Skin.txt); up to six ids stand side by side
          --lang zh|en        show the game in Chinese or English for this session
                              (the language kept in the profile stays as it is)
          --seed N            fix every random draw of the game and the bot (a whole number)
          --autoplay[=SKILL]  let the bot play, SKILL from 0 to 1 (default 1)
          --autoplay-no-fruit with --autoplay: the bot never steers for fruit
          --record FILE       keep the session's input (seed, clock readings, and per frame the
                              time step, pointer and keys) in FILE
          --replay FILE       play a recorded session back, then end
          --report FILE       at the end, write a JSON report of the session to FILE
          --no-frame-cap      draw as fast as the machine can (window only; for benchmarks)
          --frame-split       with --report: split the logic time of the frames in a run by
                              phase, system and component type (for benchmarks)
          --verbose           print the log's info lines on the console too (it shows
                              warnings and errors; everything goes to wobble.log)
          --help              show this help

        Keys:
          Left / Right, A / D     steer (the mouse, dragged with the button held, steers too)
          Space / Enter           start a run; on the result screen: next level, or retry
          Esc / P                 pause or resume a run (losing the window's focus pauses too);
                                  on the menu, Esc asks whether to quit
          F11 / Alt+Enter         switch between the window and fullscreen

        Controller:
          left stick, d-pad       steer (the stick as far as it leans)
          A / Start               start a run; on the result screen: next level, or retry
          Start / Back            pause or resume a run; on the menu, Back asks whether to quit
          d-pad, A                choose and press a button of the pause panel

        Exit codes: 0 success, 1 content or start-up error, 2 bad command line.
        """;

    /// <summary>Reads the arguments; throws <see cref="CommandLineException"/> with a one-line reason.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        // Value moves i on as well, so an option with a value uses up two arguments and a bare
        // switch one.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // The exact names come before the two catch-all arms, and the "--autoplay=" prefix
            // must stay above the '-' arm, which would otherwise report it as unknown. The skill
            // is read only after the equals sign: "--autoplay=0.5" gives 0.5, while "--autoplay
            // 0.5" sets 1 and then fails on the stray "0.5".
            options = arg switch
            {
                "--help" or "-h" => options with { Help = true },
                "--headless" => options with { Headless = true },
                "--frames" => options with { Frames = Count(arg, Value(args, ref i)) },
                "--data-dir" => options with { DataDir = Value(args, ref i) },
                "--scene" => options with { Scene = Value(args, ref i) },
                "--screenshot" => options with { Screenshot = Value(args, ref i) },
                "--at-frame" => options with { AtFrame = Count(arg, Value(args, ref i)) },
                "--state" => options.WithSceneArgument("state", Value(args, ref i)),
                "--skin" => options.WithSceneArgument("skin", Skins(Value(args, ref i))),
                "--lang" => options.WithSceneArgument("lang", Language(Value(args, ref i))),
                "--level" => options.WithSceneArgument("level", Count(arg, Value(args, ref i)).ToString(CultureInfo.InvariantCulture)),
                "--course-end" => options.WithSceneArgument("course-end", "true"),
                "--stretches" => options.WithSceneArgument(Game.Level.Levels.ProbeArgument, Stretches(Value(args, ref i))),
                "--seed" => options with { Seed = Seed(Value(args, ref i)) },
                "--autoplay" => options with { Autoplay = 1f },
                _ when arg.StartsWith("--autoplay=", StringComparison.Ordinal) => options with { Autoplay = Skill(arg["--autoplay=".Length..]) },
                "--autoplay-no-fruit" => options with { AutoplayNoFruit = true },
                "--record" => options with { Record = Value(args, ref i) },
                "--replay" => options with { Replay = Value(args, ref i) },
                "--report" => options with { Report = Value(args, ref i) },
                "--no-frame-cap" => options with { NoFrameCap = true },
                "--frame-split" => options with { FrameSplit = true },
                "--verbose" => options with { Verbose = true },
                _ when arg.StartsWith('-') => throw new CommandLineException($"unknown option '{arg}'"),
                _ => throw new CommandLineException($"unexpected argument '{arg}'"),
            };
        }

        // Help wins over bad combinations, but not over an unknown option or a bad value, which
        // have already thrown in the loop.
        if (options.Help)
        {
            return options;
        }

        if (options.Screenshot is not null && options.Headless)
        {
            throw new CommandLineException("--screenshot needs the window: it cannot be used with --headless");
        }

        if (options.AtFrame is not null && options.Screenshot is null)
        {
            throw new CommandLineException("--at-frame only applies with --screenshot");
        }

        // Uses the same default of 60 as the launcher, and the two must agree. With --screenshot
        // alone, --frames 30 is refused and --frames 60 passes.
        if (options is { Screenshot: not null, Frames: { } frames } && frames < (options.AtFrame ?? 60))
        {
            throw new CommandLineException($"--frames {frames} ends the game before the screenshot's frame");
        }

        // The empty name needs its own test, because behind the "Scenes/" prefix the path check
        // never sees an empty string. This judges the form of the name; whether such a scene
        // exists shows when it is loaded.
        if (options.Scene.Length == 0 || !IsResourcePath("Scenes/" + options.Scene))
        {
            throw new CommandLineException($"'{options.Scene}' is not a scene name");
        }

        if (options.SceneArguments.TryGetValue("state", out var state) && !Game.Level.CharacterViewer.StateNames.Contains(state))
        {
            throw new CommandLineException($"'{state}' is not an animation state; the states are {string.Join(", ", Game.Level.CharacterViewer.StateNames)}");
        }

        // Tested after the loop, so --level and --stretches may come in either order. int.Parse
        // cannot fail here: the "level" entry is written from a number that Count has already
        // accepted.
        if (options.SceneArguments.ContainsKey(Game.Level.Levels.ProbeArgument)
            && !(options.SceneArguments.TryGetValue("level", out var probed) && int.Parse(probed, CultureInfo.InvariantCulture) >= Courses.CourseComposer.FirstComposedLevel))
        {
            throw new CommandLineException($"--stretches lays the course of a composed level: give --level {Courses.CourseComposer.FirstComposedLevel} or above with it");
        }

        // The tape brings its own seed, which Instruments takes in place of the option's.
        if (options.Replay is not null && (options.Autoplay is not null || options.Seed is not null || options.Record is not null))
        {
            throw new CommandLineException("--replay plays a recording as it was: it cannot be used with --autoplay, --seed or --record");
        }

        // The split is handed to the frame meter, which is created just for a report.
        if (options.FrameSplit && options.Report is null)
        {
            throw new CommandLineException("--frame-split goes into the report: give --report FILE too");
        }

        if (options.AutoplayNoFruit && options.Autoplay is null)
        {
            throw new CommandLineException("--autoplay-no-fruit changes how the bot plays: give --autoplay too");
        }

        if (options.NoFrameCap && options.Headless)
        {
            throw new CommandLineException("--no-frame-cap is for the window; headless runs are never capped");
        }

        // Value lets an empty string through, as in --report "". It must stop here:
        // Path.GetFullPath throws an ArgumentException on it, which the launcher does not catch as
        // a command line error. Null, meaning not given, does not match the pattern.
        if (options.DataDir is { Length: 0 } || options.Screenshot is { Length: 0 } || options.Record is { Length: 0 }
            || options.Replay is { Length: 0 } || options.Report is { Length: 0 })
        {
            throw new CommandLineException("an empty path was given");
        }

        // The picture is always a PNG; a name promising another format would mislead.
        if (options.Screenshot is { } shot && Path.GetExtension(shot) is { Length: > 0 } extension
            && !extension.Equals(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new CommandLineException($"--screenshot writes a PNG: give a file name ending in .png (or none), not '{extension}'");
        }

        return options;
    }

    /// <summary>The data folder's own files: a report or a recording written there would destroy them.</summary>
    private static readonly string[] DataFiles = ["prefs.json", "prefs.json.bak", "prefs.json.tmp", "window.json", "window.json.tmp", "wobble.log", "wobble.lock", "wobble.probe"];

    /// <summary>
    /// Refuses a report or recording that would overwrite a file of the data folder <paramref name="dataDir"/>,
    /// by whatever name it is reached (a link to the folder, to the file, a second hard link): files
    /// are compared by what the system knows them by, before anything is opened for writing.
    /// </summary>
    public static void CheckOutputs(LaunchOptions options, string dataDir)
    {
        foreach (var (option, path) in (ReadOnlySpan<(string, string?)>)[("--report", options.Report), ("--record", options.Record)])
        {
            if (path is null)
            {
                continue;
            }

            var full = Path.GetFullPath(path);
            var name = Path.GetFileName(full);
            // Catches a target that already exists, whatever name or link leads to it. The test
            // below covers one that does not exist yet and so has no identity to compare.
            if (DataFileIn(dataDir, full) is { } own)
            {
                throw new CommandLineException($"{option} {path} would overwrite the game's own {own} in the data folder: give another file");
            }

            // A name not there yet, in the data folder reached by another name.
            var folder = RegularFile.Identity(Path.GetDirectoryName(full)!);
            // The null test matters: two folders without an identity would otherwise compare as
            // equal. An example is --report data/prefs.json before the game has ever saved.
            if (folder is not null && folder == RegularFile.Identity(dataDir) && IsDataFileName(name))
            {
                throw new CommandLineException($"{option} {path} would overwrite the game's own {name} in the data folder: give another file");
            }
        }
    }

    /// <summary>
    /// The prefix covers the store's damaged copies, whatever follows ".damaged" in their names.
    /// Case counts in both comparisons.
    /// </summary>
    private static bool IsDataFileName(string name) =>
        DataFiles.Contains(name) || name.StartsWith(KeyValueStore.FileName + ".damaged", StringComparison.Ordinal);

    // The data folder's file that `full` names, by identity; none when it names none.
    private static string? DataFileIn(string dataDir, string full)
    {
        // The data folder may not exist on a first run, since this comes before the launcher
        // creates it, and listing a missing folder would throw.
        if (RegularFile.Identity(full) is not { } target || !Directory.Exists(dataDir))
        {
            return null;
        }

        foreach (var file in Directory.EnumerateFiles(dataDir))
        {
            // The name is tested first, so other files in the data folder may still be
            // overwritten.
            if (IsDataFileName(Path.GetFileName(file)) && RegularFile.Identity(file) == target)
            {
                // Gives the name of the game's file, not the one typed, so that the message tells
                // what would be lost.
                return Path.GetFileName(file);
            }
        }

        return null;
    }

    /// <summary>
    /// Expects i on the option and leaves it on the value, so the loop's own step goes past both.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        var option = args[i];
        // Two dashes mark the next option, so "--report --verbose" lacks a value. A single dash
        // passes: "--seed -5" goes on to Seed, which refuses it with a clearer message.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new CommandLineException($"{option} needs a value");
        }

        return args[++i];
    }

    /// <summary>
    /// NumberStyles.None takes digits alone, so signs, spaces and separators fail, as does a number
    /// too big for an int, such as 2147483648. Zero parses but is refused by the range test.
    /// </summary>
    private static int Count(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new CommandLineException($"{option} needs a whole number above 0, not '{text}'");

    // Ids only: whether the table has them is the viewer's to say, once the content is loaded.
    private static string Skins(string value)
    {
        var ids = value.Split(',');
        if (ids.Length > Game.Level.CharacterViewer.MaxLooks || !ids.All(Game.Config.SkinCfg.IsKey))
        {
            throw new CommandLineException($"'{value}' is not a look id or a list of up to {Game.Level.CharacterViewer.MaxLooks} of them, separated by commas");
        }

        return value;
    }

    // Ids of the written courses' stretches only, so nothing else reaches the composer.
    private static string Stretches(string value)
    {
        var ids = value.Split(',');
        // FirstOrDefault gives null when each id is found, so the pattern matches just when one is
        // unknown, and the message names the first such id.
        if (ids.FirstOrDefault(id => Courses.Stretch.Find(id) is null) is { } unknown)
        {
            throw new CommandLineException($"'{unknown}' is not a stretch of the written courses (such as in12, piece5 or out3: the way in, set piece or way out of a written level)");
        }

        return value;
    }

    private static string Language(string text) =>
        text is "zh" or "en" ? text : throw new CommandLineException($"--lang needs zh or en, not '{text}'");

    /// <summary>
    /// Digits alone, as in Count, but 0 is a valid seed.
    /// </summary>
    private static int Seed(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new CommandLineException($"--seed needs a whole number from 0 to {int.MaxValue}, not '{text}'");

    /// <summary>
    /// Takes digits and a point, in any system language: "0.5" passes, "0,5" and "1e-1" do not. The
    /// range pattern also turns away NaN, which compares false with both ends.
    /// </summary>
    private static float Skill(string text) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var skill) && skill is >= 0f and <= 1f
            ? skill
            : throw new CommandLineException($"--autoplay needs a skill from 0 to 1, not '{text}'");

    /// <summary>
    /// Turns the engine's exception into a yes or no, so that Parse can word the error itself.
    /// Exceptions other than ArgumentException pass through.
    /// </summary>
    private static bool IsResourcePath(string path)
    {
        try
        {
            Engine.Resources.CheckPath(path);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
