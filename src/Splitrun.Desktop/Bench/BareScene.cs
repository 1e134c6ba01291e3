using System.Numerics;
using Raylib_cs;

namespace Splitrun.Desktop.Bench;

/// <summary>
/// What a bare loop draws to stand beside a frame of the game: the game's camera as a plain raylib camera,
/// and where its figures stand and how tall they are, in raylib's space.
/// </summary>
internal sealed record BareScene(Camera3D Camera, Color Sky, Vector3[] Feet, float[] Heights)
{
    public int Count => Feet.Length;
}
