using System.Numerics;
using Splitrun.Engine.Paths;
using Splitrun.Engine.Scene;

/// <summary>Keeps an object level with the running crowd: at the crowd's distance along its own path, off the centre line by the crowd's offset.</summary>
[PictureOnly]
public sealed class CameraFollow : Component
{
    public SplinePath spline = null!;

    protected override void OnLate()
    {
        var crowd = PlayerController.instance;
        if (crowd is null || !crowd.IsLive || !crowd.canMove) return;
        var sample = spline.SampleAtDistance(crowd.distance);
        Transform.Position = new Vector3(0, 0, sample.Position.Z) + sample.Right * crowd.offsetX;
    }
}
