using Raylib_cs;

// Opens a window of the given size, draws frames until the given seconds have passed (one frame when none
// are given) and closes it. Prints the wall-clock time of the first frame in milliseconds since the epoch,
// the moment the game logs as "first frame in the window".
var width = args.Length > 0 ? int.Parse(args[0]) : 540;
var height = args.Length > 1 ? int.Parse(args[1]) : 960;
var seconds = args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 0;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "bare window");
Raylib.SetTargetFPS(60);
var start = Raylib.GetTime();
var frames = 0;
do
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkPurple);
    Raylib.DrawText("bare window", 20, 20, 20, Color.White);
    Raylib.EndDrawing();
    if (frames++ == 0) Console.WriteLine("first frame " + DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
} while (Raylib.GetTime() - start < seconds && !Raylib.WindowShouldClose());
Raylib.CloseWindow();
