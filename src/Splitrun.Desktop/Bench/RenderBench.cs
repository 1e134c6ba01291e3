/*
 * Times real game frames against alternative ways of drawing them and prints the result as JSON.
 * Run checks the options, opens the window, starts the bare program if one is given and calls
 * Measure for each scene. Measure plays a session from Start up to the scene's moment, builds a
 * list of programs, each a closure that runs one block, and goes round them until enough frames
 * are done. The game's closures share one running world and one set of renderers, so whatever
 * scale, layers or frame cap a block changes must be put back. Timing reduces the blocks to
 * medians, and Targets picks out the headline ratios.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Raylib_cs;
using Splitrun.Desktop.Cli;
using Splitrun.Desktop.Host;
using Splitrun.Desktop.Rendering;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;
using Splitrun.Engine.Storage;
using Splitrun.Engine.UI;
using Splitrun.Game.Levels;
using Splitrun.Game.Scene;
using Splitrun.Game.Shop;
using Splitrun.Game.Sim;
using Color = Raylib_cs.Color;
using Splitrun.Desktop.Demo;
using Splitrun.Desktop.Platform;

namespace Splitrun.Desktop.Bench;

/// <summary>
/// `splitrun bench-render` (hidden): the frame a player plays, timed. Each scene is a level file played with a
/// script up to a moment, then frame after frame as the window draws them (world step, scene, UI), frame cap
/// off. Beside the game, in its own process and window, a bare raylib program draws the same work the plain
/// way (as many posed, lit figures of the triangles the game's budget gives them, and a ground), in
/// alternating blocks so the machine's load falls on both alike. Wall time and processor time, split into
/// the frame thread, the software renderer's threads and the rest; medians of the blocks, as one JSON object.
/// The demo scene is timed too, and reported as the demo.
/// </summary>
internal static class RenderBench
{
    public static string Usage => CommandLine.Describe("splitrun bench-render [OPTIONS]",
        "times played frames of the bench levels and shipped level 10, each beside a bare program drawing the same work the plain way", Known);

    /// <summary>
    /// This one table feeds both the usage text and the option reader, so an option has to be
    /// listed here before Run can read it.
    /// </summary>
    internal static readonly Option[] Known =
    [
        Option.Value("--scenes", "NAME,...", "the scenes to time: 1, 1-split, 50, 50-split, 300, 300-split, 1000, 1000-split, level-10, paused, start-screen, start-screen-level-1, demo (default all)"),
        Option.Value("--frames", "N", "frames timed in each scene (default 240)"),
        Option.Value("--size", "WxH", "the canvas size in pixels"),
        Option.Value("--levels", "DIR", "the bench levels (default bench/levels)"),
        Option.Value("--bare", "PROGRAM", "the bare program (bench/Splitrun.BareRender's executable or .dll) to time beside the game"),
        Option.Flag("--layers", "also times the game's frame without each of its layers in turn: what each one costs"),
        Option.Value("--render-scale", "F|auto", "also times the game's frame with its scene drawn at that share of the size, or with auto choosing it at the frame cap of 60"),
        Option.Value("--look", "ID", "the crowd wears this look of the shop (classic, ocean, lime, cap, party, ruby, gent, royal, angel; default classic)"),
    ];

    /// <summary>
    /// Frames in one turn of one program. Timing divides by the same constant to get a frame's
    /// share, so a block of any other length would give wrong figures.
    /// </summary>
    private const int Block = 30;
    private const int AutoFps = 60;
    private const int WarmUpFrames = 120;
    /// <summary>
    /// The last swipe comes at 1.5 s and the earliest scene using this script is timed from 3 s, so
    /// no swipe falls within the timed frames.
    /// </summary>
    private const string SplitScript = "0.3 start; 0.6 swipe left; 0.9 swipe left; 1.2 swipe left; 1.5 swipe left";

    // The crowds: level N of the bench folder holds them as it starts or once it has picked up the loose
    // minis along its first stretch (the 1,000 by about 20 s).
    private static readonly BenchScene[] Scenes =
    [
        new("1", 1, "0.3 start", 3), new("1-split", 1, SplitScript, 3),
        new("50", 2, "0.3 start", 3), new("50-split", 2, SplitScript, 3),
        new("300", 3, "0.3 start", 8), new("300-split", 3, SplitScript, 8),
        new("1000", 4, "0.3 start", 22), new("1000-split", 4, SplitScript, 22),
        new("level-10", 10, null, 8, Shipped: true),
        new("paused", 3, SplitScript + "; 7.5 key escape", 8), new("start-screen", 3, "", 3),
        new("start-screen-level-1", 1, "", 3, Shipped: true), new("demo", 0, null, 0, Demo: true),
    ];

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var o = new OptionReader(args, Known);
        if (o.Help) return CommandLine.PrintUsage(stdout, Usage);
        var scenes = ParseScenes(o.Text("--scenes"));
        // The count is for each program, not for the whole scene, and Measure rounds it up to
        // whole blocks.
        int frames = o.Int("--frames", 1, int.MaxValue) ?? 240;
        var (width, height) = o.Size("--size", 160, 16384) ?? (PlayOptions.DefaultWidth, PlayOptions.DefaultHeight);
        string levels = o.Folder("--levels") ?? Path.Combine("bench", "levels");
        bool auto = o.Text("--render-scale") == "auto";
        // Three cases travel on in one value: null for no extra timing, 0 for auto, and otherwise
        // the fixed scale. A typed 0 is turned away on the next line, so it can't be mistaken for
        // auto; a null compares as false there and passes.
        double? scale = auto ? null : o.Number("--render-scale", 0, 1);
        if (scale < ScenePass.MinScale) throw OptionReader.Bad("--render-scale", o.Text("--render-scale")!, "a number from 0.25 to 1, or auto");
        string? lookId = o.Text("--look");
        // FindIndex gives -1 for an unknown id, which the next line turns into an error listing
        // the known ones.
        int look = lookId is null ? CrowdLooks.Default : Array.FindIndex(CrowdLooks.All, l => l.Id == lookId);
        if (look < 0) throw OptionReader.Bad("--look", lookId!, "a look: " + string.Join(", ", CrowdLooks.All.Select(l => l.Id)));
        string? barePath = o.Text("--bare");
        if (barePath is not null && !File.Exists(barePath)) throw new UsageException($"option --bare: no file '{barePath}'");
        // Only scenes that are neither shipped nor the demo read the bench folder, so level-10
        // alone runs without it. The first level's file stands for the whole folder.
        if (scenes.Any(s => !s.Shipped && !s.Demo) && !File.Exists(Path.Combine(levels, "level-1.json")))
            throw new UsageException($"no bench levels in {levels}: run it from the checkout, or give --levels DIR");

        using var display = DisplayCheck.Connect();
        if (display is null)
        {
            stderr.WriteLine(DisplayCheck.Message);
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(width, height, "Splitrun bench");
        // No frame cap: with one, the wall time would show the wait and not the work. The auto
        // block sets its own cap and returns to this.
        Raylib.SetTargetFPS(0);
        using var bare = barePath is null ? null : BareProgram.Start(barePath, width, height);
        try
        {
            var runs = new JsonArray();
            var results = new Dictionary<string, JsonObject>();
            foreach (var s in scenes)
            {
                // Measure disposes its renderers before it returns, so they are gone before the
                // finally block closes the window they were made in.
                var r = Measure(s, levels, frames, width, height, bare, o.Flag("--layers"), auto ? 0f : (float?)scale, look);
                results[s.Name] = r;
                // The cast picks the overload taking a JsonNode; a plain JsonObject would match
                // the generic Add better. A scene named twice is listed twice here, while the
                // dictionary keeps its last run.
                runs.Add((JsonNode)r);
            }

            var report = new JsonObject
            {
                ["size"] = $"{width}x{height}",
                ["framesPerProgram"] = frames,
                ["block"] = Block,
                ["loadAverage"] = LoadAverage(),
                ["scenes"] = runs,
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

    private static BenchScene[] ParseScenes(string? text)
    {
        // Without the option the table's order is used; with it, the order given, repeats
        // included. Names must match exactly, so a space after a comma makes a name unknown.
        if (text is null) return Scenes;
        var chosen = new List<BenchScene>();
        foreach (var name in text.Split(','))
        {
            chosen.Add(Scenes.FirstOrDefault(s => s.Name == name)
                ?? throw OptionReader.Bad("--scenes", text, "a list of scenes: " + string.Join(", ", Scenes.Select(s => s.Name))));
        }

        return chosen.ToArray();
    }

    // Each layer the benchmark can leave out, and what the frame then draws; the UI has its own renderer.
    private static readonly (string Name, SceneLayers Scene, bool Ui)[] Layers =
    [
        ("sky", SceneLayers.All & ~SceneLayers.Sky, true), ("road", SceneLayers.All & ~SceneLayers.Road, true),
        ("figures", SceneLayers.All & ~SceneLayers.Figures, true), ("shadows", SceneLayers.All & ~SceneLayers.Shadows, true),
        ("sea", SceneLayers.All & ~SceneLayers.Sea, true), ("seeThrough", SceneLayers.All & ~SceneLayers.SeeThrough, true),
        ("vignette", SceneLayers.All & ~SceneLayers.Vignette, true), ("ui", SceneLayers.All, false),
    ];

    /// <param name="scale">The render scale timed beside the whole frame; 0: auto at the cap.</param>
    private static JsonObject Measure(BenchScene s, string levels, int frames, int width, int height, BareProgram? bare, bool layers, float? scale, int look)
    {
        // Disposal runs in reverse, so the passes go before the renderers they were built on.
        using var scene = new SceneRenderer();
        using var ui = new UiRenderer();
        using var scenePass = new ScenePass(scene);
        using var pass = new FramePass(scenePass, ui);
        var runner = Start(s, levels, look);
        var world = runner.World;
        var viewport = Letterbox.Fit(width, height);
        var canvases = new List<Canvas>();
        UiRenderer.Layout(world, viewport, canvases);

        // Played up to the scene's moment without drawing, then drawn a while: keyframes baked, pictures
        // made, fonts loaded, the JIT done.
        while (runner.Time < s.At) runner.Frame();
        // These frames and the recorded one below also step the world, so timing begins 121 frames
        // after the scene's moment is reached.
        for (int i = 0; i < WarmUpFrames; i++) GameFrame(runner, scene, pass, viewport, canvases);

        var record = new List<DrawRecord>();
        // Recording is on for a single frame and off again before any timing, so the blocks don't
        // carry its cost and the list holds one frame's draws.
        scene.Shader.Recording = record;
        GameFrame(runner, scene, pass, viewport, canvases);
        scene.Shader.Recording = null;
        int figuresShown = scene.LastFigureCount;
        long triangles = 0;
        // The cast comes before the multiplication, so a big mesh with many instances can't
        // overflow an int.
        foreach (var d in record) triangles += (long)d.Mesh.TriangleCount * d.Instances;

        var result = new JsonObject
        {
            ["name"] = s.Name,
            ["figures"] = figuresShown,
            ["asPictures"] = scene.Figures.Impostors.LastCount,
            ["triangles"] = triangles,
            ["drawCalls"] = record.Count,
        };
        if (s.Demo) result["demo"] = true;
        else result["crowd"] = PlayerController.instance?.CrowdSize;

        // Each entry runs one block when called and returns its totals, not a frame's share. The
        // name becomes the key in the result, and the without: prefix marks a layer's entry.
        var programs = new List<(string Name, Func<(double WallMs, ThreadCpu Cpu)> Block)>();
        // The thread id is taken here because the blocks run on this same thread; its processor
        // time is what gets reported as the frame thread's.
        int self = Environment.ProcessId, frameThread = ThreadCpu.CurrentThread();
        var sw = new Stopwatch();
        programs.Add(("game", () => Timed(() => GameFrame(runner, scene, pass, viewport, canvases))));
        if (bare is not null)
        {
            int perFigure = scene.Figures.MeshTriangles(figuresShown);
            // The scene line is a snapshot taken after the recorded frame. The bare program
            // repeats that picture for all its blocks, while the game's world runs on.
            var (bareTriangles, bareCalls) = bare.Scene(BareSceneOf(world, scene, perFigure));
            result["bareFigureTriangles"] = bareTriangles;
            result["bareDrawCalls"] = bareCalls;
            programs.Add(("bare", () =>
            {
                // The process id is given as the frame thread's id too: on Linux a process's main
                // thread has that number, and the bare program draws from its main thread.
                var before = ThreadCpu.Read(bare.Id, bare.Id);
                // The wall time is the one the bare program measured itself, so the trip through
                // the pipes is not in it.
                double ms = bare.Frames(Block);
                return (ms, ThreadCpu.Read(bare.Id, bare.Id) - before);
            }
            ));
        }

        // A null scale is not equal to 0, so without the option neither this nor the scaled
        // program is added.
        var auto = scale == 0 ? new AutoScale(1f / AutoFps) : null;
        var autoScales = new List<float>();
        if (auto is not null)
        {
            // As the window runs it: the frame's work timed up to the drawing's end, the next scale from it, the cap.
            programs.Add(("auto", () =>
            {
                // Takes up the scale the last auto block ended with, so the choice goes on
                // settling from block to block although the other programs run at full size in
                // between.
                scenePass.Scale = auto.Scale;
                Raylib.SetTargetFPS(AutoFps);
                var t = Timed(() =>
                {
                    var work = Stopwatch.StartNew();
                    GameFrame(runner, scene, pass, viewport, canvases, finish: () =>
                    {
                        // The drawing must be finished before the clock is read, and the clock
                        // read before EndDrawing, where raylib sleeps to hold the cap. Otherwise
                        // the sleep would count as work and push the scale down.
                        ScenePass.WaitForDrawing();
                        scenePass.Scale = auto.Next((float)work.Elapsed.TotalSeconds);
                    });
                });
                // The cap and the scale go back to normal here, or the next game block would be
                // timed at 60 frames a second and a reduced size.
                Raylib.SetTargetFPS(0);
                autoScales.Add(scenePass.Scale);
                scenePass.Scale = 1;
                return t;
            }
            ));
        }
        else if (scale is float f)
        {
            programs.Add(("scaled", () =>
            {
                scenePass.Scale = f;
                var t = Timed(() => GameFrame(runner, scene, pass, viewport, canvases));
                scenePass.Scale = 1;
                return t;
            }
            ));
        }

        if (layers)
        {
            // Each turn of the loop has its own name, drawn and drawUi, so every closure keeps its
            // own layer.
            foreach (var (name, drawn, drawUi) in Layers)
                programs.Add(("without:" + name, () => Timed(() => GameFrame(runner, scene, pass, viewport, canvases, drawn, drawUi))));
        }

        var blocks = programs.Select(_ => new List<(double Wall, ThreadCpu Cpu)>()).ToArray();
        // Whole blocks only: 240 frames make 8 rounds, 100 make 4, or 120 frames. Each round runs
        // every program once in list order, so a slow spell of the machine touches them all.
        for (int done = 0; done < frames; done += Block)
        {
            for (int p = 0; p < programs.Count; p++) blocks[p].Add(programs[p].Block());
        }

        var timings = new Dictionary<string, Timing>();
        for (int p = 0; p < programs.Count; p++) timings[programs[p].Name] = Timing.Of(blocks[p]);
        var game = timings["game"];
        JsonObject? cost = null;
        foreach (var (name, t) in timings)
        {
            if (!name.StartsWith("without:", StringComparison.Ordinal))
            {
                result[name] = t.ToJson();
                continue;
            }

            // What a layer costs: the whole frame less the frame without it (noise can make it negative).
            cost ??= new JsonObject();
            // With a whole frame of 5 ms and one without the sky of 4.6, the sky is put down at
            // 0.4.
            cost[name["without:".Length..]] = new JsonObject { ["wallMs"] = Round(game.Wall - t.Wall), ["cpuMs"] = Round(game.Cpu - t.Cpu) };
        }

        if (cost is not null) result["layers"] = cost;
        result["restingFrames"] = pass.RestingFrames;
        result["untouchedFrames"] = pass.UntouchedFrames;
        result["partFrames"] = pass.PartFrames;
        result["restingSceneFrames"] = scenePass.RestingFrames;
        if (timings.TryGetValue("scaled", out var scaled))
        {
            // The entry exists only when a fixed scale was asked for, so the value written here is
            // never the 0 that means auto.
            result["renderScale"] = scale;
            result["scaledCpuOverFull"] = Round(scaled.Cpu / game.Cpu);
            result["scaledWallOverFull"] = Round(scaled.Wall / game.Wall);
        }
        if (timings.TryGetValue("auto", out var a))
        {
            // Frames a second at the cap, the median block's, and the scales auto had reached after each block.
            result["autoFps"] = Round(1000 / a.Wall);
            result["autoScales"] = new JsonArray(autoScales.Select(x => (JsonNode)Round(x)).ToArray());
        }

        if (timings.TryGetValue("bare", out var b))
        {
            // Ratios of medians: 2 means the game's frame takes twice the bare program's, below 1
            // that it is quicker.
            result["wallOverBare"] = Round(game.Wall / b.Wall);
            result["cpuOverBare"] = Round(game.Cpu / b.Cpu);
        }

        return result;

        (double, ThreadCpu) Timed(Action frame)
        {
            // The processor time is read outside the stopwatch, so reading it adds nothing to the
            // wall time. The one stopwatch can be shared because blocks never overlap.
            var before = ThreadCpu.Read(self, frameThread);
            sw.Restart();
            for (int i = 0; i < Block; i++) frame();
            double ms = sw.Elapsed.TotalMilliseconds;
            return (ms, ThreadCpu.Read(self, frameThread) - before);
        }
    }

    private static FrameRunner Start(BenchScene s, string levels, int look)
    {
        // The endless MaxTime leaves the length of the run to Measure's loops; the fixed step
        // makes the game advance equally in each frame however long drawing took.
        var run = new SimOptions { Dt = DesktopHost.FixedFrameTime, MaxTime = double.PositiveInfinity, Script = InputScript.Empty };
        if (s.Demo)
        {
            var demo = DemoScene.Create(new MemoryLog(), 300, moving: true, extras: true, giants: false);
            DemoScene.Boot(demo);
            return new FrameRunner(demo, run);
        }

        // Only a null script selects the level's solution file, looked up beside the executable.
        var script = s.Script is { } text
            ? InputScript.Parse(text)
            : InputScript.FromArgument(Path.Combine(AppContext.BaseDirectory, "levels", "solutions", $"level-{s.Level}.txt"));
        var settings = StoredSettings.InMemory();
        if (look != CrowdLooks.Default)
        {
            // Owned looks are kept as bits: look 3 sets bit 3, worth 8, next to the default's own
            // bit. The settings are filled before the session is made from them.
            settings.SetInt(Wardrobe.OwnedKey, (1 << look) | (1 << CrowdLooks.Default));
            settings.SetInt(Wardrobe.ChosenKey, look);
        }

        var session = new GameSession(new GameOptions
        {
            Settings = settings,
            LevelsDirectory = s.Shipped ? null : levels,
            Scene = new MainSceneValues { Level = s.Level },
            Host = new HostServices { Log = new MemoryLog(), Vibrator = new RecordingVibrator() },
        });
        var runner = new FrameRunner(session.World, run with { Script = script });
        session.Boot();
        return runner;
    }

    // The host's frame as the window runs it: the step, then the scene and the UI over it.
    private static void GameFrame(FrameRunner runner, SceneRenderer scene, FramePass pass, Rectangle viewport, List<Canvas> canvases,
        SceneLayers layers = SceneLayers.All, bool drawUi = true, Action? finish = null)
    {
        // Layout and world step happen inside the timed frame, so the game's figures cover more
        // than drawing.
        UiRenderer.Layout(runner.World, viewport, canvases);
        runner.Frame();
        Raylib.BeginDrawing();
        scene.Layers = layers;
        pass.Draw(runner.World, viewport, Color.Black, drawUi: drawUi);
        // The renderer is shared by all the game's blocks, so a layer left out here must be back
        // before the next one draws.
        scene.Layers = SceneLayers.All;
        // Runs after the last drawing call and before raylib presents the frame and waits, the
        // point the auto block needs for its clock.
        finish?.Invoke();
        Raylib.EndDrawing();
    }

    // The scene line of the bare program: the game's camera, sky, the road under the view out to where the fog
    // ends, and every figure shown, in raylib's right-handed space (x mirrored).
    private static string BareSceneOf(World world, SceneRenderer scene, int figureTriangles)
    {
        // The view, sky and fog are those of the last frame drawn, so this must not be called
        // before the first one.
        var view = scene.LastView!.Value;
        var sky = scene.LastSky.Zenith;
        float far = scene.LastLighting.FogEnd;
        var roads = new List<Road>();
        world.FindComponents(roads);
        // The bounds start inside out, so the first point kept sets them all, and x0 stays above
        // x1 if none is kept.
        float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue, y = 0;
        foreach (var road in roads)
        {
            foreach (var edge in new[] { road.Left, road.Right })
            {
                foreach (var p in edge)
                {
                    // With the camera at z 100 and the fog ending at 80, points from 95 to 180 are
                    // kept.
                    if (p.Z < view.Position.Z - 5 || p.Z > view.Position.Z + far) continue;
                    // Mirroring swaps left and right, so an edge from 1 to 3 becomes -3 to -1;
                    // taking both bounds from the negated value keeps x0 the smaller.
                    x0 = MathF.Min(x0, -p.X);
                    x1 = MathF.Max(x1, -p.X);
                    z0 = MathF.Min(z0, p.Z);
                    z1 = MathF.Max(z1, p.Z);
                    // The ground is one flat quad, so it gets the height of the last point kept.
                    y = p.Y;
                }
            }
        }

        // With no road in reach, the ground is a strip 6 wide at height 0, from the camera to the
        // fog's end.
        if (x0 > x1) (x0, x1, z0, z1) = (-3, 3, view.Position.Z, view.Position.Z + far);
        var renderers = new List<SkinnedMeshRenderer>();
        world.FindComponents(renderers);
        var shown = renderers.Where(r => r.IsActiveAndEnabled && r.Visible).ToList();
        var eye = view.Eye;
        var target = InstanceBatch.Mirror(view.Position + view.Forward);
        var up = InstanceBatch.Mirror(view.Up);
        var line = new StringBuilder();
        // The bare program parses with the invariant culture too, so a decimal comma must not get
        // in. At most four decimals are kept: 12.34567 goes out as 12.3457.
        void Put(float v) => line.Append(v.ToString("0.####", CultureInfo.InvariantCulture)).Append(' ');
        // The order is a contract with BareFrame's constructor, which reads these 26 numbers by
        // position; a change here needs the same change there. The fixed triples are the ground's
        // and the figures' colours.
        foreach (float v in new[] { view.FieldOfView, eye.X, eye.Y, eye.Z, target.X, target.Y, target.Z, up.X, up.Y, up.Z,
            sky.R, sky.G, sky.B, 236, 230, 220, 40, 120, 255, x0, x1, y, z0, z1, figureTriangles, shown.Count })
            Put(v);
        foreach (var r in shown)
        {
            var m = r.Transform.WorldMatrix;
            Put(-m.M41);
            Put(m.M42);
            Put(m.M43);
            // The second row is the figure's up axis in the world, and its length is the scale in
            // height: a figure scaled by 2 is sent as twice StickmanPose.Height.
            Put(new Vector3(m.M21, m.M22, m.M23).Length() * StickmanPose.Height);
            // The third row is the way the figure faces. One facing x in the game has M31 = 1 and
            // M33 = 0, which gives -90 degrees, and BareFrame's turn about y then points it to -x,
            // its mirror image.
            Put(MathF.Atan2(-m.M31, m.M33) * 180f / MathF.PI);
        }

        return line.ToString().TrimEnd();
    }

    private static JsonObject Targets(Dictionary<string, JsonObject> results)
    {
        var t = new JsonObject();
        if (results.TryGetValue("300-split", out var r300) && r300["bare"] is not null)
        {
            // A JsonNode can have only one parent, and this one already sits in its scene's
            // object, so a copy goes in the report. A scene that was not timed, or had no bare
            // program, leaves its key out.
            t["played300CpuOverBare"] = r300["cpuOverBare"]!.DeepClone();
            t["played300WallOverBare"] = r300["wallOverBare"]!.DeepClone();
        }

        if (results.TryGetValue("1", out var r1) && r1["bare"] is not null) t["oneGiantWallOverBare"] = r1["wallOverBare"]!.DeepClone();
        return t;
    }

    private static string? LoadAverage()
    {
        try
        {
            // Where there is no such file the read fails with a kind of IOException, and the
            // report carries null.
            return File.ReadAllText("/proc/loadavg").Trim();
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static double Round(double v) => Math.Round(v, 3);

    private static double Median(IEnumerable<double> values)
    {
        // Sorts a copy. An even count gives the mean of the middle two: 1, 2, 4 and 9 give 3. At
        // least one value is needed, which holds because --frames is at least 1.
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <param name="Level">Of the bench levels, or of the shipped ones.</param>
    /// <param name="Script">The input; none plays the shipped level's solution.</param>
    /// <param name="At">Game seconds played before the timing starts.</param>
    private sealed record BenchScene(string Name, int Level, string? Script, double At, bool Shipped = false, bool Demo = false);

    // Medians of the blocks, a frame's worth each: wall, and processor time by thread.
    private readonly record struct Timing(double Wall, double Cpu, double Frame, double Renderer, double Other)
    {
        /// <summary>
        /// A block of 90,000,000 ns is 90 ms, or 3 ms a frame. Each column takes its own median,
        /// possibly from different blocks, so the three thread columns need not add up to the
        /// total.
        /// </summary>
        public static Timing Of(List<(double Wall, ThreadCpu Cpu)> blocks) => new(
            Median(blocks.Select(b => b.Wall / Block)), Median(blocks.Select(b => b.Cpu.TotalNs / 1e6 / Block)),
            Median(blocks.Select(b => b.Cpu.FrameNs / 1e6 / Block)), Median(blocks.Select(b => b.Cpu.RendererNs / 1e6 / Block)),
            Median(blocks.Select(b => b.Cpu.OtherNs / 1e6 / Block)));

        public JsonObject ToJson() => new()
        {
            ["wallMs"] = Round(Wall),
            ["cpuMs"] = Round(Cpu),
            ["frameThreadMs"] = Round(Frame),
            ["rendererThreadsMs"] = Round(Renderer),
            ["otherThreadsMs"] = Round(Other),
        };
    }
}
