using System.Numerics;

namespace Splitrun.Engine.Paths;

/// <summary>A world-space frame on a path: where it is and which way it faces, with world up and no roll.</summary>
public readonly record struct PathSample(Vector3 Position, Quaternion Rotation, Vector3 Right, Vector3 Forward, Vector3 Up);
