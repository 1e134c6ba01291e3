/*
 * Draws a fixed picture of a ground and many figures with little more than raylib's own calls, as
 * a yardstick for render timings. The constructor does nearly all the work: it reads the scene's
 * numbers in strict order, builds and uploads one ground mesh and eight pose meshes, and sorts the
 * figures' matrices by pose. Draw then only replays those arrays, so repeated calls give the same
 * picture. The window must be open before construction, which loads the shader and uploads the
 * meshes, and still open at Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Splitrun.BareRender;

/// <summary>
/// One scene drawn the plain way: the sky's colour cleared, a lit ground, and posed lit figures of ten prisms
/// each, one mesh per pose, every figure of a pose in one instanced call, under a raylib camera.
/// </summary>
/// <remarks>
/// The scene line's numbers, in raylib's space: field of view, eye, target, up; sky, ground and figure colours
/// (0 to 255); the ground's x from and to, its height, its z from and to; about how many triangles a figure
/// has; the figures' count, then for each its feet (x, y, z), height and turn about y in degrees.
/// </remarks>
internal sealed unsafe class BareFrame : IDisposable
{
    private const int Poses = 8;

    /// <summary>
    /// The mvp holds no instance part, so each vertex goes through its own instance matrix first.
    /// The matrix's upper 3x3 serves for normals too, once normalised, because instances are only
    /// scaled evenly, turned and moved.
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

    /// <summary>
    /// A face turned away from the light keeps 0.45 of its colour; one straight at it reaches 1.05
    /// of it.
    /// </summary>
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

    private readonly Camera3D camera;
    private readonly Color sky;
    private readonly Shader shader;
    private readonly Material figureMaterial, groundMaterial;
    private readonly Mesh ground;
    private readonly Mesh[] poses = new Mesh[Poses];
    private readonly Matrix4x4[][] transforms = new Matrix4x4[Poses][];

    public BareFrame(float[] v)
    {
        // One cursor walks the array, so the order of the reads below is the format: 26 numbers
        // for the scene, then five for each figure. Point and Colour rely on C# evaluating
        // arguments from left to right. Too few numbers fail with an index error; extra ones are
        // ignored.
        int i = 0;
        float Next() => v[i++];
        Vector3 Point() => new(Next(), Next(), Next());
        Color Colour() => new((byte)Next(), (byte)Next(), (byte)Next(), (byte)255);
        float fovy = Next();
        var eye = Point();
        var target = Point();
        var up = Point();
        camera = new Camera3D(eye, target, up, fovy, CameraProjection.Perspective);
        sky = Colour();
        var groundColour = Colour();
        var figureColour = Colour();
        float x0 = Next(), x1 = Next(), y = Next(), z0 = Next(), z1 = Next();
        // Ten prisms of two triangles a side make 20 triangles for each side: a budget of 200
        // gives 10 sides, while a budget of 20 is raised to 3 sides, or 60 triangles.
        int sides = Math.Max(3, (int)MathF.Round(Next() / 20f));
        int count = (int)Next();

        shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        // DrawMeshInstanced feeds the instance matrices to the attribute it finds in the
        // MatrixModel slot, so the figures' places reach the shader through this line.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        figureMaterial = Raylib.LoadMaterialDefault();
        figureMaterial.Shader = shader;
        figureMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = figureColour;
        groundMaterial = Raylib.LoadMaterialDefault();
        groundMaterial.Shader = shader;
        groundMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = groundColour;

        ground = Quad(new Vector3(x0, y, z0), new Vector3(x1, y, z0), new Vector3(x1, y, z1), new Vector3(x0, y, z1));
        for (int p = 0; p < Poses; p++)
        {
            poses[p] = Figure(sides, p * MathF.Tau / Poses);
            // Each pose has the same parts and sides, so it doesn't matter which one writes the
            // count last.
            FigureTriangles = poses[p].TriangleCount;
        }

        var lists = Enumerable.Range(0, Poses).Select(_ => new List<Matrix4x4>()).ToArray();
        for (int f = 0; f < count; f++)
        {
            var feet = Point();
            float height = Next(), turn = Next() * MathF.PI / 180f;
            // Figures are dealt round the poses: 0, 8 and 16 share pose 0. System.Numerics
            // multiplies row vectors, so the product reads scale, turn, move; raylib wants the
            // translation in the last column, hence the transpose. Scaling by the height works
            // because the mesh is one unit tall.
            lists[f % Poses].Add(Matrix4x4.Transpose(Matrix4x4.CreateScale(height) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(feet)));
        }

        for (int p = 0; p < Poses; p++) transforms[p] = lists[p].ToArray();
        // One call for the ground and one for each pose in use: 3 figures make 4 calls, 8 or more
        // make 9. Draw skips the same empty poses, so the two tests must stay alike.
        DrawCalls = 1 + transforms.Count(t => t.Length > 0);
    }

    public int FigureTriangles { get; }
    public int DrawCalls { get; }

    public void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(sky);
        Raylib.BeginMode3D(camera);
        // The ground's corners are already in world space; it still needs a matrix, because the
        // shared shader takes one from the instance attribute.
        var identity = Matrix4x4.Identity;
        Raylib.DrawMeshInstanced(ground, groundMaterial, &identity, 1);
        for (int p = 0; p < Poses; p++)
        {
            if (transforms[p].Length == 0) continue;
            fixed (Matrix4x4* m = transforms[p]) Raylib.DrawMeshInstanced(poses[p], figureMaterial, m, transforms[p].Length);
        }

        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    // A running figure one unit tall at one moment of its stride: head, body, and two-part arms and legs.
    private static Mesh Figure(int sides, float phase)
    {
        var parts = new List<(Vector3 From, Vector3 To, float Radius)>
        {
            (new(0, 0.83f, 0), new(0, 0.98f, 0), 0.075f),
            (new(0, 0.47f, 0), new(0, 0.8f, 0), 0.09f),
        };
        for (int side = -1; side <= 1; side += 2)
        {
            // Angles are in radians. At a quarter turn of phase, side 1 has its arm at 0.7 and its
            // thigh at -0.6 and side -1 the reverse, so arm and leg of one side swing opposite
            // ways.
            float swing = 0.7f * MathF.Sin(phase) * side;
            var shoulder = new Vector3(0.12f * side, 0.77f, 0);
            var elbow = shoulder + Bend(0.17f, swing);
            parts.Add((shoulder, elbow, 0.03f));
            parts.Add((elbow, elbow + Bend(0.16f, swing - 0.6f), 0.025f));
            float stride = -0.6f * MathF.Sin(phase) * side;
            var hip = new Vector3(0.05f * side, 0.47f, 0);
            var knee = hip + Bend(0.23f, stride);
            parts.Add((hip, knee, 0.035f));
            // The sine's sign flips with the side, so at most one knee bends: at a quarter turn
            // side 1 bends by 0.8, which puts its shin at 0.2, and side -1 stays straight at 0.6.
            // Thigh and shin add up to the hip's 0.47, so an upright leg just reaches the ground.
            parts.Add((knee, knee + Bend(0.24f, stride + 0.8f * MathF.Max(0, MathF.Sin(phase * side))), 0.03f));
        }

        var m = new Mesh { TriangleCount = parts.Count * sides * 2 };
        // There is no index buffer: 10 parts of 10 sides make 200 triangles and 600 vertices.
        // Prism must write exactly this many, six a side, since it writes through raw pointers.
        m.VertexCount = m.TriangleCount * 3;
        m.Vertices = (float*)Raylib.MemAlloc((uint)(m.VertexCount * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(m.VertexCount * 3 * sizeof(float)));
        int v = 0;
        foreach (var (from, to, radius) in parts) Prism(m, ref v, from, to, radius, sides);
        // The upload stores the buffer ids in the struct, so it has to come before the struct is
        // copied out to the caller.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    // Down from a joint, turned forward about x by an angle.
    private static Vector3 Bend(float length, float angle) => new(0, -length * MathF.Cos(angle), length * MathF.Sin(angle));

    // An open prism from one point to another, flat-shaded sides, as separate triangles.
    private static void Prism(Mesh m, ref int v, Vector3 from, Vector3 to, float radius, int sides)
    {
        var axis = Vector3.Normalize(to - from);
        // The helper axis must not be parallel to the prism, or the cross product is zero and
        // normalising it gives NaN; near x it therefore switches to z.
        var u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ));
        var w = Vector3.Cross(axis, u);
        for (int s = 0; s < sides; s++)
        {
            // With 4 sides, side 0 spans 0 to 90 degrees and its normal points at 45, square to
            // the flat face.
            float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides, mid = (a0 + a1) / 2;
            var n = u * MathF.Cos(mid) + w * MathF.Sin(mid);
            var r0 = (u * MathF.Cos(a0) + w * MathF.Sin(a0)) * radius;
            var r1 = (u * MathF.Cos(a1) + w * MathF.Sin(a1)) * radius;
            Put(m, ref v, from + r0, n);
            Put(m, ref v, to + r1, n);
            Put(m, ref v, from + r1, n);
            Put(m, ref v, from + r0, n);
            Put(m, ref v, to + r0, n);
            Put(m, ref v, to + r1, n);
        }
    }

    private static Mesh Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var m = new Mesh { TriangleCount = 2, VertexCount = 6 };
        m.Vertices = (float*)Raylib.MemAlloc(6 * 3 * sizeof(float));
        m.Normals = (float*)Raylib.MemAlloc(6 * 3 * sizeof(float));
        int v = 0;
        // Both triangles wind counter-clockwise seen from above, which keeps them through
        // back-face culling as long as x0 is below x1 and z0 below z1.
        foreach (var p in new[] { a, c, b, a, d, c }) Put(m, ref v, p, Vector3.UnitY);
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    private static void Put(Mesh m, ref int v, Vector3 p, Vector3 n)
    {
        // The mesh comes by value, but its pointers lead to the same buffers, so the writes last.
        // The index comes by reference so that successive parts fill on from one another.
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
        Raylib.UnloadMesh(ground);
        foreach (var p in poses) Raylib.UnloadMesh(p);
        // Both materials hold this one shader, so it is released once.
        Raylib.UnloadShader(shader);
    }
}
