namespace Splitrun.Engine;

/// <summary>A trigger volume; contacts are reported when two colliders of different bodies begin to overlap.</summary>
public abstract class Collider : Component
{
}
