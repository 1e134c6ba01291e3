using System.Numerics;
using Splitrun.Engine.Contacts;
using Splitrun.Engine.Scene;
using Splitrun.Engine.Tweening;

namespace Splitrun.Game.Levels;

/// <summary>
/// Knocks a bowling pin flying when a giant first bowls into it: it tips over away from the giant, lands on
/// its side with a bounce and skids on a little along the road, turning. Only the look changes: the pin's collider
/// stays, so every giant that touches it still pays.
/// </summary>
public sealed class PinKnock : Component
{
    public const float FallDuration = 0.35f;
    public const float RollDuration = 0.6f;

    /// <summary>How high a pin lying on its side has its axis: its belly's radius.</summary>
    public const float LyingHeight = 0.3f;

    public Transform body = null!;

    /// <summary>How far the pin may slide to its left and to its right before it would leave the road.</summary>
    public float roomLeft = 1.5f, roomRight = 1.5f;

    public bool Knocked { get; private set; }

    protected override void OnContact(Collider other)
    {
        if (Knocked || !other.SceneObject.CompareTag(ObstacleTags.Giant)) return;
        Knocked = true;
        // Falls away from the giant: forwards along the road and to the side it was not hit from, turning as it goes.
        var local = Transform.InverseTransformPoint(other.Transform.Position);
        float side = local.X > 0 ? -1f : 1f;
        float turn = side * 40f;
        var start = body.LocalPosition;
        // Out of the giant's way as far as the road lets it.
        float room = MathF.Max(0, side > 0 ? roomRight : roomLeft);
        var landed = start + new Vector3(side * MathF.Min(0.6f, room), LyingHeight, 1.1f);
        var rolled = start + new Vector3(side * MathF.Min(2.2f, room), LyingHeight, 2f);
        ((Tween)World.Tweens.Sequence()
            .Append(body.TweenLocalRotate(new Vector3(90f, turn, 0), FallDuration).SetEase(Ease.OutQuad))
            .Append(body.TweenLocalRotate(new Vector3(90f, turn * 2.2f, 0), RollDuration).SetEase(Ease.OutCubic)))
            .SetLink(body.SceneObject);
        ((Tween)World.Tweens.Sequence()
            .Append(body.TweenLocalMove(landed, FallDuration).SetEase(Ease.OutBounce))
            .Append(body.TweenLocalMove(rolled, RollDuration).SetEase(Ease.OutCubic)))
            .SetLink(body.SceneObject);
    }
}
