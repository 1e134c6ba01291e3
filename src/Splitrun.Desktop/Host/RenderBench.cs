using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Splitrun.Desktop.Cli;
using Splitrun.Desktop.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;
using Color = Raylib_cs.Color;

namespace Splitrun.Desktop.Host;

/// <summary>
/// `splitrun bench-render [--minis N] [--frames N] [--size WxH]` (hidden): the frame time of the host with a
/// crowd of minis on screen, frame cap off, against a bare raylib loop that replays the very draws the host
/// made (same meshes, same instanced calls, same shader) without any of the host's work. The two run in
/// alternating blocks so the machine's load falls on both alike. Prints one JSON object.
/// </summary>
internal static class RenderBench
{
    public const string Usage = """
        splitrun bench-render [--minis N] [--frames N] [--size WxH]   (frame time of the window against bare raylib)
        """;

    private const int Block = 30;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var o = new OptionReader(args, [new("--minis"), new("--frames"), new("--size")]);
        if (o.Help) return CommandLine.PrintUsage(stdout, Usage);
        int minis = o.Int("--minis", 1, 100_000) ?? 300, frames = o.Int("--frames", 1, int.MaxValue) ?? 300;
        var (width, height) = o.Size("--size", 160, 16384) ?? (PlayOptions.DefaultWidth, PlayOptions.DefaultHeight);

        if (!DisplayCheck.HasDisplay())
        {
            stderr.WriteLine(DisplayCheck.Message);
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(width, height, "Splitrun bench");
        Raylib.SetTargetFPS(0);
        try
        {
            return Measure(minis, frames, width, height, stdout);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Measure(int minis, int frames, int width, int height, TextWriter stdout)
    {
        using var scene = new SceneRenderer();
        var world = DemoScene.Create(new MemoryLog(), minis, moving: true, extras: false);
        DemoScene.Boot(world);
        var viewport = new Rectangle(0, 0, width, height);

        // Warm up: every keyframe of every clip on screen baked (the idle clip is the longest, 2.8 s), the JIT done.
        for (int i = 0; i < 240; i++) HostFrame(world, scene, viewport);

        var record = new List<DrawRecord>();
        scene.Shader.Recording = record;
        HostFrame(world, scene, viewport);
        scene.Shader.Recording = null;
        var view = scene.LastView!.Value;
        var lighting = scene.LastLighting;
        var sky = scene.LastSky;
        float horizonY = scene.LastHorizonY;
        int figuresShown = scene.LastFigureCount;
        int pictures = scene.Figures.Impostors.LastCount;

        var host = new List<double>();
        var bare = new List<double>();
        long allocated = 0;
        int allocFrames = 0;
        var sw = new Stopwatch();
        while (host.Count < frames || bare.Count < frames)
        {
            for (int i = 0; i < Block; i++)
            {
                sw.Restart();
                allocated += HostFrame(world, scene, viewport);
                allocFrames++;
                host.Add(sw.Elapsed.TotalMilliseconds);
            }

            for (int i = 0; i < Block; i++)
            {
                sw.Restart();
                BareFrame(scene.Shader, record, view, lighting, sky, horizonY, viewport);
                bare.Add(sw.Elapsed.TotalMilliseconds);
            }
        }

        double hostMedian = Median(host), bareMedian = Median(bare);
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"minis\": {minis}, \"figuresDrawn\": {figuresShown}, \"asPictures\": {pictures}, " +
            $"\"frames\": {host.Count}, \"size\": \"{width}x{height}\", \"hostMedianMs\": {hostMedian:0.00}, " +
            $"\"baselineMedianMs\": {bareMedian:0.00}, \"ratio\": {hostMedian / bareMedian:0.000}, " +
            $"\"drawCalls\": {record.Count}, \"drawBytesPerFrame\": {allocated / Math.Max(1, allocFrames)}}}"));
        return 0;
    }

    // The host's frame as the window runs it: a world step, then the scene drawn; returns the bytes the
    // drawing allocated.
    private static long HostFrame(World world, SceneRenderer scene, Rectangle viewport)
    {
        world.Step(DesktopHost.FixedFrameTime);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Draw(world, viewport);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Raylib.EndDrawing();
        return bytes;
    }

    private static unsafe void BareFrame(LitShader shader, List<DrawRecord> record, ViewCamera view, Lighting lighting,
        (Color Zenith, Color Horizon) sky, float horizonY, Rectangle viewport)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Sky.Draw(viewport, sky.Zenith, sky.Horizon, SceneRenderer.SunGlow, horizonY);
        view.Begin(viewport);
        shader.SetLighting(lighting, view.Eye);
        foreach (var d in record)
        {
            if (d.Unlit != shader.Unlit) shader.SetUnlit(d.Unlit);
            if (d.DepthWrite != shader.DepthWrite) shader.SetDepthWrite(d.DepthWrite);
            if (d.Blend != shader.Blend) shader.SetBlend(d.Blend);
            fixed (System.Numerics.Matrix4x4* p = d.Transforms) Raylib.DrawMeshInstanced(d.Mesh, d.Material, p, d.Transforms.Length);
        }

        shader.SetUnlit(false);
        shader.SetDepthWrite(true);
        shader.SetBlend(true);
        ViewCamera.End();
        Raylib.EndDrawing();
    }

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
