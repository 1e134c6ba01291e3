using System.Numerics;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Game.Shop;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// Puts the crowd's look on every figure drawn: its colour in place of the stickmen's own (keeping the
/// darker flush of a split), and its hat, posed with the head, from the renderer's primitive shapes.
/// </summary>
internal sealed class LookDresser
{
    private static readonly Vector4 OwnColour = PlayerController.MergeColour.ToVector4();
    private static readonly float OwnLight = Light(OwnColour);

    // The head's placement relative to the figure's root, per state and keyframe, worked out once.
    private readonly Dictionary<int, Matrix4x4> heads = new();
    private readonly Matrix4x4[] parts = new Matrix4x4[StickmanPose.PartCount];
    private readonly Func<MeshKind, InstanceBatch> batch;
    private CrowdLook? look;

    public LookDresser(Func<MeshKind, InstanceBatch> batch) => this.batch = batch;

    /// <summary>Which look is worn (0 for the crowd's own), for the scene's signature.</summary>
    public int Worn => look is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(look);

    /// <summary>Takes the look the world's wardrobe wears this frame (the first look without one).</summary>
    public void Begin(World world)
    {
        var wardrobe = Wardrobe.instance;
        look = wardrobe is { IsLive: true } && wardrobe.World == world ? wardrobe.Look : null;
        if (look is { Id: var id } && id == CrowdLooks.All[CrowdLooks.Default].Id) look = null;
    }

    /// <summary>The colour a figure of colour <paramref name="color"/> is drawn in.</summary>
    public Vector4 Colour(Vector4 color)
    {
        if (look is null) return color;
        float light = Math.Clamp(Light(color) / OwnLight, 0f, 1.4f);
        var body = look.Body.ToVector4() * light;
        return new Vector4(MathF.Min(1, body.X), MathF.Min(1, body.Y), MathF.Min(1, body.Z), color.W);
    }

    /// <summary>What the pictures of the crowd's keyframes must show besides the body: 0 for no hat, else the worn look.</summary>
    public int HatKey => look is null || look.Hat == HatKind.None ? 0 : Worn;

    /// <summary>Shapes of a hat at most.</summary>
    public const int MaxHatShapes = 5;

    /// <summary>Queues the look's hat on one figure.</summary>
    public void Hat(in Matrix4x4 world, FigureState state, float time, float alpha)
    {
        if (look is null || look.Hat == HatKind.None) return;
        var head = Head(state, time) * StickmanPose.Root(state, time) * world;
        Span<HatShape> shapes = stackalloc HatShape[MaxHatShapes];
        int n = Shapes(head, alpha, shapes);
        for (int i = 0; i < n; i++) batch(shapes[i].Kind).Add(shapes[i].Transform, shapes[i].Color);
    }

    /// <summary>The hat's shapes on a figure at a keyframe, in the figure's own frame (as its body mesh is posed); none without a hat.</summary>
    public int HatShapes(FigureState state, int frame, Span<HatShape> into)
    {
        if (look is null || look.Hat == HatKind.None) return 0;
        float time = StickmanPose.FrameTime(frame);
        return Shapes(Head(state, time) * StickmanPose.Root(state, time), 1f, into);
    }

    /// <summary>The mesh a hat shape is drawn with.</summary>
    public Raylib_cs.Mesh MeshOf(MeshKind kind) => batch(kind).Mesh;

    private int Shapes(in Matrix4x4 head, float alpha, Span<HatShape> into)
    {
        var c = look!.HatColour.ToVector4() with { W = alpha };
        int n = 0;
        switch (look.Hat)
        {
            case HatKind.Cap:
                into[n++] = Shape(MeshKind.Sphere, new Vector3(2.1f, 1.3f, 2.1f), new Vector3(0, 0.45f, 0), head, c);
                into[n++] = Shape(MeshKind.Cube, new Vector3(1.5f, 0.14f, 1.3f), new Vector3(0, 0.45f, 1.2f), head, c);
                break;
            case HatKind.TopHat:
                into[n++] = Shape(MeshKind.Cylinder, new Vector3(2.6f, 0.15f, 2.6f), new Vector3(0, 0.8f, 0), head, c);
                into[n++] = Shape(MeshKind.Cylinder, new Vector3(1.55f, 1.7f, 1.55f), new Vector3(0, 1.65f, 0), head, c);
                break;
            case HatKind.Crown:
                into[n++] = Shape(MeshKind.Cylinder, new Vector3(1.75f, 0.6f, 1.75f), new Vector3(0, 1.05f, 0), head, c);
                for (int k = 0; k < 4; k++)
                {
                    float a = k * MathF.PI / 2 + MathF.PI / 4;
                    into[n++] = Shape(MeshKind.Cone, new Vector3(0.45f, 0.7f, 0.45f), new Vector3(0.62f * MathF.Cos(a), 1.65f, 0.62f * MathF.Sin(a)), head, c);
                }

                break;
            case HatKind.PartyHat:
                into[n++] = Shape(MeshKind.Cone, new Vector3(1.4f, 2.3f, 1.4f), new Vector3(0, 1.85f, 0), head, c);
                into[n++] = Shape(MeshKind.Sphere, new Vector3(0.5f), new Vector3(0, 3.05f, 0), head, new Vector4(1, 1, 1, c.W));
                break;
            case HatKind.Halo:
                into[n++] = Shape(MeshKind.Torus, new Vector3(2.1f, 0.35f, 2.1f), new Vector3(0, 1.9f, 0), head, c);
                break;
        }

        return n;
    }

    private static HatShape Shape(MeshKind kind, Vector3 size, Vector3 at, in Matrix4x4 head, Vector4 color) =>
        new(kind, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at) * head, color);

    private Matrix4x4 Head(FigureState state, float time)
    {
        int frame = StickmanPose.FrameAt(state, time);
        int key = (int)state * 4096 + frame;
        if (heads.TryGetValue(key, out var m)) return m;
        StickmanPose.Body(state, StickmanPose.FrameTime(frame), parts);
        // The head part is the unit ball scaled to the head: a hat is placed in head radii.
        m = parts[(int)FigurePart.Head];
        heads[key] = m;
        return m;
    }

    private static float Light(Vector4 c) => 0.3f * c.X + 0.59f * c.Y + 0.11f * c.Z;
}
