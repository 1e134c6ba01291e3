using System.Numerics;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Tweening;

/// <summary>Tweens of a transform's scale, position and rotation; each tween's target is the transform.</summary>
public static class TransformTweens
{
    public static Tween TweenScale(this Transform t, Vector3 to, float d) => Tweens(t).TransformTween(TweenKind.LocalScale, t, to, d);

    public static Tween TweenScale(this Transform t, float uniform, float d) => TweenScale(t, new Vector3(uniform), d);

    /// <summary>Only the x scale moves; y and z keep whatever else sets them meanwhile.</summary>
    public static Tween TweenScaleX(this Transform t, float to, float d) => Tweens(t).TransformTween(TweenKind.LocalScaleX, t, new Vector3(to, 0, 0), d);

    public static Tween TweenScaleY(this Transform t, float to, float d) => Tweens(t).TransformTween(TweenKind.LocalScaleY, t, new Vector3(to, 0, 0), d);

    public static Tween TweenScaleZ(this Transform t, float to, float d) => Tweens(t).TransformTween(TweenKind.LocalScaleZ, t, new Vector3(to, 0, 0), d);

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float d) => Tweens(t).TransformTween(TweenKind.LocalPosition, t, to, d);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="euler"/> (degrees).</summary>
    public static Tween TweenRotate(this Transform t, Vector3 euler, float d, RotateMode mode = RotateMode.Fast) =>
        Tweens(t).TransformTween(TweenKind.Rotation, t, euler, d, mode);

    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float d, RotateMode mode = RotateMode.Fast) =>
        Tweens(t).TransformTween(TweenKind.LocalRotation, t, euler, d, mode);

    private static TweenManager Tweens(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return t.SceneObject.World.Tweens;
    }
}
