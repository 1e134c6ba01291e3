using System.Numerics;
using Splitrun.Engine.Scene;

namespace BraskTemplate;

/// <summary>Keeps the camera behind and above its target, easing to the goal and turning to look at it.</summary>
public sealed class CameraManager : Component
{
    public const string MissingTargetWarning = "Missing target ref !";

    public static CameraManager? instance;

    public Transform? target;

    /// <summary>Offset from the target in the target's own frame; not normalised, so its length scales <see cref="distance"/>.</summary>
    public Vector3 direction;

    public float distance = 20;

    protected override void OnCreate() => Singleton.TryRegister(ref instance, this, longLived: false);

    protected override void OnStart() => direction.Y = 1.4f;

    // A late step: the target has moved for this frame by the time the camera follows it.
    protected override void OnLate() => Refresh();

    public void Refresh()
    {
        if (target is null || target.SceneObject.IsDestroyed)
        {
            World.Services.Log.Warning(MissingTargetWarning, this);
            return;
        }

        float dt = World.DeltaTime;
        var targetPosition = target.Position;
        var goal = targetPosition + Vector3.Transform(direction, target.Rotation) * distance;
        var position = Transform.Position;
        position += (goal - position) * Math.Clamp(2 * dt, 0f, 1f);
        Transform.Position = position;

        var wanted = Euler.LookRotation(targetPosition - position, Vector3.UnitY);
        // Quaternion.Lerp is the normalised linear blend (taking the shorter way), not a spherical one.
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, wanted, Math.Clamp(10 * dt, 0f, 1f));
    }
}
