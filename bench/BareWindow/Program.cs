using System.Diagnostics;
using Raylib_cs;

// BareWindow SECONDS [idle|wait]: the smallest Raylib-cs window. It clears and draws a circle at 60 fps, or with
// "idle" it draws once and then only polls input and sleeps 60 times a second, or with "wait" it draws once and then
// sleeps in raylib's event waiting until input comes (so it neither logs nor quits by itself: stop it). Once a second
// it prints the frames it drew and the CPU time it used, as the game's --frame-log does.
var launched = Process.GetCurrentProcess().StartTime.ToUniversalTime();
double quitAfter = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10;
bool idle = args.Length > 1 && args[1] == "idle", waiting = args.Length > 1 && args[1] == "wait";
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "bare window");
if (!idle) Raylib.SetTargetFPS(60);
var clock = Stopwatch.StartNew();
var self = Process.GetCurrentProcess();
bool first = true;
double next = 0, since = 0;
int steps = 0, drawn = 0;
var cpuBefore = self.TotalProcessorTime;
while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < quitAfter)
{
    steps++;
    double now = clock.Elapsed.TotalSeconds;
    if (now - since >= 1.0)
    {
        self.Refresh();
        var cpu = self.TotalProcessorTime;
        Console.WriteLine(FormattableString.Invariant(
            $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} Frame log: {steps} steps, {drawn} drawn ({drawn} whole), 921600 pixels a frame, {(cpu - cpuBefore).TotalMilliseconds:0.0} ms CPU in {now - since:0.000} s"));
        since = now;
        cpuBefore = cpu;
        steps = drawn = 0;
    }
    if (waiting && !first)
    {
        Raylib.PollInputEvents();   // with event waiting on, this sleeps until input
        continue;
    }
    if (idle && !first)
    {
        Raylib.PollInputEvents();
        next = Math.Max(next + 1 / 60.0, clock.Elapsed.TotalSeconds - 1 / 60.0);
        double wait = next - clock.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        continue;
    }
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.RayWhite);
    Raylib.DrawCircle(640, 360, 100, Color.Maroon);
    Raylib.EndDrawing();
    drawn++;
    if (first)
    {
        first = false;
        Console.WriteLine(FormattableString.Invariant($"First frame drawn {(DateTime.UtcNow - launched).TotalMilliseconds:0} ms after launch."));
        if (waiting) Raylib.EnableEventWaiting();
    }
}
Raylib.CloseWindow();
