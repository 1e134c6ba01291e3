using System.Numerics;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Effects;

/// <summary>
/// One piece of a broken tunnel: thrown out from where it stood, it tumbles, falls, bounces a little and
/// comes to rest lying on the ground, after which it takes no more frame steps.
/// </summary>
[PictureOnly]
public sealed class FracturePiece : Component
{
    public const float Gravity = 20f;
    public const float Bounce = 0.3f;

    public Vector3 velocity;

    /// <summary>Tumbling speed in degrees per second about <see cref="spinAxis"/>.</summary>
    public float spin;

    public Vector3 spinAxis = Vector3.UnitX;

    /// <summary>Height of the piece's centre when it lies on the ground.</summary>
    public float restHeight = 0.25f;

    /// <summary>The ground height under the piece, in world units.</summary>
    public float ground;

    public bool Settled { get; private set; }

    protected override void OnCreate() => ground = Transform.Parent?.Position.Y ?? ground;

    protected override void OnFrame()
    {
        float dt = World.DeltaTime;
        velocity.Y -= Gravity * dt;
        var p = Transform.Position + velocity * dt;
        Transform.Rotate(spinAxis, spin * dt);

        float floor = ground + restHeight;
        if (p.Y <= floor)
        {
            p.Y = floor;
            velocity = new Vector3(velocity.X * 0.5f, -velocity.Y * Bounce, velocity.Z * 0.5f);
            spin *= 0.4f;
            if (MathF.Abs(velocity.Y) < 1f && new Vector2(velocity.X, velocity.Z).Length() < 0.6f) Settle(p);
        }

        if (!Settled) Transform.Position = p;
    }

    private void Settle(Vector3 at)
    {
        Settled = true;
        // Lies flat, keeping the way it faces.
        var yaw = Transform.EulerAngles.Y;
        Transform.SetPositionAndRotation(at, Euler.ToQuaternion(new Vector3(0, yaw, 0)));
        Enabled = false;
    }
}
