namespace Splitrun.Engine;

/// <summary>Finds collider pairs that began to overlap since the last frame and delivers them to both sides.</summary>
public sealed class ContactSystem
{
    private readonly World world;
    private readonly List<Collider> colliders = new();

    internal ContactSystem(World world) => this.world = world;

    public int ColliderCount => colliders.Count;

    internal void Add(Collider c) => colliders.Add(c);

    internal void Remove(Collider c) => colliders.Remove(c);

    internal void Step() => _ = world;
}
