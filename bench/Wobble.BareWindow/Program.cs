using Raylib_cs;
using RL = Raylib_cs.Raylib;

// A window of the game's size, N drawn frames (default 1), closed.
var frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1;
RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.InitWindow(540, 960, "Bare");
for (var i = 0; i < frames; i++)
{
    RL.BeginDrawing();
    RL.ClearBackground(Color.DarkBlue);
    RL.EndDrawing();
}

RL.CloseWindow();
