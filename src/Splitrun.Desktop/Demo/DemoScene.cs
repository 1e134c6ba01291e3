/*
 * Builds a world around one registered scene: Create supplies the services and registers Build
 * under Name, and Boot then loads it by that name. Build lays the path first, because the road,
 * both runners and the obstacles take their places from it. Two DemoRunner objects carry the minis
 * and the giants along that path as child figures, and the camera follows the one carrying the
 * minis. Figure, Rect and Text are the small factories the rest is assembled from.
 */
using System.Numerics;
using BraskTemplate;
using Splitrun.Engine.Animation;
using Splitrun.Engine.Input;
using Splitrun.Engine.Paths;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Services;
using Splitrun.Engine.UI;
using Splitrun.Game.Levels;
using Splitrun.Game.Scene;
using Color = Splitrun.Engine.Scene.Color;

namespace Splitrun.Desktop.Demo;

/// <summary>
/// A small scene of the engine's own parts for looking at the renderer without the game (hidden
/// <c>--demo</c>) and for the render benchmark: a road along a path, a running crowd of minis, giants
/// cycling through every pose, primitive obstacles, glowing and see-through effects, a vignette and a UI.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    /// <param name="extras">The UI and the vignette.</param>
    /// <param name="shotSize">The size of the F12 screenshot tool's pictures.</param>
    /// <param name="giants">The giants in every pose; the render benchmark leaves them out, showing minis only.</param>
    public static World Create(ILog log, int minis, bool moving = true, bool extras = true, (int Width, int Height)? shotSize = null, IWallClock? clock = null,
        IInputDevice? input = null, IScreenshotRenderer? screenshots = null, bool giants = true)
    {
        // Services the caller leaves out get fixed or empty replacements: the clock stands at noon
        // and the input device is the shared NoInputDevice, so a caller that passes neither gets a
        // scene that depends on no real time or player.
        var world = new World(new EngineServices
        {
            Log = log,
            Vibrator = new RecordingVibrator(),
            Clock = clock ?? new FixedClock(new TimeOnly(12, 0, 0)),
            Input = input ?? NoInputDevice.Instance,
            Screenshots = screenshots,
        });
        var size = shotSize ?? (1024, 1024);
        // The lambda captures the arguments, so the choices made here are the ones Build sees when
        // the scene is loaded.
        world.AddScene(Name, w => Build(w, minis, moving, extras, size, giants));
        return world;
    }

    /// <summary>
    /// Call it on a world from Create, since that is where the scene called Name is registered.
    /// </summary>
    public static void Boot(World world) => world.LoadScene(Name);

    private static void Build(World world, int minis, bool moving, bool extras, (int Width, int Height) shotSize, bool withGiants)
    {
        var sun = world.CreateObject("Sun").AddComponent<Light>(l =>
        {
            l.Intensity = 1f;
            l.Ambient = new Color(0.42f, 0.42f, 0.48f);
        });
        sun.Direction = new Vector3(0.35f, -1f, 0.55f);

        var path = world.CreateObject("Path").AddComponent<SplinePath>();
        var points = new List<Vector3>();
        // The inclusive bound gives 25 points, from z = 0 to z = 288 in steps of 12, with x
        // swinging up to 7 to either side. Obstacles reach distance 238 along it, so shortening
        // the path means moving them too.
        for (int i = 0; i <= 24; i++) points.Add(new Vector3(7f * MathF.Sin(i * 0.45f), 0, i * 12f));
        path.SetPoints(points);
        var road = world.CreateObject("Road");
        road.AddComponent<Road>(r =>
        {
            r.path = path;
            r.width = 6f;
        });
        // The mesh is chosen by the name Road publishes, where the obstacles pick a built-in
        // MeshKind.
        road.AddComponent<MeshRenderer>(r => r.CustomMesh = Road.MeshName).SharedMaterial = new Material("Road", LevelTemplate.RoadColour);

        var crowd = world.CreateObject("Crowd");
        var runner = crowd.AddComponent<DemoRunner>(r =>
        {
            r.Path = path;
            // Zero speed stops the travel only: the runner still places its object each frame, and
            // the figures' animations are started either way.
            r.Speed = moving ? 5f : 0f;
            r.Distance = 14f;
        });
        var blue = new Material("Stickman", Color.FromBytes(40, 120, 255));
        for (int i = 0; i < minis; i++)
        {
            // Sunflower spacing packs the minis evenly in a disc.
            float r = 0.24f * MathF.Sqrt(i + 0.5f), a = i * 2.39996f;
            var mini = Figure(world, crowd.Transform, "Mini", blue, 0.5f);
            mini.Transform.LocalPosition = new Vector3(r * MathF.Cos(a), 0, r * MathF.Sin(a));
            mini.GetComponent<Animator>()!.Play(AnimationTriggers.Run);
        }

        var poses = new[] { AnimationTriggers.Idle, AnimationTriggers.Run, AnimationTriggers.Fly, AnimationTriggers.RunTwo, AnimationTriggers.Win, AnimationTriggers.Dead, AnimationTriggers.Water };
        var giants = world.CreateObject("Giants");
        // The giants start 10 units ahead of the crowd at the same speed. DemoRunner sends both
        // back to 14 near the path's end, the giants about two seconds earlier, so the gap comes
        // back after each lap. Changing one speed alone would let the groups run through each
        // other.
        giants.AddComponent<DemoRunner>(r =>
        {
            r.Path = path;
            r.Speed = moving ? 5f : 0f;
            r.Distance = 24f;
        });
        var red = new Material("Giant", Color.FromBytes(255, 80, 80));
        // Without giants the loop ends at once, leaving an empty runner object on the path.
        for (int i = 0; withGiants && i < poses.Length; i++)
        {
            var g = Figure(world, giants.Transform, "Giant", red, 1.1f);
            // Four to a row: the remainder picks the column and the integer division the row. Pose
            // 5 stands at x = -2.4 + 1 * 1.6 = -0.8 and z = 2.2.
            g.Transform.LocalPosition = new Vector3(-2.4f + (i % 4) * 1.6f, 0, (i / 4) * 2.2f);
            g.GetComponent<Animator>()!.Play(poses[i]);
        }

        Obstacles(world, path);
        Camera(world, runner, extras, shotSize);
        if (extras) Ui(world);
    }

    /// <summary>
    /// The scale and the Animator sit on the root, so callers move and animate the whole figure
    /// through the returned object; the material goes on the Body child. Callers rely on the
    /// Animator being there when they use GetComponent with a null-forgiving operator.
    /// </summary>
    private static SceneObject Figure(World world, Transform parent, string name, Material material, float scale)
    {
        var root = world.CreateObject(name, parent);
        root.Transform.LocalScale = new Vector3(scale);
        root.AddComponent<Animator>();
        world.CreateObject("Armature", root.Transform);
        var body = world.CreateObject("Body", root.Transform);
        body.AddComponent<SkinnedMeshRenderer>().SharedMaterial = material;
        return root;
    }

    private static void Obstacles(World world, SplinePath path)
    {
        var wall = new Material("Wall", Color.FromBytes(255, 170, 40));
        var roller = new Material("Roller", Color.FromBytes(120, 90, 230));
        var spike = new Material("Spike", Color.FromBytes(90, 96, 110));
        var glow = new Material("Fire", Color.FromBytes(255, 120, 30)) { Shader = Material.UnlitShader };
        var cloud = new Material("Cloud", new Color(1f, 1f, 1f, 0.55f)) { Shader = Material.UnlitShader };
        for (int i = 0; i < 12; i++)
        {
            var s = path.SampleAtDistance(40f + i * 18f);
            // The cast takes MeshKind values 0 to 6 in turn, then starts again at obstacle 7, so
            // reordering that enum changes which shapes appear.
            var kind = (MeshKind)(i % 7);
            var obj = world.CreateObject($"Obstacle{i}");
            // Offsetting along s.Right keeps the obstacle beside the centre line in bends, even
            // ones on the negative side. The lift of 0.6 is half the usual scale of 1.2, so a mesh
            // one unit high rests on the road. Obstacle 4 stands at distance 112, on the negative
            // side.
            obj.Transform.Position = s.Position + s.Right * (i % 2 == 0 ? -1.6f : 1.6f) + new Vector3(0, 0.6f, 0);
            obj.Transform.Rotation = s.Rotation;
            obj.Transform.LocalScale = kind == MeshKind.Plane ? new Vector3(2f, 1f, 2f) : new Vector3(1.2f);
            var mr = obj.AddComponent<MeshRenderer>(m => m.Mesh = kind);
            mr.SharedMaterial = i % 3 == 0 ? wall : i % 3 == 1 ? roller : spike;
        }

        for (int i = 0; i < 4; i++)
        {
            var s = path.SampleAtDistance(60f + i * 35f);
            var fire = world.CreateObject($"Fire{i}");
            fire.Transform.Position = s.Position + new Vector3(0, 0.5f, 0);
            fire.Transform.LocalScale = new Vector3(0.8f, 1.4f, 0.8f);
            fire.AddComponent<MeshRenderer>(m => m.Mesh = MeshKind.Cone).SharedMaterial = glow;
            var puff = world.CreateObject($"Cloud{i}");
            // Each puff lands within 2 units of an odd obstacle on the same side, such as puff 2
            // and obstacle 5, both at distance 130, so the see-through material is seen against
            // solid ones.
            puff.Transform.Position = s.Position + s.Right * 1.5f + new Vector3(0, 1.2f, 0);
            puff.Transform.LocalScale = new Vector3(1.6f);
            puff.AddComponent<MeshRenderer>(m => m.Mesh = MeshKind.Sphere).SharedMaterial = cloud;
        }
    }

    private static void Camera(World world, DemoRunner target, bool vignette, (int Width, int Height) shotSize)
    {
        var cam = world.CreateObject("Main Camera");
        // The full name is needed because in an expression a plain Camera would mean this class's
        // method of that name.
        cam.Tag = Splitrun.Engine.Rendering.Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.ClearColor = new Color(0.36f, 0.66f, 1f);
        });
        cam.AddComponent<ScreenShotHandler>(s =>
        {
            s.cam = camera;
            s.screenshotKey = Splitrun.Engine.Input.Key.F12;
            (s.width, s.height) = shotSize;
        });
        cam.AddComponent<DemoFollow>(f => f.Target = target.Transform);
        if (vignette) cam.AddComponent<PostProcessVolume>().Profile.Add<Vignette>().Intensity = 0.3f;
    }

    /// <summary>
    /// Positions are offsets from the anchor, where (0, 0) is the bottom left of the canvas and (1,
    /// 1) the top right, so items anchored at the top have a negative y.
    /// </summary>
    private static void Ui(World world)
    {
        var canvasObj = world.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>(c => c.ReferenceResolution = MainCanvas.ReferenceResolution);
        var root = canvasObj.Transform;
        Text(world, root, "LEVEL 1", new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(600, 110), 84, TextAlignment.MiddleCenter);
        var coin = Rect(world, root, "Coin", new Vector2(1f, 1f), new Vector2(-250, -80), new Vector2(70, 70));
        coin.SceneObject.AddComponent<UiImage>().Sprite = new Sprite(SpriteNames.Coin);
        Text(world, root, "125", new Vector2(1f, 1f), new Vector2(-130, -80), new Vector2(150, 70), 58, TextAlignment.MiddleLeft);
        var gear = Rect(world, root, "Settings", new Vector2(0f, 1f), new Vector2(90, -80), new Vector2(96, 96));
        gear.SceneObject.AddComponent<UiImage>().Sprite = new Sprite(SpriteNames.Gear);
        gear.SceneObject.AddComponent<UiButton>();
        string[] icons = [SpriteNames.SoundOn, SpriteNames.SoundOff, SpriteNames.VibrationOn, SpriteNames.VibrationOff, SpriteNames.Restart];
        for (int i = 0; i < icons.Length; i++)
        {
            // A step of 110 for icons 84 high leaves 26 between them; the fifth lies at y = -640.
            var r = Rect(world, root, icons[i], new Vector2(0f, 1f), new Vector2(90, -200 - i * 110), new Vector2(84, 84));
            var bg = r.SceneObject.AddComponent<UiImage>();
            bg.Sprite = new Sprite(icons[i]);
        }

        var hand = Rect(world, root, "Hand", new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(150, 150));
        hand.SceneObject.AddComponent<UiImage>().Sprite = new Sprite(SpriteNames.Hand);
        var left = Rect(world, root, "ArrowLeft", new Vector2(0.5f, 0f), new Vector2(-230, 440), new Vector2(120, 90));
        left.SceneObject.AddComponent<UiImage>().Sprite = new Sprite(SpriteNames.ArrowLeft);
        var right = Rect(world, root, "ArrowRight", new Vector2(0.5f, 0f), new Vector2(230, 440), new Vector2(120, 90));
        right.SceneObject.AddComponent<UiImage>().Sprite = new Sprite(SpriteNames.ArrowRight);

        var button = Rect(world, root, "Start", new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(560, 150));
        var panel = button.SceneObject.AddComponent<UiImage>();
        panel.Sprite = new Sprite(SpriteNames.RoundedPanel, Border: 40);
        // Slicing stretches the middle of the sprite but not its 40-wide border, so the rounded
        // corners keep their shape on a 560 by 150 button.
        panel.Type = ImageType.Sliced;
        panel.Color = Color.FromBytes(255, 196, 0);
        button.SceneObject.AddComponent<UiButton>();
        Text(world, button.Transform, "TAP TO START", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 150), 64, TextAlignment.MiddleCenter);
    }

    private static UiRect Rect(World world, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiRect.Create(world, name, parent, anchor, position, size);

    /// <summary>
    /// The text also becomes the object's name, so the level label is found as "LEVEL 1".
    /// </summary>
    private static void Text(World world, Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAlignment alignment)
    {
        var rect = Rect(world, parent, text, anchor, position, size);
        rect.SceneObject.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Alignment = alignment;
            t.Bold = true;
            // Labels take no pointer hits; otherwise the one covering the Start button would catch
            // presses meant for the button beneath it.
            t.RaycastTarget = false;
        });
    }
}
