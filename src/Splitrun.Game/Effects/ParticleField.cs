/*
 * Builds a fixed set of mesh pieces as children in OnCreate, after which OnFrame only moves them:
 * it steps each local position by that piece's velocity and folds it back into the box with Wrap.
 * The pieces, velocities and spins arrays share one index. Count, mesh, colours, scale and
 * velocities are read only at creation, so changing them later has no effect, whereas the box is
 * read again each frame.
 */
using System.Numerics;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Effects;

/// <summary>
/// A light screen effect made of small pieces drifting through a box in its object's frame: each piece
/// moves at its own velocity and tumbles, and one that leaves the box comes back in at the other side.
/// </summary>
[PictureOnly]
public sealed class ParticleField : Component
{
    public int count = 24;
    public Vector3 boxMin = new(-4, -3, 4);
    public Vector3 boxMax = new(4, 3, 12);
    public Vector3 velocity = new(0, 0, -10);

    /// <summary>How much each piece's velocity differs from <see cref="velocity"/>, per axis.</summary>
    public Vector3 velocitySpread;

    public Vector3 pieceScale = new(0.03f, 0.03f, 0.8f);
    public float tumbleSpeed;
    public MeshKind mesh = MeshKind.Cube;
    public Color[] colours = [Color.White];

    private Transform[] pieces = [];
    private Vector3[] velocities = [];
    private Vector3[] spins = [];

    protected override void OnCreate()
    {
        var random = World.Services.Random;
        pieces = new Transform[count];
        velocities = new Vector3[count];
        spins = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var piece = World.CreateObject("Piece", Transform);
            // Colours repeat in order: with three, piece 4 takes colour 1. An empty array throws
            // here unless count is 0.
            var colour = colours[i % colours.Length];
            piece.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.SetSharedMaterials(new Material("Particle", colour) { Shader = Material.UnlitShader });
            });
            piece.Transform.LocalPosition = new Vector3(
                random.Range(boxMin.X, boxMax.X), random.Range(boxMin.Y, boxMax.Y), random.Range(boxMin.Z, boxMax.Z));
            piece.Transform.LocalScale = pieceScale;
            pieces[i] = piece.Transform;
            // A base Z of -10 with a spread of 2 gives speeds between -12 and -8.
            velocities[i] = velocity + new Vector3(
                random.Range(-1f, 1f) * velocitySpread.X, random.Range(-1f, 1f) * velocitySpread.Y, random.Range(-1f, 1f) * velocitySpread.Z);
            spins[i] = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)) * tumbleSpeed;
        }
    }

    protected override void OnFrame()
    {
        float dt = World.DeltaTime;
        var size = boxMax - boxMin;
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            var p = piece.LocalPosition + velocities[i] * dt;
            p.X = Wrap(p.X, boxMin.X, size.X);
            p.Y = Wrap(p.Y, boxMin.Y, size.Y);
            p.Z = Wrap(p.Z, boxMin.Z, size.Z);
            piece.LocalPosition = p;
            // The speed is already multiplied into spins, so here it only switches tumbling on or
            // off.
            if (tumbleSpeed != 0) piece.LocalEulerAngles += spins[i] * dt;
        }
    }

    private static float Wrap(float v, float min, float size)
    {
        // A flat or inverted axis pins pieces to its minimum; a zero size would otherwise make the
        // remainder NaN.
        if (size <= 0) return min;
        // The remainder keeps the sign of its left side, so a negative offset needs one size
        // added. With min 4 and size 8, 3.5 gives -0.5, then 7.5, and lands at 11.5.
        float offset = (v - min) % size;
        return min + (offset < 0 ? offset + size : offset);
    }
}
