/*
 * Draws a fixed crowd of simple lit figures with a single instanced call, as a baseline for timing
 * a fuller renderer. The constructor builds one mesh, uploads it, loads the shader and works out
 * one transform per figure; nothing changes after that, so a frame only clears, sets the camera
 * and issues the call. The raylib window must be open before construction and still open at
 * disposal, because the mesh and shader live in its OpenGL context.
 */
using System.Numerics;
using Raylib_cs;

namespace Splitrun.Desktop.Bench;

/// <summary>
/// The baseline written the plain way, with nothing of the game's renderer: one figure of twelve lit
/// prisms merged into one mesh, drawn with one instanced call for every figure, under a raylib camera.
/// </summary>
internal sealed unsafe class BareFigures : IDisposable
{
    /// <summary>
    /// Normals go through the upper 3x3 of the instance matrix without an inverse transpose, which
    /// is right only while a figure is scaled equally on all axes; normalize then removes the
    /// scale. The mat4 attribute takes four locations, 8 to 11.
    /// </summary>
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 normal;
        void main()
        {
            normal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec3 normal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float sun = max(dot(normalize(normal), normalize(vec3(-0.35, 1.0, -0.55))), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.45 + 0.6 * sun), 1.0);
        }
        """;

    // The parts of a figure one unit tall: centre x, bottom, top, radius.
    private static readonly (float X, float Bottom, float Top, float Radius)[] Parts =
    [
        (0f, 0.84f, 0.98f, 0.075f), (0f, 0.78f, 0.84f, 0.03f), (0f, 0.52f, 0.78f, 0.09f), (0f, 0.46f, 0.54f, 0.08f),
        (-0.13f, 0.6f, 0.77f, 0.03f), (-0.15f, 0.44f, 0.6f, 0.025f), (0.13f, 0.6f, 0.77f, 0.03f), (0.15f, 0.44f, 0.6f, 0.025f),
        (-0.05f, 0.24f, 0.47f, 0.035f), (-0.06f, 0f, 0.24f, 0.03f), (0.05f, 0.24f, 0.47f, 0.035f), (0.06f, 0f, 0.24f, 0.03f),
    ];

    private readonly Mesh mesh;
    private readonly Shader shader;
    private readonly Material material;
    private readonly Matrix4x4[] transforms;
    private readonly BareScene scene;

    /// <param name="triangles">About how many triangles a figure has (a multiple of 24: twelve open prisms).</param>
    public BareFigures(BareScene scene, int triangles, Color color)
    {
        this.scene = scene;
        // A side costs two triangles and there are twelve prisms, so 24 triangles buy one side:
        // 200 asked for gives 8 sides and 192 triangles. With fewer than three sides a prism would
        // enclose no volume, hence the floor.
        int sides = Math.Max(3, (int)MathF.Round(triangles / 24f));
        mesh = BuildFigure(sides);
        Raylib.UploadMesh(ref mesh, false);
        Triangles = mesh.TriangleCount;
        shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        // DrawMeshInstanced feeds the per-figure matrices to the location in the MatrixModel slot,
        // so the slot must hold an attribute's location here, not a uniform's.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        transforms = new Matrix4x4[scene.Count];
        for (int i = 0; i < scene.Count; i++)
        {
            var p = scene.Feet[i];
            float h = scene.Heights[i];
            // Scale comes first, then the move; the other way round the foot position would be
            // multiplied by the height as well.
            transforms[i] = Raymath.MatrixMultiply(Raymath.MatrixScale(h, h, h), Raymath.MatrixTranslate(p.X, p.Y, p.Z));
        }
    }

    public int Triangles { get; }

    public void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(scene.Sky);
        Raylib.BeginMode3D(scene.Camera);
        DrawFigures();
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    /// <summary>The figures alone, inside a 3D mode already begun.</summary>
    public void DrawFigures()
    {
        fixed (Matrix4x4* p = transforms) Raylib.DrawMeshInstanced(mesh, material, p, transforms.Length);
    }

    // Twelve open prisms with flat-shaded sides, two triangles a side, as separate triangles.
    private static Mesh BuildFigure(int sides)
    {
        int triangles = Parts.Length * sides * 2;
        var m = new Mesh { VertexCount = triangles * 3, TriangleCount = triangles };
        // Taken from raylib's own allocator because UnloadMesh frees these arrays with its
        // matching call.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(m.VertexCount * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(m.VertexCount * 3 * sizeof(float)));
        int v = 0;
        foreach (var (x, bottom, top, radius) in Parts)
        {
            for (int s = 0; s < sides; s++)
            {
                float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides, mid = (a0 + a1) / 2;
                var n = new Vector3(MathF.Cos(mid), 0, MathF.Sin(mid));
                var b0 = new Vector3(x + radius * MathF.Cos(a0), bottom, radius * MathF.Sin(a0));
                var b1 = new Vector3(x + radius * MathF.Cos(a1), bottom, radius * MathF.Sin(a1));
                var t0 = b0 with { Y = top };
                var t1 = b1 with { Y = top };
                // Both triangles run counterclockwise seen from outside, so backface culling keeps
                // them. All six corners carry the normal of the side's middle angle, which makes
                // the side look flat.
                Put(m, ref v, b0, n);
                Put(m, ref v, t1, n);
                Put(m, ref v, b1, n);
                Put(m, ref v, b0, n);
                Put(m, ref v, t0, n);
                Put(m, ref v, t1, n);
            }
        }

        return m;
    }

    /// <summary>
    /// The mesh is passed by value, but its pointers lead to the same arrays; only the running
    /// vertex index needs ref.
    /// </summary>
    private static void Put(Mesh m, ref int v, Vector3 p, Vector3 n)
    {
        m.Vertices[v * 3] = p.X;
        m.Vertices[v * 3 + 1] = p.Y;
        m.Vertices[v * 3 + 2] = p.Z;
        m.Normals[v * 3] = n.X;
        m.Normals[v * 3 + 1] = n.Y;
        m.Normals[v * 3 + 2] = n.Z;
        v++;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(mesh);
        Raylib.UnloadShader(shader);
    }
}
