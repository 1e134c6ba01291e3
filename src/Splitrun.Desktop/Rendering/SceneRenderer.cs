using System.Numerics;
using Raylib_cs;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Game.Levels;
using Color = Raylib_cs.Color;
using EngineColor = Splitrun.Engine.Scene.Color;
using Material = Splitrun.Engine.Rendering.Material;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// Draws a world's scene graph through its main camera: the sky, every road, the mesh renderers (primitives
/// and named game meshes, with their material colours and property blocks), the stickman figures posed by
/// their animators, soft shadows, and the post-processing vignette. Everything is gathered into instanced
/// batches first and drawn in a fixed order: opaque, figures, unlit, see-through.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly int PrimitiveCount = (int)MeshKind.Custom;

    private readonly LitShader shader = new();

    public LitShader Shader => shader;
    private readonly FigureRenderer figures = new();
    private readonly InstanceBatch[] primitiveMeshes;
    private readonly Batches[] primitives;
    private readonly Dictionary<Road, RoadMesh> roads = new();
    private readonly List<Road> seenRoads = new();
    private readonly List<Road> staleRoads = new();
    private readonly GroundHeights ground = new();
    private readonly InstanceBatch sea;
    private readonly Texture2D vignette;
    private readonly Action<string> warn;
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private float vignetteIntensity;
    private int figureCount;
    private EngineColor vignetteColor;
    private Camera? viewCamera;

    public SceneRenderer(Action<string>? warn = null)
    {
        this.warn = warn ?? (_ => { });
        primitiveMeshes = new InstanceBatch[PrimitiveCount];
        primitives = new Batches[PrimitiveCount];
        for (int i = 0; i < PrimitiveCount; i++)
        {
            var mesh = Primitives.Build((MeshKind)i).Upload();
            primitives[i] = new Batches(mesh);
        }

        var b = new MeshBuilder();
        Shapes.RingGrid(b, [0f, 12f, 25f, 40f, 60f, 85f, 115f, 150f, 200f, 270f, 360f, 480f], 24);
        sea = new InstanceBatch(b.Upload(), 1);
        vignette = VignetteTexture(128);
    }

    /// <summary>Added to the camera's position in its own axes: the haptic shake.</summary>
    public Vector3 CameraOffset { get; set; }

    /// <summary>The view of the last frame drawn; none when the scene had no camera.</summary>
    public ViewCamera? LastView { get; private set; }

    public FigureRenderer Figures => figures;

    /// <summary>The lighting and sky colours of the last frame drawn.</summary>
    public Lighting LastLighting { get; private set; }
    public (Color Zenith, Color Horizon) LastSky { get; private set; }
    public float LastHorizonY { get; private set; }

    public static readonly Color SunGlow = new(255, 251, 228, 150);
    private static readonly EngineColor BrightSky = new(0.36f, 0.66f, 1f);

    /// <summary>Stickman figures drawn in the last frame.</summary>
    public int LastFigureCount { get; private set; }

    /// <summary>Draws the world's main camera view into a rectangle of the current framebuffer.</summary>
    public void Draw(World world, Rectangle viewport) => Draw(world, Camera.FindMain(world), viewport);

    public void Draw(World world, Camera? camera, Rectangle viewport)
    {
        viewCamera = camera;
        var clear = camera?.ClearColor ?? BrightSky;
        var zenith = ToColor(clear);
        var surroundings = world.FindComponent<Surroundings>();
        if (surroundings is { IsActiveAndEnabled: false }) surroundings = null;
        var horizonColor = surroundings?.Horizon ?? EngineColor.Lerp(clear, EngineColor.White, 0.72f);
        var horizon = ToColor(horizonColor);
        LastView = null;
        if (camera is null)
        {
            Sky.Draw(viewport, zenith, horizon, SunGlow, viewport.Y + viewport.Height * 0.6f);
            return;
        }

        var view = new ViewCamera(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, camera.Near, camera.Far);
        view.Position += Vector3.Transform(CameraOffset, view.Rotation);
        LastHorizonY = Sky.HorizonY(view, viewport);
        Sky.Draw(viewport, zenith, horizon, SunGlow, LastHorizonY);
        LastView = view;

        vignetteIntensity = 0;
        Gather(world);

        LastLighting = LightingOf(world, horizonColor);
        figures.Prepare(shader, view, LastLighting);
        view.Begin(viewport);
        LastSky = (zenith, horizon);
        shader.SetLighting(LastLighting, view.Eye);
        figures.SetView(view, viewport.Height);
        shader.SetBlend(false);
        foreach (var road in seenRoads) roads[road].Draw(shader);
        for (int i = 0; i < primitives.Length; i++) primitives[i].Opaque.Draw(shader);
        QueueFigures(world);
        LastFigureCount = figures.FigureCount;
        figures.Draw(shader);
        // Last of the solid things: the depth test skips the sea wherever the road or a figure covers it.
        DrawSea(view, surroundings?.Sea ?? Surroundings.DefaultSea);
        shader.SetBlend(true);

        shader.SetUnlit(true);
        for (int i = 0; i < primitives.Length; i++) primitives[i].Unlit.Draw(shader);
        shader.SetDepthWrite(false);
        for (int i = 0; i < primitives.Length; i++) primitives[i].Clear.Draw(shader);
        shader.SetDepthWrite(true);
        shader.SetUnlit(false);
        ViewCamera.End();
        ClearBatches();

        if (vignetteIntensity > 0.001f)
        {
            var tint = ToColor(vignetteColor.WithAlpha(Math.Clamp(vignetteIntensity * 0.9f, 0f, 1f)));
            Raylib.DrawTexturePro(vignette, new Rectangle(0, 0, vignette.Width, vignette.Height), viewport, Vector2.Zero, 0, tint);
        }
    }

    // White with an alpha that is clear over the middle and rises smoothly into the corners.
    private static unsafe Texture2D VignetteTexture(int size)
    {
        var image = Raylib.GenImageColor(size, size, Color.White);
        var pixels = (Color*)image.Data;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy) / MathF.Sqrt(2f);
                float t = Math.Clamp((r - 0.42f) / 0.58f, 0f, 1f);
                pixels[y * size + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(t * t * (3 - 2 * t) * 255));
            }
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private void ClearBatches()
    {
        for (int i = 0; i < primitives.Length; i++) primitives[i].ClearAll();
    }

    private Lighting LightingOf(World world, EngineColor horizon)
    {
        var light = world.FindComponent<Light>();
        Vector3 direction = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
        Vector3 sun = new(0.52f, 0.5f, 0.46f), ambient = new(0.4f, 0.4f, 0.45f);
        if (light is { IsActiveAndEnabled: true })
        {
            direction = light.Direction;
            sun = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity * 0.55f;
            ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        }

        return new Lighting
        {
            SunDirection = InstanceBatch.Mirror(direction),
            SunColor = sun,
            SkyAmbient = ambient * 1.5f,
            GroundAmbient = ambient * 1.05f,
            FogColor = new Vector3(horizon.R, horizon.G, horizon.B),
            FogStart = 45f,
            FogEnd = 190f,
        };
    }

    // A wide sea below the road, centred under the eye; its rings are close near the eye and wide far off, so
    // the fade into the horizon, worked out per vertex, stays smooth.
    private void DrawSea(in ViewCamera view, EngineColor color)
    {
        float y = ground.Lowest - 9f;
        sea.Clear();
        sea.Add(Matrix4x4.CreateTranslation(view.Position.X, y, view.Position.Z), new Vector4(color.R, color.G, color.B, 1f));
        sea.Draw(shader);
    }

    private void Gather(World world)
    {
        seenRoads.Clear();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
        // Roads that left the scene free their meshes.
        if (roads.Count > seenRoads.Count)
        {
            staleRoads.Clear();
            foreach (var road in roads.Keys)
            {
                if (!seenRoads.Contains(road)) staleRoads.Add(road);
            }

            foreach (var road in staleRoads)
            {
                roads[road].Dispose();
                roads.Remove(road);
            }

            ground.Rebuild(roads.Values);
        }
    }

    private void Walk(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsRemoved) continue;
            switch (c)
            {
                case MeshRenderer mr when mr.Visible:
                    QueueMesh(mr);
                    break;
                case PostProcessVolume volume:
                    ReadVolume(volume);
                    break;
            }
        }

        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).SceneObject);
    }

    private void QueueMesh(MeshRenderer mr)
    {
        if (mr.Mesh == MeshKind.Custom)
        {
            var name = mr.CustomMesh;
            if (name is null) return;
            if (name == Road.MeshName)
            {
                if (mr.GetComponent<Road>() is { } road) QueueRoad(road, mr.HasMaterial ? mr.ResolveBaseColor() : LevelTemplate.RoadColour);
                return;
            }

            // The road is the only named mesh.
            if (warned.Add(name)) warn($"no mesh named '{name}': its renderers draw nothing");
            return;
        }

        var target = primitives[(int)mr.Mesh];
        var color = mr.HasMaterial ? mr.ResolveBaseColor() : EngineColor.White;
        bool unlit = mr.HasMaterial && mr.SharedMaterial.Shader == Material.UnlitShader;
        if (mr.HasMaterial && mr.SharedMaterial.TryGetColor(Material.EmissionColor, out _))
        {
            var e = mr.ResolveColor(0, Material.EmissionColor);
            if (e.R + e.G + e.B > 0.01f)
            {
                color = new EngineColor(MathF.Min(1, color.R + e.R), MathF.Min(1, color.G + e.G), MathF.Min(1, color.B + e.B), color.A);
                unlit |= e.R + e.G + e.B > 1.5f;
            }
        }

        if (color.A <= 0.002f) return;
        var batch = color.A < 0.998f ? target.Clear : unlit ? target.Unlit : target.Opaque;
        batch.Add(mr.Transform.WorldMatrix, color.ToVector4());
    }

    // The road's mesh is built from its edges, again only when they or its colour change.
    private void QueueRoad(Road road, EngineColor color)
    {
        if (road.Left.Count < 2) return;
        seenRoads.Add(road);
        if (roads.TryGetValue(road, out var mesh) && mesh.BuiltFrom == road.Left && mesh.Color == color) return;
        mesh?.Dispose();
        roads[road] = new RoadMesh(road, color);
        FirstUse.Note();
        ground.Rebuild(roads.Values);
    }

    private void ReadVolume(PostProcessVolume volume)
    {
        if (!volume.IsGlobal && (viewCamera is null || volume.SceneObject != viewCamera.SceneObject)) return;
        if (!volume.Profile.TryGet<Vignette>(out var v) || !v.Active) return;
        float intensity = v.Intensity * Math.Clamp(volume.Weight, 0f, 1f);
        if (intensity > vignetteIntensity)
        {
            vignetteIntensity = intensity;
            vignetteColor = v.Color;
        }
    }

    // Figures are queued after the static batches so their level of detail sees this frame's view.
    private void QueueFigures(World world)
    {
        var roots = world.Roots;
        figureCount = 0;
        for (int i = 0; i < roots.Count; i++) WalkFigures(roots[i], queue: false);
        figures.ExpectedFigures = figureCount;
        for (int i = 0; i < roots.Count; i++) WalkFigures(roots[i], queue: true);
    }

    // Two passes: the count picks the level of detail, then the figures are queued.
    private void WalkFigures(SceneObject obj, bool queue)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is SkinnedMeshRenderer { Enabled: true, IsRemoved: false, Visible: true } smr)
            {
                if (queue) QueueFigure(smr);
                else figureCount++;
            }
        }

        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) WalkFigures(t.GetChild(i).SceneObject, queue);
    }

    private void QueueFigure(SkinnedMeshRenderer smr)
    {
        var color = smr.HasMaterial ? smr.ResolveBaseColor() : EngineColor.White;
        if (color.A <= 0.002f) return;
        var animator = smr.Animator;
        var state = StickmanPose.ParseState(animator?.CurrentState);
        float time = animator?.StateTime ?? 0f;
        var world = smr.Transform.WorldMatrix;
        float groundY = ground.HeightAt(world.M41, world.M43, world.M42);
        figures.Add(world, state, time, color.ToVector4(), groundY, shadow: !float.IsNaN(groundY));
    }

    internal static Color ToColor(EngineColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        foreach (var p in primitives) Raylib.UnloadMesh(p.Opaque.Mesh);
        foreach (var r in roads.Values) r.Dispose();
        Raylib.UnloadMesh(sea.Mesh);
        Raylib.UnloadTexture(vignette);
        figures.Dispose();
        shader.Dispose();
    }

    // The three ways one mesh is drawn: lit and solid, unlit (glowing effects), and see-through.
    private sealed class Batches(Mesh mesh)
    {
        public InstanceBatch Opaque { get; } = new(mesh);
        public InstanceBatch Unlit { get; } = new(mesh);
        public InstanceBatch Clear { get; } = new(mesh);

        public void ClearAll()
        {
            Opaque.Clear();
            Unlit.Clear();
            Clear.Clear();
        }
    }

    private sealed class RoadMesh : IDisposable
    {
        private readonly List<InstanceBatch> parts = new();

        public RoadMesh(Road road, EngineColor color)
        {
            BuiltFrom = road.Left;
            Color = color;
            var samples = RoadBuilder.FromEdges(road.Left, road.Right, out float width);
            Samples = samples;
            var builders = new List<MeshBuilder>();
            RoadBuilder.Build(samples, RoadStyle.FromColor(ToColor(color)) with { Width = width }, builders);
            foreach (var b in builders) parts.Add(new InstanceBatch(b.Upload(), 1));
        }

        public IReadOnlyList<Vector3> BuiltFrom { get; }
        public EngineColor Color { get; }
        public IReadOnlyList<RoadSample> Samples { get; }

        public void Draw(LitShader shader)
        {
            foreach (var p in parts)
            {
                p.Clear();
                p.Add(Matrix4x4.Identity, Vector4.One);
                p.Draw(shader);
            }
        }

        public void Dispose()
        {
            foreach (var p in parts) Raylib.UnloadMesh(p.Mesh);
        }
    }

    // Road surface heights bucketed on a coarse grid, so a figure's shadow finds the road under it in O(1).
    private sealed class GroundHeights
    {
        private const float Cell = 2f;
        private readonly Dictionary<long, float> heights = new();

        public float Lowest { get; private set; }

        public void Rebuild(IEnumerable<RoadMesh> meshes)
        {
            heights.Clear();
            Lowest = 0;
            bool any = false;
            foreach (var m in meshes)
            {
                var s = m.Samples;
                for (int i = 0; i < s.Count; i++)
                {
                    var p = s[i].Position;
                    Lowest = any ? MathF.Min(Lowest, p.Y) : p.Y;
                    any = true;
                    // The road is wide: mark the cells across it too.
                    for (float across = -3f; across <= 3f; across += 1f)
                    {
                        var q = p + s[i].Right * across;
                        long key = Key(q.X, q.Z);
                        heights[key] = heights.TryGetValue(key, out var h) ? MathF.Max(h, q.Y) : q.Y;
                    }
                }
            }
        }

        /// <summary>The road's height under a point, if the point is over the road and not below it; else NaN.</summary>
        public float HeightAt(float x, float z, float y)
        {
            if (!heights.TryGetValue(Key(x, z), out var h)) return float.NaN;
            return y >= h - 0.5f ? h : float.NaN;
        }

        private static long Key(float x, float z) =>
            ((long)MathF.Floor(x / Cell) << 32) ^ (uint)(int)MathF.Floor(z / Cell);
    }
}
