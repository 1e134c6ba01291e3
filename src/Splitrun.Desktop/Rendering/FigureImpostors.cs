using System.Numerics;
using Raylib_cs;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// Pictures of the crowd's keyframes, drawn as one textured quad per figure. The software renderer pays for
/// every triangle on its one submitting thread, while its pixels are shared out over many, so a big crowd of
/// small figures costs far less as quads than as meshes.
/// </summary>
/// <remarks>
/// Each keyframe is rendered once into a cell of an atlas page, lit, seen from behind at the camera's pitch. A figure
/// whose keyframe has no picture yet is drawn as a mesh that frame and its picture is rendered before the next.
/// Pages are made as they are needed (each costs the driver a few milliseconds, so not all at start-up). A new
/// pitch or light starts the pictures over (those on screen are rendered again at once), and so does a full
/// atlas. Only figures the camera sees from behind, upright, get a quad; the rest stay meshes.
/// </remarks>
internal sealed class FigureImpostors : IDisposable
{
    public const int CellWidth = 80, CellHeight = 160, Columns = 16, Rows = 8, CellsPerPage = Columns * Rows;

    /// <summary>Pages at most: room for every keyframe of every clip.</summary>
    public const int MaxPages = 4;

    /// <summary>Half the size of a cell in figure units (a figure is 1.8 tall), and the point it is centred on.</summary>
    public const float HalfWidth = 0.875f, HalfHeight = 1.75f, CentreY = 1.15f;

    /// <summary>How far, in degrees, the camera's pitch may move before the pictures are rendered again.</summary>
    public const float PitchTolerance = 2f;

    /// <summary>Largest turn, in degrees, between a figure's facing and the camera's for it to be drawn as a quad.</summary>
    public const float MaxTurn = 35f;

    private const int Unbaked = -1, Pending = -2;
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        uniform vec2 cells;
        uniform vec2 cellSize;
        uniform vec3 fogColor;
        out vec2 uv;
        // The picture's colour times scale, plus offset: tint, fog and the edge darkening in one; a hat's
        // texels keep their own colour (plain: the same without the tint).
        out vec3 scale;
        out vec3 plain;
        out vec3 offset;
        """ + "\n" + LitShader.VignetteCode + "\n" + """
        void main()
        {
            mat4 m = instanceTransform;
            vec3 tint = vec3(m[0][3], m[1][3], m[2][3]);
            // The quad is flat (z = 0), so its third axis is free: the cell and the picture's rectangle in it,
            // in texels, packed as x + 256 * width and y + 256 * height.
            float cell = -m[2][0];
            vec2 rect = vec2(m[2][1], m[2][2]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition.xy, 0.0, 1.0);
            float row = floor((cell + 0.5) / cells.x);
            vec2 size = floor((rect + 0.5) / 256.0);
            vec2 corner = rect - size * 256.0;
            uv = (vec2(cell - row * cells.x, row) * cellSize + corner + vertexTexCoord * size) / (cells * cellSize);
            float f = clamp((length(viewPosition - world.xyz) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            float fog = f * f;
            gl_Position = mvp * world;
            vec3 clear = vignetted(vec3(0.0), gl_Position);
            vec3 keep = vignetted(vec3(1.0), gl_Position) - clear;
            plain = (1.0 - fog) * keep;
            scale = tint * plain;
            offset = fogColor * fog * keep + clear;
        }
        """;

    /// <summary>
    /// The alpha a hat is baked with: above the discard line, below the body's 1, so the hat is in the picture
    /// (no shapes a figure) and keeps its colour while the body takes the look's.
    /// </summary>
    public const float HatMark = 0.72f;

    private const string FragmentCode = """
        #version 330
        in vec2 uv;
        in vec3 scale;
        in vec3 plain;
        in vec3 offset;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, uv);
            if (t.a < 0.5) discard;
            // A hat is baked with alpha HatMark (0.72); the body with 1.
            finalColor = vec4(t.rgb * (t.a > 0.86 ? scale : plain) + offset, 1.0);
        }
        """;

    private static readonly int StateCount = Enum.GetValues<FigureState>().Length;
    private static readonly float MinFacingDot = MathF.Cos(MaxTurn * MathF.PI / 180f);

    private readonly int[][] cells;
    // Per cell: the rectangle the picture covers, in texels from the cell's lower left corner.
    private readonly (int X, int Y, int Width, int Height)[] rects = new (int, int, int, int)[MaxPages * CellsPerPage];
    private readonly List<(FigureState State, int Frame)> pending = new(MaxPages * CellsPerPage);
    private readonly List<(FigureState State, int Frame)> baked = new(MaxPages * CellsPerPage);
    private readonly List<Page> pages = new(MaxPages);
    // Keyframes shown as pictures this frame and the last: a start-over renders last frame's again at once.
    private readonly int[] shownIn = new int[MaxPages * CellsPerPage];
    private List<(FigureState State, int Frame)> shown = new(MaxPages * CellsPerPage);
    private List<(FigureState State, int Frame)> shownBefore = new(MaxPages * CellsPerPage);
    private readonly Mesh quad;
    private readonly Shader shader;
    private readonly int fogRange, fogColor, viewPosition, vignette;
    private int frameNumber;
    private float bakedPitch = float.NaN;
    private bool full;
    private int bakedHat;
    private Lighting bakedLighting;
    private readonly HatShape[] hatShapes = new HatShape[LookDresser.MaxHatShapes];
    private Vector3 right, up, facing;

    public FigureImpostors()
    {
        cells = new int[StateCount][];
        for (int s = 0; s < StateCount; s++) cells[s] = Enumerable.Repeat(Unbaked, StickmanPose.FrameCount((FigureState)s)).ToArray();

        var b = new MeshBuilder();
        // Wound clockwise in these coordinates: the instance transform mirrors x, so it faces the camera.
        int p0 = b.Vertex(new Vector3(-0.5f, -0.5f, 0), -Vector3.UnitZ, Color.White, new Vector2(1, 0));
        int p1 = b.Vertex(new Vector3(-0.5f, 0.5f, 0), -Vector3.UnitZ, Color.White, new Vector2(1, 1));
        int p2 = b.Vertex(new Vector3(0.5f, 0.5f, 0), -Vector3.UnitZ, Color.White, new Vector2(0, 1));
        int p3 = b.Vertex(new Vector3(0.5f, -0.5f, 0), -Vector3.UnitZ, Color.White, new Vector2(0, 0));
        b.Triangle(p0, p1, p2);
        b.Triangle(p0, p2, p3);
        quad = b.Upload();

        shader = LitShader.LoadInstanced(VertexCode, FragmentCode, "impostor");
        fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        viewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
        vignette = Raylib.GetShaderLocation(shader, "vignette");
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "cells"), new Vector2(Columns, Rows), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "cellSize"), new Vector2(CellWidth, CellHeight), ShaderUniformDataType.Vec2);
    }

    /// <summary>Keyframes that have a picture.</summary>
    public int BakedCount => baked.Count;

    /// <summary>
    /// Before the scene's 3D pass: renders the pictures asked for last frame, after starting over if the
    /// camera's pitch, the light or the worn hat changed. <paramref name="meshOf"/> gives a keyframe's mesh,
    /// <paramref name="dresser"/> the hat baked into every picture.
    /// </summary>
    public void Prepare(LitShader lit, in ViewCamera view, in Lighting lighting, Func<FigureState, int, Mesh> meshOf, LookDresser? dresser = null)
    {
        var forward = view.Forward;
        float pitch = view.Pitch * 180f / MathF.PI;
        right = view.Right;
        up = Vector3.Transform(Vector3.UnitY, view.Rotation);
        var flat = new Vector3(forward.X, 0, forward.Z);
        facing = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ;

        (shown, shownBefore) = (shownBefore, shown);
        shown.Clear();
        frameNumber++;
        int hat = dresser?.HatKey ?? 0;
        if (full || float.IsNaN(bakedPitch) || MathF.Abs(pitch - bakedPitch) > PitchTolerance || !SameLight(lighting, bakedLighting) || hat != bakedHat)
        {
            full = false;
            StartOver();
            bakedPitch = pitch;
            bakedLighting = lighting;
            bakedHat = hat;
            // What was on screen a frame ago is most likely on screen now: no frame of meshes in between.
            foreach (var (state, frame) in shownBefore)
            {
                cells[(int)state][frame] = Pending;
                pending.Add((state, frame));
            }
        }

        Raylib.SetShaderValue(shader, fogRange, new Vector2(lighting.FogStart, lighting.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, fogColor, lighting.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, viewPosition, view.Eye, ShaderUniformDataType.Vec3);
        if (pending.Count > 0)
        {
            Bake(lit, lighting, meshOf, dresser);
            FirstUse.Note();
        }
    }

    /// <summary>Whether figures asked for pictures not made yet.</summary>
    public bool Asked => pending.Count > 0;

    /// <summary>Makes the pictures asked for since <see cref="Prepare"/>, for this frame's figures to be queued again.</summary>
    public void BakeAsked(LitShader lit, in Lighting lighting, Func<FigureState, int, Mesh> meshOf, LookDresser? dresser = null)
    {
        if (pending.Count == 0) return;
        Bake(lit, lighting, meshOf, dresser);
        FirstUse.Note();
    }

    /// <summary>
    /// Queues a figure as a quad if its keyframe has a picture and the camera sees it from behind; otherwise
    /// asks for the picture and returns false, and the figure is drawn as a mesh.
    /// </summary>
    public bool TryAdd(in Matrix4x4 world, FigureState state, int frame, Vector4 color, float scale)
    {
        if (float.IsNaN(bakedPitch) || state is FigureState.Dead or FigureState.Water) return false;
        var forward = new Vector3(world.M31, 0, world.M33);
        if (forward.LengthSquared() < 1e-8f || Vector3.Dot(Vector3.Normalize(forward), facing) < MinFacingDot) return false;
        // Upright only: a figure tipped over by its parents would not match its picture.
        if (world.M22 < 0.97f * scale) return false;

        ref int cell = ref cells[(int)state][frame];
        if (cell < 0)
        {
            if (cell == Unbaked && baked.Count + pending.Count < MaxPages * CellsPerPage)
            {
                cell = Pending;
                pending.Add((state, frame));
            }
            else if (cell == Unbaked)
            {
                full = true;
            }

            return false;
        }

        // The quad covers the picture's rectangle only: the pixels are what a quad costs.
        var r = rects[cell];
        var page = pages[cell / CellsPerPage];
        const float TexelX = 2 * HalfWidth / CellWidth, TexelY = 2 * HalfHeight / CellHeight;
        float w = r.Width * TexelX * scale, h = r.Height * TexelY * scale;
        float across = (-HalfWidth + (r.X + r.Width * 0.5f) * TexelX) * scale;
        float along = (-HalfHeight + (r.Y + r.Height * 0.5f) * TexelY) * scale;
        var centre = world.Translation + new Vector3(world.M21, world.M22, world.M23) * CentreY + right * across + up * along;
        var m = new Matrix4x4(
            right.X * w, right.Y * w, right.Z * w, 0,
            up.X * h, up.Y * h, up.Z * h, 0,
            cell % CellsPerPage, r.X + 256 * r.Width, r.Y + 256 * r.Height, 0,
            centre.X, centre.Y, centre.Z, 1);
        page.Quads.Add(m, new Vector4(color.X, color.Y, color.Z, 1));
        if (shownIn[cell] != frameNumber)
        {
            shownIn[cell] = frameNumber;
            shown.Add((state, frame));
        }

        return true;
    }

    /// <summary>Figures the last draw showed as quads.</summary>
    public int LastCount { get; private set; }

    public void Draw(LitShader lit)
    {
        LastCount = 0;
        Raylib.SetShaderValue(shader, vignette, lit.Vignette, ShaderUniformDataType.Vec4);
        foreach (var page in pages)
        {
            LastCount += page.Quads.Count;
            page.Quads.Draw(lit, page.Material);
        }
    }

    public void Clear()
    {
        foreach (var page in pages) page.Quads.Clear();
    }

    /// <summary>How many times the pictures were thrown away and started again.</summary>
    public int StartedOver { get; private set; }

    private void StartOver()
    {
        if (baked.Count + pending.Count > 0) StartedOver++;
        foreach (var (state, frame) in baked) cells[(int)state][frame] = Unbaked;
        foreach (var (state, frame) in pending) cells[(int)state][frame] = Unbaked;
        baked.Clear();
        pending.Clear();
    }

    // Renders every pending keyframe into its cell: an orthographic view from behind at the camera's pitch,
    // lit as the scene is but without fog. Drawn into whatever target is bound, then restored.
    private unsafe void Bake(LitShader lit, in Lighting lighting, Func<FigureState, int, Mesh> meshOf, LookDresser? dresser)
    {
        float p = bakedPitch * MathF.PI / 180f;
        var forward = new Vector3(0, -MathF.Sin(p), MathF.Cos(p));
        var viewUp = new Vector3(0, MathF.Cos(p), MathF.Sin(p));
        var centre = new Vector3(0, CentreY, 0);
        var eye = centre - forward * 50f;

        Rlgl.DrawRenderBatchActive();
        uint previous = Rlgl.GetActiveFramebuffer();
        var (previousWidth, previousHeight) = RenderTarget.Size;
        bool blend = lit.Blend;
        int bound = -1;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixOrtho(-HalfWidth, HalfWidth, -HalfHeight, HalfHeight, 1, 100));
        // Not pushed: rlgl pushes a model-view into its batch transform, which meshes do not use.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(InstanceBatch.Mirror(eye), InstanceBatch.Mirror(centre), InstanceBatch.Mirror(viewUp)));
        Rlgl.EnableDepthTest();
        Rlgl.EnableScissorTest();
        lit.SetLighting(lighting with { FogStart = 1e6f, FogEnd = 2e6f }, InstanceBatch.Mirror(eye));
        lit.SetVignette(Vector4.Zero);
        lit.SetBlend(false);
        foreach (var (state, frame) in pending)
        {
            int cell = baked.Count;
            int index = cell / CellsPerPage, local = cell % CellsPerPage;
            if (index == pages.Count) pages.Add(new Page(quad, shader));
            if (index != bound)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableFramebuffer(pages[index].Target.Id);
                bound = index;
            }

            int x = local % Columns * CellWidth, y = local / Columns * CellHeight;
            Rlgl.Viewport(x, y, CellWidth, CellHeight);
            Rlgl.Scissor(x, y, CellWidth, CellHeight);
            // Clear to the figure's own light grey: bilinear filtering at the edge then blends towards it, not black.
            Rlgl.ClearColor(210, 210, 210, 0);
            Rlgl.ClearScreenBuffers();
            var root = StickmanPose.Root(state, StickmanPose.FrameTime(frame));
            var transform = InstanceBatch.ToGpu(root, Vector4.One);
            var mesh = meshOf(state, frame);
            Raylib.DrawMeshInstanced(mesh, lit.Material, &transform, 1);
            var rect = Bounds(mesh, root, centre, viewUp);
            int hats = dresser?.HatShapes(state, frame, hatShapes) ?? 0;
            for (int i = 0; i < hats; i++)
            {
                var shape = hatShapes[i];
                var t = InstanceBatch.ToGpu(shape.Transform, shape.Color with { W = HatMark });
                Raylib.DrawMeshInstanced(dresser!.MeshOf(shape.Kind), lit.Material, &t, 1);
                rect = Union(rect, Bounds(shape.Transform, centre, viewUp));
            }

            rects[cell] = rect;
            cells[(int)state][frame] = cell;
            baked.Add((state, frame));
        }

        pending.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        if (previous == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(previous);
        Rlgl.Viewport(0, 0, previousWidth, previousHeight);
        lit.SetBlend(blend);
    }

    // The texels of a cell the posed mesh covers, with a texel to spare on every side.
    private static unsafe (int X, int Y, int Width, int Height) Bounds(in Mesh mesh, in Matrix4x4 root, Vector3 centre, Vector3 viewUp)
    {
        float minU = float.MaxValue, maxU = float.MinValue, minW = float.MaxValue, maxW = float.MinValue;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            // Baked meshes are in the renderer's mirrored space.
            var p = Vector3.Transform(new Vector3(-mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]), root);
            float u = p.X, w = Vector3.Dot(p - centre, viewUp);
            minU = MathF.Min(minU, u);
            maxU = MathF.Max(maxU, u);
            minW = MathF.Min(minW, w);
            maxW = MathF.Max(maxW, w);
        }

        return Texels(minU, maxU, minW, maxW);
    }

    private static (int X, int Y, int Width, int Height) Texels(float minU, float maxU, float minW, float maxW)
    {
        int x0 = Math.Clamp((int)MathF.Floor((minU + HalfWidth) / (2 * HalfWidth) * CellWidth) - 1, 0, CellWidth - 1);
        int x1 = Math.Clamp((int)MathF.Ceiling((maxU + HalfWidth) / (2 * HalfWidth) * CellWidth) + 1, x0 + 1, CellWidth);
        int y0 = Math.Clamp((int)MathF.Floor((minW + HalfHeight) / (2 * HalfHeight) * CellHeight) - 1, 0, CellHeight - 1);
        int y1 = Math.Clamp((int)MathF.Ceiling((maxW + HalfHeight) / (2 * HalfHeight) * CellHeight) + 1, y0 + 1, CellHeight);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    // The texels a hat shape's box covers (a primitive fills the unit box), as Bounds does for a mesh.
    private static (int X, int Y, int Width, int Height) Bounds(in Matrix4x4 shape, Vector3 centre, Vector3 viewUp)
    {
        float minU = float.MaxValue, maxU = float.MinValue, minW = float.MaxValue, maxW = float.MinValue;
        for (int k = 0; k < 8; k++)
        {
            var p = Vector3.Transform(new Vector3(k % 2 - 0.5f, k / 2 % 2 - 0.5f, k / 4 - 0.5f), shape);
            float w = Vector3.Dot(p - centre, viewUp);
            minU = MathF.Min(minU, p.X);
            maxU = MathF.Max(maxU, p.X);
            minW = MathF.Min(minW, w);
            maxW = MathF.Max(maxW, w);
        }

        return Texels(minU, maxU, minW, maxW);
    }

    private static (int X, int Y, int Width, int Height) Union((int X, int Y, int Width, int Height) a, (int X, int Y, int Width, int Height) b)
    {
        int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
        int x1 = Math.Max(a.X + a.Width, b.X + b.Width), y1 = Math.Max(a.Y + a.Height, b.Y + b.Height);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    private static bool SameLight(in Lighting a, in Lighting b) =>
        a.SunDirection == b.SunDirection && a.SunColor == b.SunColor && a.SkyAmbient == b.SkyAmbient && a.GroundAmbient == b.GroundAmbient;

    public void Dispose()
    {
        foreach (var page in pages) page.Dispose();
        pages.Clear();
        Raylib.UnloadShader(shader);
        Raylib.UnloadMesh(quad);
    }

    // One render texture of cells, and the quads that show its pictures.
    private sealed class Page : IDisposable
    {
        private Material material;

        public Page(Mesh quad, Shader shader)
        {
            Target = Raylib.LoadRenderTexture(Columns * CellWidth, Rows * CellHeight);
            if (Target.Id == 0) throw new InvalidOperationException("the graphics driver gave no render texture for the crowd's pictures");
            Raylib.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, Target.Texture);
            Quads = new InstanceBatch(quad, 256);
        }

        public RenderTexture2D Target { get; }
        public Material Material => material;
        public InstanceBatch Quads { get; }

        // The shader is shared and the texture is the target's: only the maps are the material's own.
        public unsafe void Dispose()
        {
            Raylib.UnloadRenderTexture(Target);
            Quads.Release();
            Raylib.MemFree(material.Maps);
        }
    }
}
