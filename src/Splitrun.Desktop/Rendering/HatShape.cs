using System.Numerics;
using Splitrun.Engine.Rendering;

namespace Splitrun.Desktop.Rendering;

/// <summary>One shape of a hat: a primitive, where it stands (game space) and its colour.</summary>
internal readonly record struct HatShape(MeshKind Kind, Matrix4x4 Transform, Vector4 Color);
