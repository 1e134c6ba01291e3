using System.Numerics;
using Raylib_cs;

namespace Splitrun.Desktop.Rendering;

/// <summary>Collects vertices and triangles on the managed side, then uploads them as one raylib mesh.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<Vector2> texCoords = new();
    private readonly List<ushort> indices = new();

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;
    public IReadOnlyList<Vector3> Positions => positions;
    public IReadOnlyList<Vector3> Normals => normals;
    public IReadOnlyList<ushort> Indices => indices;

    public int Vertex(Vector3 position, Vector3 normal, Color color) => Vertex(position, normal, color, Vector2.Zero);

    public int Vertex(Vector3 position, Vector3 normal, Color color, Vector2 texCoord)
    {
        if (positions.Count >= ushort.MaxValue) throw new InvalidOperationException("mesh exceeds 65535 vertices");
        positions.Add(position);
        normals.Add(normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY);
        colors.Add(color);
        texCoords.Add(texCoord);
        return positions.Count - 1;
    }

    public int Vertex(Vector3 position, Vector3 normal) => Vertex(position, normal, Color.White);

    /// <summary>A triangle wound counter-clockwise seen from its front (raylib's convention).</summary>
    public void Triangle(int a, int b, int c)
    {
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A flat quad with its own four vertices, the normal taken from the corners' winding.</summary>
    public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        int ia = Vertex(a, n, color), ib = Vertex(b, n, color), ic = Vertex(c, n, color), id = Vertex(d, n, color);
        Quad(ia, ib, ic, id);
    }

    /// <summary>
    /// Turns geometry written in game space into the renderer's mirrored space: x negated and every
    /// triangle's winding reversed so its front stays in front.
    /// </summary>
    public void MirrorX()
    {
        for (int i = 0; i < positions.Count; i++)
        {
            var p = positions[i];
            positions[i] = new Vector3(-p.X, p.Y, p.Z);
            var n = normals[i];
            normals[i] = new Vector3(-n.X, n.Y, n.Z);
        }

        for (int i = 0; i < indices.Count; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
    }

    /// <summary>Moves every vertex written from <paramref name="first"/> on by a row-vector transform.</summary>
    public void Transform(Matrix4x4 m, int first = 0)
    {
        Matrix4x4.Invert(m, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = first; i < positions.Count; i++)
        {
            positions[i] = Vector3.Transform(positions[i], m);
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            normals[i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : n;
        }
    }

    /// <summary>
    /// Splits every triangle into four at its edges' midpoints, sharing each new vertex between the triangles of
    /// its edge; positions, normals, colours and texture coordinates are interpolated.
    /// </summary>
    public void Subdivide()
    {
        var middles = new Dictionary<(int, int), int>();
        var old = indices.ToArray();
        indices.Clear();
        int Middle(int a, int b)
        {
            var key = a < b ? (a, b) : (b, a);
            if (middles.TryGetValue(key, out int m)) return m;
            var ca = colors[a];
            var cb = colors[b];
            m = Vertex((positions[a] + positions[b]) / 2, normals[a] + normals[b],
                new Color((byte)((ca.R + cb.R) / 2), (byte)((ca.G + cb.G) / 2), (byte)((ca.B + cb.B) / 2), (byte)((ca.A + cb.A) / 2)),
                (texCoords[a] + texCoords[b]) / 2);
            middles[key] = m;
            return m;
        }

        for (int i = 0; i < old.Length; i += 3)
        {
            int a = old[i], b = old[i + 1], c = old[i + 2];
            int ab = Middle(a, b), bc = Middle(b, c), ca = Middle(c, a);
            Triangle(a, ab, ca);
            Triangle(ab, b, bc);
            Triangle(ca, bc, c);
            Triangle(ab, bc, ca);
        }
    }

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        colors.Clear();
        texCoords.Clear();
        indices.Clear();
    }

    /// <summary>Copies the data into raylib-owned memory and uploads it; free it with <c>UnloadMesh</c>.</summary>
    public unsafe Mesh Upload(bool dynamic = false)
    {
        if (positions.Count == 0) throw new InvalidOperationException("empty mesh");
        var mesh = new Mesh
        {
            VertexCount = positions.Count,
            TriangleCount = indices.Count / 3,
        };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(positions.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(positions.Count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(positions.Count * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(positions.Count * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Count * sizeof(ushort)));
        for (int i = 0; i < positions.Count; i++)
        {
            var p = positions[i];
            var n = normals[i];
            var c = colors[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            mesh.Colors[i * 4] = c.R;
            mesh.Colors[i * 4 + 1] = c.G;
            mesh.Colors[i * 4 + 2] = c.B;
            mesh.Colors[i * 4 + 3] = c.A;
            mesh.TexCoords[i * 2] = texCoords[i].X;
            mesh.TexCoords[i * 2 + 1] = texCoords[i].Y;
        }

        for (int i = 0; i < indices.Count; i++) mesh.Indices[i] = indices[i];
        Raylib.UploadMesh(ref mesh, dynamic);
        return mesh;
    }
}
