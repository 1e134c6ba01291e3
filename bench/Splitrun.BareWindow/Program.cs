using System.Diagnostics;
using Raylib_cs;

// Opens a window of the game's size, draws one cleared frame and prints the milliseconds from process start
// to that frame on screen, as `splitrun --timing` reports its own first frame, and to the window's opening.
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "bare");
var opened = SinceStart();
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.EndDrawing();
Console.WriteLine($"first frame after {SinceStart():0} ms (window {opened:0})");
Raylib.CloseWindow();

static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
