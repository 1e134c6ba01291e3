using System.Numerics;
using Splitrun.Engine.Contacts;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Tweening;

namespace Splitrun.Game.Levels;

/// <summary>
/// Tips a bowling pin's body over when a giant first bowls into it. Only the look changes: the pin's
/// collider stays, so every giant that touches it still pays.
/// </summary>
public sealed class PinKnock : Component
{
    public const float FallDuration = 0.3f;

    public Transform body = null!;

    public bool Knocked { get; private set; }

    protected override void OnContact(Collider other)
    {
        if (Knocked || !other.SceneObject.CompareTag(ObstacleTags.Giant)) return;
        Knocked = true;
        // Falls away from the giant, forwards along the road and to the side it was hit from.
        var local = Transform.InverseTransformPoint(other.Transform.Position);
        float side = local.X > 0 ? 35f : -35f;
        body.TweenLocalRotate(new Vector3(80f, 0, side), FallDuration).SetEase(Ease.OutQuad);
        body.TweenLocalMove(body.LocalPosition + new Vector3(-Math.Sign(side) * 0.3f, -0.3f, 0.5f), FallDuration);
    }
}
