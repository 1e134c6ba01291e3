using System.Numerics;
using System.Runtime.CompilerServices;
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
/// their animators, soft shadows, and the post-processing vignette (worked into every vertex's colour).
/// Everything is gathered into instanced batches first and drawn in a fixed order: opaque, figures, unlit,
/// see-through.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly int PrimitiveCount = (int)MeshKind.Custom;

    private readonly LitShader shader = new();

    public LitShader Shader => shader;
    private readonly FigureRenderer figures = new();
    // Each shape twice: as it is, then (made on first use) split finer for the instances big on screen.
    private readonly Batches?[] primitives;
    private readonly Dictionary<Road, RoadMesh> roads = new();
    private readonly List<Road> seenRoads = new();
    private readonly List<Road> staleRoads = new();
    private readonly GroundHeights ground = new();
    private readonly SeaSurface sea = new();
    private readonly Action<string> warn;
    private readonly LookDresser dresser;
    private readonly InstanceBatch?[] hats = new InstanceBatch?[(int)MeshKind.Custom];
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private float vignetteIntensity;
    // What the whole frame shares (view, light, sky, sea, roads), and every other thing drawn, one by one.
    private Signature64 stage;
    private readonly List<ScenePart> parts = new();
    private int figurePartsFrom;
    private bool prepared;
    private Color zenith, horizon;
    private EngineColor horizonColor, seaColor;
    private Vector4 vignette;
    private EngineColor vignetteColor;
    private float fadeCloserThan;
    private Vector3 fadeEye, fadeForward;
    private Camera? viewCamera;
    // The view things are gathered for: what it cannot see, or sees only as fog, is left out.
    private ViewCamera seen;
    private float seenAspect;

    public SceneRenderer(Action<string>? warn = null)
    {
        this.warn = warn ?? (_ => { });
        primitives = new Batches?[PrimitiveCount * 2];
        for (int i = 0; i < PrimitiveCount; i++) primitives[i] = new Batches(Primitives.Build((MeshKind)i).Upload());
        dresser = new LookDresser(Hats);
        figures.Dresser = dresser;
    }

    // The hats of this frame's figures, one batch a shape, drawn after the figures they sit on.
    private InstanceBatch Hats(MeshKind kind)
    {
        if (hats[(int)kind] is { } batch) return batch;
        FirstUse.Note();
        return hats[(int)kind] = new InstanceBatch(primitives[(int)kind]!.Opaque.Mesh);
    }

    /// <summary>Added to the camera's position in its own axes: the haptic shake.</summary>
    public Vector3 CameraOffset { get; set; }

    /// <summary>The view of the last frame drawn; none when the scene had no camera.</summary>
    public ViewCamera? LastView { get; private set; }

    public FigureRenderer Figures => figures;

    /// <summary>Hat shapes the last frame drew: only figures drawn as meshes carry theirs as shapes.</summary>
    public int LastHatShapes { get; private set; }

    /// <summary>The lighting and sky colours of the last frame drawn.</summary>
    public Lighting LastLighting { get; private set; }
    public (Color Zenith, Color Horizon) LastSky { get; private set; }
    public float LastHorizonY { get; private set; }

    public static readonly Color SunGlow = new(255, 251, 228, 150);
    private static readonly EngineColor BrightSky = new(0.36f, 0.66f, 1f);

    /// <summary>What is drawn: all of it, unless the render benchmark leaves a layer out to time it.</summary>
    public SceneLayers Layers { get; set; } = SceneLayers.All;

    // Not Enum.HasFlag: unoptimised builds box for it, every frame.
    private bool Shows(SceneLayers layer) => (Layers & layer) != 0;

    /// <summary>Stickman figures drawn in the last frame.</summary>
    public int LastFigureCount { get; private set; }

    /// <summary>Draws the world's main camera view into a rectangle of the current framebuffer.</summary>
    public void Draw(World world, Rectangle viewport) => Draw(world, Camera.FindMain(world), viewport);

    public void Draw(World world, Camera? camera, Rectangle viewport)
    {
        Gather(world, camera, viewport.Width, viewport.Height);
        Render(viewport);
    }

    /// <summary>
    /// A hash of everything the gathered frame will draw (what, where, in what colour, seen from where, in what
    /// light): two frames with the same one draw the same picture.
    /// </summary>
    public ulong Signature
    {
        get
        {
            var s = stage;
            for (int i = 0; i < parts.Count; i++) s.Add(parts[i].Hash);
            return s.Value;
        }
    }

    /// <summary>
    /// A hash of what the gathered frame shares as a whole: the view, the light, the sky, the sea, the roads. Two
    /// frames with the same one differ only where <see cref="Parts"/> differ.
    /// </summary>
    public ulong StageSignature => stage.Value;

    /// <summary>Every other thing the gathered frame draws, in a fixed order: a hash of it and a box (game space) it draws within.</summary>
    public ReadOnlySpan<ScenePart> Parts => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(parts);

    /// <summary>
    /// The first half of a frame: finds what the world's camera sees in a view of the given size and queues it,
    /// drawing nothing yet. Then <see cref="Render"/> draws it, or <see cref="Discard"/> drops it.
    /// </summary>
    public void Gather(World world, Camera? camera, float width, float height)
    {
        viewCamera = camera;
        stage = Signature64.Start;
        parts.Clear();
        prepared = false;
        var clear = camera?.ClearColor ?? BrightSky;
        zenith = ToColor(clear);
        var surroundings = world.FindComponent<Surroundings>();
        if (surroundings is { IsActiveAndEnabled: false }) surroundings = null;
        horizonColor = surroundings?.Horizon ?? EngineColor.Lerp(clear, EngineColor.White, 0.72f);
        horizon = ToColor(horizonColor);
        seaColor = surroundings?.Sea ?? Surroundings.DefaultSea;
        stage.Add(clear.ToVector4());
        stage.Add(horizonColor.ToVector4());
        stage.Add(seaColor.ToVector4());
        stage.Add((int)Layers);
        stage.Add(width);
        stage.Add(height);
        LastView = null;
        if (camera is null) return;

        var view = new ViewCamera(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, camera.Near, camera.Far);
        view.Position += Vector3.Transform(CameraOffset, view.Rotation);
        LastView = view;
        stage.Add(view.Position);
        stage.Add(new Vector4(view.Rotation.X, view.Rotation.Y, view.Rotation.Z, view.Rotation.W));
        stage.Add(new Vector3(view.FieldOfView, view.Near, view.Far));

        vignetteIntensity = 0;
        fadeCloserThan = camera.FadeCloserThan;
        fadeEye = camera.Transform.Position;
        fadeForward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        seen = view;
        seenAspect = width / MathF.Max(1f, height);
        Walk(world);
        vignette = vignetteIntensity > 0.001f && Shows(SceneLayers.Vignette)
            ? new Vector4(Math.Clamp(vignetteColor.R, 0f, 1f), Math.Clamp(vignetteColor.G, 0f, 1f), Math.Clamp(vignetteColor.B, 0f, 1f), Math.Clamp(vignetteIntensity * 0.9f, 0f, 1f))
            : Vector4.Zero;
        stage.Add(vignette);
        LastLighting = LightingOf(world, horizonColor);
        stage.Add(LastLighting.SunDirection);
        stage.Add(LastLighting.SunColor);
        stage.Add(LastLighting.SkyAmbient);
        stage.Add(LastLighting.GroundAmbient);
        // Figures are queued last, once the view is known, so their level of detail sees this frame's view.
        figures.SetView(view, height);
        dresser.Begin(world);
        stage.Add(dresser.Worn);
        figurePartsFrom = parts.Count;
        QueueFigures(world);
        LastFigureCount = figures.FigureCount;
    }

    /// <summary>
    /// Makes the pictures the figures need and chooses each figure's detail, drawing nothing in the view yet:
    /// what each figure will be drawn as then counts in its part. Once a frame, before the first <see cref="Render"/>.
    /// </summary>
    public void Prepare()
    {
        if (prepared || LastView is not { } view) return;
        prepared = true;
        figures.Prepare(shader, view, LastLighting);
        figures.Choose();
        // Keyframes seen for the first time get their pictures now, not a frame later: no frame of meshes first.
        if (figures.Impostors.Asked)
        {
            for (int i = 0; i < hats.Length; i++) hats[i]?.Clear();
            figures.ChooseWithAskedPictures(shader, LastLighting);
        }

        var chosen = figures.Choose();
        for (int n = 0; n < chosen.Length; n++)
        {
            ref var part = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(parts)[figurePartsFrom + n];
            part = part with { Hash = (part.Hash ^ (ulong)(chosen[n] + 1)) * 1099511628211 };
        }
    }

    /// <summary>
    /// Draws the gathered frame into a rectangle of the current framebuffer, of the size it was gathered for;
    /// <paramref name="again"/>: keeps it to draw once more (under another clip), until <see cref="Discard"/>.
    /// </summary>
    public void Render(Rectangle viewport, bool again = false)
    {
        if (LastView is not { } view)
        {
            Sky.Draw(viewport, zenith, horizon, SunGlow, viewport.Y + viewport.Height * 0.6f, Vector4.Zero);
            return;
        }

        LastHorizonY = Sky.HorizonY(view, viewport);
        if (Shows(SceneLayers.Sky)) Sky.Draw(viewport, zenith, horizon, SunGlow, LastHorizonY, vignette);

        Prepare();
        shader.SetVignette(vignette);
        view.Begin(viewport);
        LastSky = (zenith, horizon);
        shader.SetLighting(LastLighting, view.Eye);
        shader.SetBlend(false);
        float aspect = viewport.Width / MathF.Max(1f, viewport.Height);
        if (Shows(SceneLayers.Road)) foreach (var road in seenRoads) roads[road].Draw(shader, view, aspect, FogEnd);
        for (int i = 0; i < primitives.Length; i++) primitives[i]?.Opaque.Draw(shader);
        if (Shows(SceneLayers.Figures)) figures.Draw(shader, shadows: Shows(SceneLayers.Shadows), again);
        else if (!again) figures.Clear();
        LastHatShapes = 0;
        for (int i = 0; i < hats.Length; i++)
        {
            if (hats[i] is not { } batch) continue;
            LastHatShapes += batch.Count;
            if (Shows(SceneLayers.Figures)) batch.Draw(shader);
            if (!again) batch.Clear();
        }
        // Last of the solid things: the depth test skips the sea wherever the road or a figure covers it.
        if (Shows(SceneLayers.Sea)) DrawSea(view, aspect, seaColor);
        shader.SetBlend(true);

        shader.SetUnlit(true);
        for (int i = 0; i < primitives.Length; i++) primitives[i]?.Unlit.Draw(shader);
        shader.SetDepthWrite(false);
        if (Shows(SceneLayers.SeeThrough)) for (int i = 0; i < primitives.Length; i++) primitives[i]?.Clear.Draw(shader);
        shader.SetDepthWrite(true);
        shader.SetUnlit(false);
        ViewCamera.End();
        if (!again) ClearBatches();
    }

    /// <summary>Drops the gathered frame undrawn (a kept picture of it shows instead).</summary>
    public void Discard()
    {
        prepared = true;
        figures.Clear();
        for (int i = 0; i < hats.Length; i++) hats[i]?.Clear();
        ClearBatches();
    }

    private void ClearBatches()
    {
        for (int i = 0; i < primitives.Length; i++) primitives[i]?.ClearAll();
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
            FogEnd = FogEnd,
        };
    }

    /// <summary>Where the fog turns everything into the horizon's colour: nothing past it is drawn.</summary>
    public const float FogEnd = 190f;

    // The sea lies 9 below the lowest road, laid out afresh for each view.
    private void DrawSea(in ViewCamera view, float aspect, EngineColor color)
    {
        if (sea.Lay(view, aspect, ground.Lowest - 9f))
            sea.Draw(shader, new Vector4(color.R, color.G, color.B, 1f));
    }

    private void Walk(World world)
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

        var world = mr.Transform.WorldMatrix;
        if (!InView(world, out bool big)) return;
        var target = Primitive(mr.Mesh, fine: big);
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

        if (fadeCloserThan > 0) color = color with { A = color.A * Nearness(world, mr.Mesh) };
        if (color.A <= 0.002f) return;
        var batch = color.A < 0.998f ? target.Clear : unlit ? target.Unlit : target.Opaque;
        batch.Add(world, color.ToVector4());
        var h = Signature64.Start;
        h.Add((int)mr.Mesh + (big ? 100 : 0) + (batch == target.Clear ? 1000 : batch == target.Unlit ? 2000 : 0));
        h.Add(world);
        h.Add(color.ToVector4());
        // The unit box the shape lies in, turned and stretched with it.
        var reach = 0.5f * new Vector3(
            MathF.Abs(world.M11) + MathF.Abs(world.M21) + MathF.Abs(world.M31),
            MathF.Abs(world.M12) + MathF.Abs(world.M22) + MathF.Abs(world.M32),
            MathF.Abs(world.M13) + MathF.Abs(world.M23) + MathF.Abs(world.M33));
        if (parts.Count == parts.Capacity) FirstUse.Note();
        parts.Add(new ScenePart(h.Value, world.Translation - reach, world.Translation + reach));
    }

    // Over this depth in front of the camera's fade line, a shape goes from solid to a ghost of itself.
    private const float FadeRamp = 2.5f;
    private const float FadeFloor = 0.12f;

    // How solid a shape is drawn: one beyond the camera's fade line, down to a ghost where its nearest corner
    // stands well in front of it. Flat things (the road's own covers, decks, pools) never stand in the way.
    private float Nearness(in Matrix4x4 m, MeshKind kind)
    {
        if (kind == MeshKind.Plane || MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32) < FlatHeight) return 1;
        float centre = Vector3.Dot(new Vector3(m.M41, m.M42, m.M43) - fadeEye, fadeForward);
        float reach = (MathF.Abs(Vector3.Dot(new Vector3(m.M11, m.M12, m.M13), fadeForward))
            + MathF.Abs(Vector3.Dot(new Vector3(m.M21, m.M22, m.M23), fadeForward))
            + MathF.Abs(Vector3.Dot(new Vector3(m.M31, m.M32, m.M33), fadeForward))) / 2;
        float near = centre - reach;
        if (near >= fadeCloserThan) return 1;
        return MathF.Max(FadeFloor, 1 - (fadeCloserThan - near) / FadeRamp);
    }

    private const float FlatHeight = 0.35f;

    private Batches Primitive(MeshKind kind, bool fine)
    {
        int i = (fine ? PrimitiveCount : 0) + (int)kind;
        if (primitives[i] is { } batches) return batches;
        FirstUse.Note();
        return primitives[i] = new Batches(Primitives.BuildFine(kind).Upload());
    }

    /// <summary>A shape with a side longer than this share of the screen's height is drawn from its finer mesh.</summary>
    public const float BigShareOfScreen = 1f / 6f;

    // Whether a shape (in the unit box, centred) may show: in the view and not wholly past the fog's end;
    // and whether it is big on screen.
    private bool InView(in Matrix4x4 m, out bool big)
    {
        float a = new Vector3(m.M11, m.M12, m.M13).Length(), b = new Vector3(m.M21, m.M22, m.M23).Length(), c = new Vector3(m.M31, m.M32, m.M33).Length();
        // Half the box's axes end to end: no corner lies farther from the centre.
        float radius = 0.5f * (a + b + c);
        var centre = m.Translation;
        float distance = Vector3.Distance(centre, seen.Position) - radius;
        big = false;
        if (distance > FogEnd || !seen.Sees(InstanceBatch.Mirror(centre), radius, seenAspect)) return false;
        big = MathF.Max(a, MathF.Max(b, c)) > BigShareOfScreen * 2f * seen.HalfHeight * MathF.Max(seen.Near, distance);
        return true;
    }

    // The road's mesh is built from its edges, again only when they or its colour change.
    private void QueueRoad(Road road, EngineColor color)
    {
        if (road.Left.Count < 2) return;
        seenRoads.Add(road);
        stage.Add(RuntimeHelpers.GetHashCode(road.Left));
        stage.Add(color.ToVector4());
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
        for (int i = 0; i < roots.Count; i++) WalkFigures(roots[i]);
    }

    private void WalkFigures(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is SkinnedMeshRenderer { Enabled: true, IsRemoved: false, Visible: true } smr) QueueFigure(smr);
        }

        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) WalkFigures(t.GetChild(i).SceneObject);
    }

    private void QueueFigure(SkinnedMeshRenderer smr)
    {
        var color = smr.HasMaterial ? smr.ResolveBaseColor() : EngineColor.White;
        if (color.A <= 0.002f) return;
        var animator = smr.Animator;
        var state = StickmanPose.ParseState(animator?.CurrentState);
        float time = animator?.StateTime ?? 0f;
        // A standing figure only breathes: its pose steps at half the display rate, so a screen over a still
        // world (the start screen) draws it again every other frame only.
        if (state == FigureState.Idle) time = MathF.Floor(time * IdleStepsPerSecond) / IdleStepsPerSecond;
        var world = smr.Transform.WorldMatrix;
        // A ball around the figure from its feet to its head, with its shadow.
        float size = new Vector3(world.M21, world.M22, world.M23).Length() * StickmanPose.Height;
        var middle = world.Translation + new Vector3(world.M21, world.M22, world.M23) * (StickmanPose.Height / 2);
        if (Vector3.Distance(middle, seen.Position) - size > FogEnd || !seen.Sees(InstanceBatch.Mirror(middle), size, seenAspect)) return;
        float groundY = ground.HeightAt(world.M41, world.M43, world.M42);
        var drawn = dresser.Colour(color.ToVector4());
        figures.Add(world, state, time, drawn, groundY, shadow: !float.IsNaN(groundY));
        if (parts.Count == parts.Capacity) FirstUse.Note();
        var h = Signature64.Start;
        h.Add(world);
        h.Add((int)state);
        h.Add(time);
        h.Add(drawn);
        // The box its pose stays in, turned and scaled with it, down to its shadow on the road.
        var (low, high) = figures.Reach(state, StickmanPose.FrameAt(state, time), hat: dresser.HatKey != 0);
        var centre = Vector3.Transform((low + high) / 2, world);
        var half = (high - low) / 2;
        var reach = new Vector3(
            MathF.Abs(world.M11) * half.X + MathF.Abs(world.M21) * half.Y + MathF.Abs(world.M31) * half.Z,
            MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z,
            MathF.Abs(world.M13) * half.X + MathF.Abs(world.M23) * half.Y + MathF.Abs(world.M33) * half.Z);
        var min = centre - reach;
        var max = centre + reach;
        if (!float.IsNaN(groundY))
        {
            float shadow = 0.45f * new Vector3(world.M11, world.M12, world.M13).Length();
            min = Vector3.Min(min, new Vector3(world.M41 - shadow, groundY - 0.05f, world.M43 - shadow));
            max = Vector3.Max(max, new Vector3(world.M41 + shadow, groundY + 0.05f, world.M43 + shadow));
        }

        parts.Add(new ScenePart(h.Value, min, max));
    }

    /// <summary>How often a second a standing figure's pose steps on.</summary>
    public const float IdleStepsPerSecond = 30f;

    internal static Color ToColor(EngineColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        foreach (var p in primitives)
        {
            if (p is null) continue;
            Raylib.UnloadMesh(p.Opaque.Mesh);
            p.Opaque.Release();
            p.Unlit.Release();
            p.Clear.Release();
        }
        foreach (var h in hats) h?.Release();
        foreach (var r in roads.Values) r.Dispose();
        sea.Dispose();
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
        private readonly List<Part> parts = new();

        public RoadMesh(Road road, EngineColor color)
        {
            BuiltFrom = road.Left;
            Color = color;
            var samples = RoadBuilder.FromEdges(road.Left, road.Right, out float width);
            Samples = samples;
            var builders = new List<MeshBuilder>();
            RoadBuilder.Build(samples, RoadStyle.FromColor(ToColor(color)) with { Width = width }, builders);
            foreach (var b in builders)
            {
                var (centre, radius) = Bounds(b);
                parts.Add(new Part(new InstanceBatch(b.Upload(), 1), centre, radius));
            }
        }

        public IReadOnlyList<Vector3> BuiltFrom { get; }
        public EngineColor Color { get; }
        public IReadOnlyList<RoadSample> Samples { get; }

        public void Draw(LitShader shader, in ViewCamera view, float aspect, float fogEnd)
        {
            foreach (var p in parts)
            {
                if (!view.Sees(p.Centre, p.Radius, aspect) || Vector3.Distance(p.Centre, view.Eye) - p.Radius > fogEnd) continue;
                p.Batch.Clear();
                p.Batch.Add(Matrix4x4.Identity, Vector4.One);
                p.Batch.Draw(shader);
            }
        }

        // A ball around a mesh's vertices (the middle of their box, out to the farthest).
        private static (Vector3 Centre, float Radius) Bounds(MeshBuilder b)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in b.Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            var centre = (min + max) / 2;
            float radius = 0;
            foreach (var p in b.Positions) radius = MathF.Max(radius, Vector3.Distance(p, centre));
            return (centre, radius);
        }

        public void Dispose()
        {
            foreach (var p in parts)
            {
                Raylib.UnloadMesh(p.Batch.Mesh);
                p.Batch.Release();
            }
        }

        // One stretch of the road and the ball around it, renderer space.
        private readonly record struct Part(InstanceBatch Batch, Vector3 Centre, float Radius);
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

/// <summary>One thing a frame draws: a hash of how it is drawn, and a box in game space it draws within.</summary>
internal readonly record struct ScenePart(ulong Hash, Vector3 Min, Vector3 Max);

/// <summary>The parts of the picture, each of which the render benchmark can leave out to time it.</summary>
[Flags]
internal enum SceneLayers
{
    None = 0,
    Sky = 1,
    Road = 2,
    Figures = 4,
    Shadows = 8,
    Sea = 16,
    /// <summary>Every other blended thing.</summary>
    SeeThrough = 32,
    /// <summary>The darkened screen edges.</summary>
    Vignette = 64,
    All = Sky | Road | Figures | Shadows | Sea | SeeThrough | Vignette,
}
