using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Raylib_cs;
using Splitrun.Desktop.Cli;
using Splitrun.Desktop.Host;
using Splitrun.Desktop.Rendering;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;
using Color = Raylib_cs.Color;

namespace Splitrun.Desktop.Bench;

/// <summary>
/// `splitrun bench-render` (hidden): the whole frame of the window (world step, scene, UI, vignette) with a
/// crowd of minis, frame cap off, beside three bare loops: a replay of the very draws the scene made, and two
/// baselines written the plain way with nothing of the game's renderer (the same number of lit figures of
/// about the same triangle count drawn instanced, and the same figures as flat pictures). Each is timed in
/// wall time and in the process's CPU time (the software renderer's threads included), in alternating blocks
/// so the machine's load falls on all alike; medians of the blocks, as one JSON object.
/// </summary>
internal static class RenderBench
{
    public static string Usage => CommandLine.Describe("splitrun bench-render [OPTIONS]",
        "times the window's frame against bare raylib loops and prints one JSON object", Known);

    private static readonly int[] DefaultMinis = [1, 50, 300, 1000];

    internal static readonly Option[] Known =
    [
        Option.Value("--minis", "N,N,...", $"the crowd sizes to time (default {string.Join(",", DefaultMinis)})"),
        Option.Value("--frames", "N", "frames timed at each size"),
        Option.Value("--size", "WxH", "the canvas size in pixels"),
        Option.Flag("--layers", "also times the frame without each of its layers in turn: what each one costs"),
    ];

    private const int Block = 30;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var o = new OptionReader(args, Known);
        if (o.Help) return CommandLine.PrintUsage(stdout, Usage);
        var minis = ParseCounts(o.Text("--minis"));
        int frames = o.Int("--frames", 1, int.MaxValue) ?? 240;
        var (width, height) = o.Size("--size", 160, 16384) ?? (PlayOptions.DefaultWidth, PlayOptions.DefaultHeight);

        using var display = DisplayCheck.Connect();
        if (display is null)
        {
            stderr.WriteLine(DisplayCheck.Message);
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(width, height, "Splitrun bench");
        Raylib.SetTargetFPS(0);
        try
        {
            var runs = new JsonArray();
            var results = new Dictionary<int, Result>();
            foreach (int n in minis)
            {
                var r = Measure(n, frames, width, height, o.Flag("--layers"));
                results[n] = r;
                runs.Add((JsonNode)r.ToJson());
            }

            var report = new JsonObject
            {
                ["size"] = $"{width}x{height}",
                ["framesPerProgram"] = frames,
                ["block"] = Block,
                ["loadAverage"] = LoadAverage(),
                ["runs"] = runs,
                ["targets"] = Targets(results),
            };
            stdout.WriteLine(report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int[] ParseCounts(string? text)
    {
        if (text is null) return DefaultMinis;
        var counts = new List<int>();
        foreach (var part in text.Split(','))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 100_000)
                throw OptionReader.Bad("--minis", text, "a list of counts from 1 to 100000, like 1,50,300");
            counts.Add(n);
        }

        return counts.ToArray();
    }

    // Each layer the benchmark can leave out, and what the frame then draws; the UI has its own renderer.
    private static readonly (string Name, SceneLayers Scene, bool Ui)[] Layers =
    [
        ("sky", SceneLayers.All & ~SceneLayers.Sky, true), ("road", SceneLayers.All & ~SceneLayers.Road, true),
        ("figures", SceneLayers.All & ~SceneLayers.Figures, true), ("shadows", SceneLayers.All & ~SceneLayers.Shadows, true),
        ("sea", SceneLayers.All & ~SceneLayers.Sea, true), ("seeThrough", SceneLayers.All & ~SceneLayers.SeeThrough, true),
        ("vignette", SceneLayers.All & ~SceneLayers.Vignette, true), ("ui", SceneLayers.All, false),
    ];

    private static Result Measure(int minis, int frames, int width, int height, bool layers)
    {
        using var scene = new SceneRenderer();
        using var ui = new UiRenderer();
        var world = DemoScene.Create(new MemoryLog(), minis, moving: true, extras: true, giants: false);
        DemoScene.Boot(world);
        var viewport = new Rectangle(0, 0, width, height);

        // Warm up: every keyframe of the running clip baked, its pictures made, the fonts loaded, the JIT done.
        for (int i = 0; i < 240; i++) GameFrame(world, scene, ui, viewport);

        var record = new List<DrawRecord>();
        scene.Shader.Recording = record;
        GameFrame(world, scene, ui, viewport);
        scene.Shader.Recording = null;
        var view = scene.LastView!.Value;
        var lighting = scene.LastLighting;
        var sky = scene.LastSky;
        float horizonY = scene.LastHorizonY;
        var vignette = scene.Shader.Vignette;
        int figuresShown = scene.LastFigureCount;
        int pictures = scene.Figures.Impostors.LastCount;
        int triangles = scene.Figures.MeshTriangles(figuresShown);

        var bareScene = BareSceneOf(world, view, sky.Zenith);
        var blue = new Color(40, 120, 255, 255);
        using var bareFigures = new BareFigures(bareScene, triangles, blue);
        using var barePictures = new BarePictures(bareScene, blue);

        var programs = new List<(string Name, Action Frame)>
        {
            ("game", () => GameFrame(world, scene, ui, viewport)),
            ("replay", () => Replay(scene.Shader, record, view, lighting, sky, horizonY, vignette, viewport)),
            ("bareInstanced", bareFigures.Frame),
            ("barePictures", barePictures.Frame),
        };
        if (layers)
        {
            foreach (var (name, drawn, drawUi) in Layers)
                programs.Add(("without:" + name, () => GameFrame(world, scene, ui, viewport, drawn, drawUi)));
        }

        var wall = programs.Select(_ => new List<double>()).ToArray();
        var cpu = programs.Select(_ => new List<double>()).ToArray();
        var process = Process.GetCurrentProcess();
        var sw = new Stopwatch();
        for (int done = 0; done < frames; done += Block)
        {
            for (int p = 0; p < programs.Count; p++)
            {
                process.Refresh();
                var cpuBefore = process.TotalProcessorTime;
                sw.Restart();
                for (int i = 0; i < Block; i++) programs[p].Frame();
                double ms = sw.Elapsed.TotalMilliseconds;
                process.Refresh();
                wall[p].Add(ms / Block);
                cpu[p].Add((process.TotalProcessorTime - cpuBefore).TotalMilliseconds / Block);
            }
        }

        var timings = new Dictionary<string, (double Wall, double Cpu)>();
        for (int p = 0; p < programs.Count; p++) timings[programs[p].Name] = (Median(wall[p]), Median(cpu[p]));
        return new Result(minis, figuresShown, pictures, triangles, bareFigures.Triangles, record.Count, timings);
    }

    // The host's frame as the window runs it: a world step, then the scene and the UI over it.
    private static void GameFrame(World world, SceneRenderer scene, UiRenderer ui, Rectangle viewport,
        SceneLayers layers = SceneLayers.All, bool drawUi = true)
    {
        world.Step(DesktopHost.FixedFrameTime);
        Raylib.BeginDrawing();
        FrameClear.Clear(Color.Black);
        scene.Layers = layers;
        scene.Draw(world, viewport);
        scene.Layers = SceneLayers.All;
        if (drawUi) ui.Draw(world, viewport);
        Raylib.EndDrawing();
    }

    private static unsafe void Replay(LitShader shader, List<DrawRecord> record, ViewCamera view, Lighting lighting,
        (Color Zenith, Color Horizon) sky, float horizonY, Vector4 vignette, Rectangle viewport)
    {
        Raylib.BeginDrawing();
        FrameClear.Clear(Color.Black);
        Sky.Draw(viewport, sky.Zenith, sky.Horizon, SceneRenderer.SunGlow, horizonY, vignette);
        view.Begin(viewport);
        shader.SetLighting(lighting, view.Eye);
        foreach (var d in record)
        {
            if (d.Unlit != shader.Unlit) shader.SetUnlit(d.Unlit);
            if (d.DepthWrite != shader.DepthWrite) shader.SetDepthWrite(d.DepthWrite);
            if (d.Blend != shader.Blend) shader.SetBlend(d.Blend);
            fixed (Matrix4x4* p = d.Transforms) Raylib.DrawMeshInstanced(d.Mesh, d.Material, p, d.Transforms.Length);
        }

        shader.SetUnlit(false);
        shader.SetDepthWrite(true);
        shader.SetBlend(true);
        ViewCamera.End();
        Raylib.EndDrawing();
    }

    // The game's camera and figures as a plain program would have them: raylib's right-handed space (x mirrored).
    private static BareScene BareSceneOf(World world, ViewCamera view, Color sky)
    {
        var renderers = new List<SkinnedMeshRenderer>();
        world.FindComponents(renderers);
        var feet = new List<Vector3>();
        var heights = new List<float>();
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || !r.Visible) continue;
            var m = r.Transform.WorldMatrix;
            feet.Add(new Vector3(-m.M41, m.M42, m.M43));
            heights.Add(new Vector3(m.M21, m.M22, m.M23).Length() * StickmanPose.Height);
        }

        var camera = new Camera3D(view.Eye, InstanceBatch.Mirror(view.Position + view.Forward), InstanceBatch.Mirror(view.Up),
            view.FieldOfView, CameraProjection.Perspective);
        return new BareScene(camera, sky, feet.ToArray(), heights.ToArray());
    }

    private static JsonObject Targets(Dictionary<int, Result> results)
    {
        var t = new JsonObject();
        if (results.TryGetValue(300, out var r300))
        {
            var (game, pictures, instanced) = (r300.Timings["game"], r300.Timings["barePictures"], r300.Timings["bareInstanced"]);
            t["cpu300OverPicturesPlus1Ms"] = Round(game.Cpu / (pictures.Cpu + 1), 3);
            t["cpu300OverInstanced"] = Round(game.Cpu / instanced.Cpu, 3);
            t["wall300OverInstanced"] = Round(game.Wall / instanced.Wall, 3);
        }

        if (results.TryGetValue(1, out var r1))
        {
            t["wall1OverBareOne"] = Round(r1.Timings["game"].Wall / r1.Timings["bareInstanced"].Wall, 3);
            t["cpu1OverBareOne"] = Round(r1.Timings["game"].Cpu / r1.Timings["bareInstanced"].Cpu, 3);
        }

        return t;
    }

    private static string? LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Trim();
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static double Round(double v, int digits) => Math.Round(v, digits);

    private sealed record Result(int Minis, int FiguresDrawn, int AsPictures, int GameTriangles, int BareTriangles, int DrawCalls,
        Dictionary<string, (double Wall, double Cpu)> Timings)
    {
        public JsonObject ToJson()
        {
            var o = new JsonObject
            {
                ["minis"] = Minis,
                ["figuresDrawn"] = FiguresDrawn,
                ["asPictures"] = AsPictures,
                ["figureTriangles"] = GameTriangles,
                ["bareFigureTriangles"] = BareTriangles,
                ["replayDrawCalls"] = DrawCalls,
            };
            JsonObject? layers = null;
            var (gameWall, gameCpu) = Timings["game"];
            foreach (var (name, (w, c)) in Timings)
            {
                if (!name.StartsWith("without:", StringComparison.Ordinal))
                {
                    o[name] = new JsonObject { ["wallMs"] = Round(w, 3), ["cpuMs"] = Round(c, 3) };
                    continue;
                }

                // What a layer costs: the whole frame less the frame without it (noise can make it negative).
                layers ??= new JsonObject();
                layers[name["without:".Length..]] = new JsonObject { ["wallMs"] = Round(gameWall - w, 3), ["cpuMs"] = Round(gameCpu - c, 3) };
            }

            if (layers is not null) o["layers"] = layers;
            return o;
        }
    }
}
