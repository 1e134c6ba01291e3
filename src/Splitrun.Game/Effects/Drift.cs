using System.Numerics;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Effects;

/// <summary>Moves steadily in the world, the way a cloud goes by.</summary>
[PictureOnly]
public sealed class Drift : Component
{
    public Vector3 velocity;

    protected override void OnFrame() => Transform.Position += velocity * World.DeltaTime;
}
