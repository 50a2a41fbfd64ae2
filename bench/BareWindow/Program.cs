using System.Diagnostics;
using Raylib_cs;

var launched = Process.GetCurrentProcess().StartTime.ToUniversalTime();
double quitAfter = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10;
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "bare window");
Raylib.SetTargetFPS(60);
var clock = Stopwatch.StartNew();
bool first = true;
while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < quitAfter)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.RayWhite);
    Raylib.DrawCircle(640, 360, 100, Color.Maroon);
    Raylib.EndDrawing();
    if (first)
    {
        first = false;
        Console.WriteLine(FormattableString.Invariant($"First frame drawn {(DateTime.UtcNow - launched).TotalMilliseconds:0} ms after launch."));
    }
}
Raylib.CloseWindow();
