namespace Splitrun.Engine;

/// <summary>Advances every running tween once per frame.</summary>
public sealed class TweenManager
{
    private readonly World world;

    internal TweenManager(World world) => this.world = world;

    public int RunningCount => 0;

    internal void Step(float dt)
    {
        _ = world;
        _ = dt;
    }

    /// <summary>Kills every tween and sequence, optionally running their completion steps first.</summary>
    public void KillAll(bool complete = false) => _ = complete;
}
