using System.Numerics;
using Raylib_cs;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// Draws stickman figures. A figure's body is one mesh per keyframe of its state's clip, baked on first use
/// from the ten posed parts; every figure showing the same keyframe joins one instanced draw, so a crowd of
/// hundreds costs a few draw calls (the software renderer pays per instance, so parts are not instanced one by
/// one). Hops, falls and sinking move the whole figure and stay exact per figure. The level of detail is what
/// the screen shows, within a triangle budget: a figure tall on screen gets the round mesh while the budget
/// lasts, the tallest first; the others are pictures of the medium mesh (<see cref="FigureImpostors"/>), and a
/// figure a picture cannot show gets the medium mesh, or the light one once the budget is spent. A soft
/// shadow sits under each.
/// </summary>
internal sealed class FigureRenderer : IDisposable
{
    /// <summary>Figures taller than this on screen ask for the detailed mesh (a picture is as sharp below it).</summary>
    public const float DetailedAbovePixels = 110f;

    /// <summary>Triangles the figures of a frame may cost before they step down a level of detail.</summary>
    public const int TriangleBudget = 12000;

    private static readonly int StateCount = Enum.GetValues<FigureState>().Length;

    private readonly Detail[] details;
    private readonly Mesh shadowMesh;
    private readonly List<InstanceBatch> used = new();
    // The figures queued this frame; those tall enough to ask for the round mesh, tallest first; which have it.
    private Queued[] queued = new Queued[64];
    private int[] tall = new int[64];
    private bool[] round = new bool[64];
    // What each queued figure is drawn as (a mesh's detail, or a picture), once chosen this frame.
    private int[] drawnAs = new int[64];
    private bool chosen;
    private readonly Matrix4x4[] parts = new Matrix4x4[StickmanPose.PartCount];
    private readonly MeshBuilder bake = new();
    private readonly Func<FigureState, int, Mesh> crowdMesh;
    private Vector3 eye;
    private float focalPixels = 800f;

    public FigureRenderer()
    {
        // The crowd's mesh is 74 triangles: the software renderer's cost is per triangle, and at a mini's size
        // on screen a three-sided limb with smooth normals reads as round.
        details = [new Detail(3, 5, 3, 3, caps: false), new Detail(4, 8, 6, 5, caps: false), new Detail(7, 12, 10, 8, caps: true)];
        var b = new MeshBuilder();
        Shapes.BlobQuad(b);
        shadowMesh = b.Upload();
        Shadows = new InstanceBatch(shadowMesh, 256);
        // Pictures cost the same whatever mesh they show, so they show the medium one.
        crowdMesh = (state, frame) => Batch(1, state, frame).Mesh;
    }

    internal InstanceBatch Shadows { get; }

    /// <summary>The crowd's figures drawn as pictures.</summary>
    internal FigureImpostors Impostors { get; } = new();

    /// <summary>Whether a crowd at the lightest level of detail may be drawn as pictures (on unless compared).</summary>
    public bool UseImpostors { get; set; } = true;
    public int FigureCount { get; private set; }
    public int BakedMeshes { get; private set; }

    /// <summary>Figures the last draw showed at each level of detail as meshes (light, medium, round).</summary>
    public int[] LastMeshes { get; } = new int[3];

    /// <summary>The triangles of the figures the last draw showed as meshes.</summary>
    public int LastMeshTriangles { get; private set; }

    /// <summary>In the last draw, the shortest figure on screen with the round mesh and the tallest without it, in pixels.</summary>
    public (float ShortestRound, float TallestOther) LastHeights { get; private set; }

    /// <summary>The view the next figures are seen from, to pick each one's level of detail.</summary>
    public void SetView(in ViewCamera camera, float viewportHeight)
    {
        eye = camera.Position;
        focalPixels = viewportHeight / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
    }

    /// <summary>Queues one figure at a game-space transform (feet at its origin, facing +z).</summary>
    public void Add(in Matrix4x4 world, FigureState state, float stateTime, Vector4 color, float groundY, bool shadow = true)
    {
        float scale = new Vector3(world.M21, world.M22, world.M23).Length();
        var position = world.Translation;
        float distance = MathF.Max(0.01f, Vector3.Distance(position, eye));
        float pixels = scale * StickmanPose.Height * focalPixels / distance;
        if (FigureCount == queued.Length)
        {
            Array.Resize(ref queued, queued.Length * 2);
            Array.Resize(ref tall, queued.Length);
            Array.Resize(ref round, queued.Length);
            Array.Resize(ref drawnAs, queued.Length);
            FirstUse.Note();
        }

        queued[FigureCount] = new Queued(world, state, stateTime, StickmanPose.FrameAt(state, stateTime), color, scale, pixels);
        FigureCount++;

        if (!shadow || state == FigureState.Water) return;
        // The shadow shrinks and fades as the figure rises above the ground.
        float height = MathF.Max(0f, position.Y - groundY);
        float fade = Math.Clamp(1f - height / (2.5f * scale + 0.01f), 0f, 1f);
        if (fade <= 0.02f) return;
        float r = 0.42f * scale * (0.6f + 0.4f * fade);
        var s = Matrix4x4.CreateScale(r, 1f, r) * Matrix4x4.CreateTranslation(position.X, groundY + 0.015f, position.Z);
        Shadows.Add(s, new Vector4(0.12f, 0.1f, 0.25f, 0.33f * fade * color.W));
    }

    /// <summary>Before the 3D pass: pictures of the crowd's keyframes asked for last frame are rendered.</summary>
    public void Prepare(LitShader shader, in ViewCamera camera, in Lighting lighting) =>
        Impostors.Prepare(shader, camera, lighting, crowdMesh, Dresser);

    /// <summary>Puts the worn look's hat on the figures: baked into the pictures, queued as shapes on the meshes.</summary>
    internal LookDresser? Dresser { get; set; }

    /// <summary>
    /// Draws the queued figures and pictures, then their shadows (blended, no depth write: the figures standing
    /// on them already hide the parts under their feet); empties the queue.
    /// </summary>
    public void Draw(LitShader shader, bool shadows = true, bool again = false)
    {
        Choose();
        for (int i = 0; i < used.Count; i++) used[i].Draw(shader);
        Impostors.Draw(shader);
        if (shadows && Shadows.Count > 0)
        {
            bool blend = shader.Blend;
            shader.SetUnlit(true);
            shader.SetDepthWrite(false);
            shader.SetBlend(true);
            Shadows.Draw(shader, shader.BlobMaterial);
            shader.SetBlend(blend);
            shader.SetDepthWrite(true);
            shader.SetUnlit(false);
        }

        if (!again) Clear();
    }

    /// <summary>
    /// Chooses, once a frame, what each queued figure is drawn as: <see cref="AsPicture"/>, or the detail of its
    /// mesh (0 to 2), in the order queued.
    /// </summary>
    public ReadOnlySpan<int> Choose()
    {
        if (!chosen) ChooseDetail();
        chosen = true;
        return drawnAs.AsSpan(0, FigureCount);
    }

    public const int AsPicture = 3;

    /// <summary>
    /// Makes now the pictures that <see cref="Choose"/> asked for and chooses again, so the figures show as
    /// pictures from this frame on; false when none were asked for. The caller empties what the hats queued.
    /// </summary>
    public bool ChooseWithAskedPictures(LitShader shader, in Lighting lighting)
    {
        if (!chosen || !Impostors.Asked) return false;
        Impostors.BakeAsked(shader, lighting, crowdMesh, Dresser);
        for (int i = 0; i < used.Count; i++) used[i].Clear();
        used.Clear();
        Impostors.Clear();
        chosen = false;
        Choose();
        return true;
    }

    // Per state, with and without a hat: each keyframe's box.
    private readonly (Vector3 Min, Vector3 Max)[]?[] reach = new (Vector3, Vector3)[]?[StateCount * 2];

    /// <summary>
    /// A box in the figure's own space (scale 1, feet at the origin) that a keyframe of a state stays inside,
    /// with room for any hat on the head if one is worn; worked out once a state.
    /// </summary>
    public (Vector3 Min, Vector3 Max) Reach(FigureState state, int frame, bool hat)
    {
        int key = (int)state * 2 + (hat ? 1 : 0);
        var boxes = reach[key] ??= Reaches(state, hat);
        return boxes[Math.Clamp(frame, 0, boxes.Length - 1)];
    }

    private (Vector3 Min, Vector3 Max)[] Reaches(FigureState state, bool hat)
    {
        FirstUse.Note();
        var d = details[^1];
        var boxes = new (Vector3 Min, Vector3 Max)[StickmanPose.FrameCount(state)];
        Span<Matrix4x4> posed = stackalloc Matrix4x4[StickmanPose.PartCount];
        for (int frame = 0; frame < boxes.Length; frame++)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            StickmanPose.Compute(state, StickmanPose.FrameTime(frame), posed);
            for (int i = 0; i < posed.Length; i++)
            {
                var source = (FigurePart)i switch
                {
                    FigurePart.Head => d.Head,
                    FigurePart.Torso => d.Torso,
                    _ => d.Limb,
                };
                var positions = source.Positions;
                for (int v = 0; v < positions.Count; v++)
                {
                    var q = Vector3.Transform(positions[v], posed[i]);
                    min = Vector3.Min(min, q);
                    max = Vector3.Max(max, q);
                }

                if (!hat || (FigurePart)i != FigurePart.Head) continue;
                // Hats reach a few head sizes above and around the head.
                var room = new Vector3(HatReach * new Vector3(posed[i].M11, posed[i].M12, posed[i].M13).Length());
                min = Vector3.Min(min, posed[i].Translation - room);
                max = Vector3.Max(max, posed[i].Translation + room);
            }

            // The root (hops, sways) moves on between keyframes.
            var slack = (max - min) * 0.05f;
            boxes[frame] = (min - slack, max + slack);
        }

        return boxes;
    }

    private const float HatReach = 3.6f;

    public void Clear()
    {
        chosen = false;
        for (int i = 0; i < used.Count; i++) used[i].Clear();
        used.Clear();
        Impostors.Clear();
        Shadows.Clear();
        FigureCount = 0;
    }

    // The round mesh for the tall figures while the budget lasts, the tallest first; the rest a picture, else the
    // most detail the rest of the budget buys.
    private void ChooseDetail()
    {
        Array.Clear(LastMeshes);
        int tallCount = 0;
        for (int n = 0; n < FigureCount; n++)
        {
            round[n] = false;
            if (queued[n].Pixels > DetailedAbovePixels) tall[tallCount++] = n;
        }

        // Few figures stand this tall, and they keep their order from frame to frame: an insertion sort.
        for (int i = 1; i < tallCount; i++)
        {
            int n = tall[i], j = i;
            for (; j > 0 && queued[tall[j - 1]].Pixels < queued[n].Pixels; j--) tall[j] = tall[j - 1];
            tall[j] = n;
        }

        int left = TriangleBudget;
        for (int i = 0; i < tallCount && details[2].Triangles <= left; i++)
        {
            round[tall[i]] = true;
            left -= details[2].Triangles;
        }

        float shortestRound = float.PositiveInfinity, tallestOther = 0;
        for (int n = 0; n < FigureCount; n++)
        {
            ref readonly var f = ref queued[n];
            int detail = round[n] ? 2 : 1;
            if (detail == 2) shortestRound = MathF.Min(shortestRound, f.Pixels);
            else tallestOther = MathF.Max(tallestOther, f.Pixels);
            if (detail < 2 && UseImpostors && Impostors.TryAdd(f.World, f.State, f.Frame, f.Color, f.Scale))
            {
                drawnAs[n] = AsPicture;
                continue;
            }

            if (detail == 1 && details[1].Triangles > left) detail = 0;
            drawnAs[n] = detail;
            if (detail < 2) left -= details[detail].Triangles;
            LastMeshes[detail]++;
            var batch = Batch(detail, f.State, f.Frame);
            if (batch.Count == 0)
            {
                // More kinds of figure in one frame than ever before: a one-off, like a batch's growth.
                if (used.Count == used.Capacity) FirstUse.Note();
                used.Add(batch);
            }

            batch.Add(StickmanPose.Root(f.State, f.Time) * f.World, f.Color);
            Dresser?.Hat(f.World, f.State, f.Time, f.Color.W);
        }

        LastMeshTriangles = TriangleBudget - left;
        LastHeights = (shortestRound, tallestOther);
    }

    private int BudgetDetail(int figures)
    {
        for (int d = details.Length - 1; d > 0; d--)
        {
            if (figures * details[d].Triangles <= TriangleBudget) return d;
        }

        return 0;
    }

    /// <summary>The triangles of one figure's mesh when this many figures share the budget alike.</summary>
    public int MeshTriangles(int figures) => details[BudgetDetail(figures)].Triangles;

    private InstanceBatch Batch(int detail, FigureState state, int frame)
    {
        var d = details[detail];
        var frames = d.Frames[(int)state] ??= new InstanceBatch?[StickmanPose.FrameCount(state)];
        return frames[frame] ??= new InstanceBatch(BakeFrame(d, state, frame), 16);
    }

    // One keyframe of a state as a single mesh in the renderer's mirrored space.
    private Mesh BakeFrame(Detail d, FigureState state, int frame)
    {
        StickmanPose.Body(state, StickmanPose.FrameTime(frame), parts);
        bake.Clear();
        for (int i = 0; i < parts.Length; i++)
        {
            var source = (FigurePart)i switch
            {
                FigurePart.Head => d.Head,
                FigurePart.Torso => d.Torso,
                _ => d.Limb,
            };
            Append(source, parts[i]);
        }

        BakedMeshes++;
        FirstUse.Note();
        return bake.Upload();
    }

    // The part meshes are symmetric in x, so their vertices read the same in either space; the part matrix is
    // game space, so mirror it (S·P·S). Normals take the inverse transpose because limbs scale unevenly.
    private void Append(MeshBuilder part, in Matrix4x4 gamePart)
    {
        var m = Mirror(gamePart);
        Matrix4x4.Invert(m, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int first = bake.VertexCount;
        var positions = part.Positions;
        var normals = part.Normals;
        for (int i = 0; i < positions.Count; i++)
            bake.Vertex(Vector3.Transform(positions[i], m), Vector3.TransformNormal(normals[i], normalMatrix));
        var indices = part.Indices;
        for (int i = 0; i < indices.Count; i += 3) bake.Triangle(first + indices[i], first + indices[i + 1], first + indices[i + 2]);
    }

    private static Matrix4x4 Mirror(in Matrix4x4 m) => new(
        m.M11, -m.M12, -m.M13, -m.M14,
        -m.M21, m.M22, m.M23, m.M24,
        -m.M31, m.M32, m.M33, m.M34,
        -m.M41, m.M42, m.M43, m.M44);

    public void Dispose()
    {
        foreach (var d in details)
        {
            foreach (var frames in d.Frames)
            {
                if (frames is null) continue;
                foreach (var b in frames)
                {
                    if (b is null) continue;
                    Raylib.UnloadMesh(b.Mesh);
                    b.Release();
                }
            }
        }

        Raylib.UnloadMesh(shadowMesh);
        Shadows.Release();
        Impostors.Dispose();
    }

    private readonly record struct Queued(Matrix4x4 World, FigureState State, float Time, int Frame, Vector4 Color, float Scale, float Pixels);

    // One level of detail: the part meshes kept on the managed side for baking, and its baked keyframes.
    private sealed class Detail
    {
        public Detail(int headStacks, int headSlices, int torsoSides, int limbSides, bool caps)
        {
            Shapes.Sphere(Head, headStacks, headSlices, Color.White);
            if (torsoSides > 4)
            {
                // Chest widest below the shoulders, rounding in at the top so the arms meet a shoulder, not a shelf.
                Shapes.Prism(Torso, torsoSides, 0f, 0.85f, 0.72f, 1f, capBottom: caps, capTop: false, Color.White);
                Shapes.Prism(Torso, torsoSides, 0.72f, 1f, 1f, 0.74f, capBottom: false, capTop: true, Color.White);
            }
            else
            {
                Shapes.Prism(Torso, torsoSides, 0f, 0.85f, 1f, 1f, capBottom: false, capTop: false, Color.White);
            }
            // Reaches a little above its joint so a bent elbow or knee shows no gap.
            Shapes.Prism(Limb, limbSides, -1.04f, 0.82f, 0.12f, 1f, capBottom: caps, capTop: false, Color.White);
            Triangles = Head.TriangleCount + Torso.TriangleCount + 8 * Limb.TriangleCount;
            Frames = new InstanceBatch?[StateCount][];
        }

        public MeshBuilder Head { get; } = new();
        public MeshBuilder Torso { get; } = new();
        public MeshBuilder Limb { get; } = new();
        public int Triangles { get; }
        public InstanceBatch?[]?[] Frames { get; }
    }
}
