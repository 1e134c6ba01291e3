using System.Numerics;
using Splitrun.Engine.Scene;

/// <summary>Keeps level with the crowd along z, on the centre line: what the camera follows.</summary>
public sealed class CamTarget : Component
{
    protected override void OnLate()
    {
        var crowd = PlayerController.instance;
        if (crowd is null || !crowd.IsLive) return;
        Transform.Position = new Vector3(0, 0, crowd.Transform.Position.Z);
    }
}
