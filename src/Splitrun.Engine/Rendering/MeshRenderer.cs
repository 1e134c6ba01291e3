namespace Splitrun.Engine.Rendering;

/// <summary>
/// The shapes a mesh renderer draws. Primitives fit the unit box centred on the object's origin: the cube
/// and sphere are 1 across, cylinder, capsule and cone stand 1 tall along y (the cone's tip up), the plane
/// is 1x1 in x-z facing up, the torus lies in x-z, 1 across. <see cref="Custom"/> names a game mesh.
/// </summary>
public enum MeshKind
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
    Torus,
    Custom,
}

/// <summary>Draws a primitive shape or a named game mesh with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshKind mesh = MeshKind.Cube;
    private string? customMesh;

    public MeshKind Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            if (value != MeshKind.Custom) customMesh = null;
        }
    }

    /// <summary>A mesh the game names and the host knows how to draw (the game's road is one).</summary>
    public string? CustomMesh
    {
        get => customMesh;
        set
        {
            customMesh = value;
            if (value is not null) mesh = MeshKind.Custom;
            else if (mesh == MeshKind.Custom) mesh = MeshKind.Cube;
        }
    }
}
