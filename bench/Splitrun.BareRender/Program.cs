using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Splitrun.BareRender;

// A bare raylib program driven line by line over stdin (see BareFrame for the scene line):
//   scene ...      builds the scene; answers "ready TRIANGLES DRAWCALLS" (a figure's triangles, draws a frame)
//   frames N       draws N frames as fast as it can; answers "done MILLISECONDS"
// Its threads' processor time is read from outside, by the program that drives it.
if (args.Length != 2 || !int.TryParse(args[0], out int width) || !int.TryParse(args[1], out int height))
{
    Console.Error.WriteLine("usage: bare-render WIDTH HEIGHT");
    return 2;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.InitWindow(width, height, "bare render");
Raylib.SetTargetFPS(0);
BareFrame? frame = null;
var sw = new Stopwatch();
Console.WriteLine("ready");
while (Console.ReadLine() is { } line)
{
    var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
    if (words.Length == 0) continue;
    switch (words[0])
    {
        case "scene":
            frame?.Dispose();
            frame = new BareFrame(words.AsSpan(1).ToArray().Select(w => float.Parse(w, CultureInfo.InvariantCulture)).ToArray());
            frame.Draw();
            Console.WriteLine($"ready {frame.FigureTriangles} {frame.DrawCalls}");
            break;
        case "frames" when frame is not null:
            int n = int.Parse(words[1], CultureInfo.InvariantCulture);
            sw.Restart();
            for (int i = 0; i < n; i++) frame.Draw();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"done {sw.Elapsed.TotalMilliseconds:0.###}"));
            break;
        default:
            Console.WriteLine($"unknown: {line}");
            break;
    }
}

frame?.Dispose();
Raylib.CloseWindow();
return 0;
