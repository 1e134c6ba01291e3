using Splitrun.Engine.Paths;
using Splitrun.Engine.Scene;

namespace Splitrun.Desktop.Demo;

/// <summary>Moves its object along a path at a steady speed; the demo's stand-in for the crowd's runner.</summary>
internal sealed class DemoRunner : Component
{
    public SplinePath? Path { get; set; }
    public float Speed { get; set; } = 5f;
    public float Distance { get; set; }

    protected override void OnStart() => Place();

    protected override void OnFrame()
    {
        Distance += Speed * World.DeltaTime;
        if (Path is not null && Distance > Path.Length - 10f) Distance = 14f;
        Place();
    }

    private void Place()
    {
        if (Path is null) return;
        var s = Path.SampleAtDistance(Distance);
        Transform.SetPositionAndRotation(s.Position, s.Rotation);
    }
}
