/*
 * Moves one value (a float, vector, colour, or a transform's scale, position or rotation) from a
 * start to an end over time. TweenManager takes a node from its pool and fills in the kind, the
 * end value and either the delegates or the transform; TweenNode's Advance and Finish then drive
 * it through the overrides. Capture must read the start before anything is applied, so both
 * playing paths call it first. Evaluate turns play time into a pass number, a progress and an
 * eased factor, and Apply turns that factor into a value and writes it out.
 */
using System.Numerics;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Tweening;

/// <summary>What a value tween reads and writes.</summary>
internal enum TweenKind : byte
{
    /// <summary>
    /// A new kind needs a case in both Capture and Apply; neither switch has a default, so a
    /// missing one would silently do nothing.
    /// </summary>
    Float,
    FloatFrom,
    Vector2,
    Vector3,
    Color,
    LocalScale,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,
    LocalPosition,
    Position,
    Rotation,
    LocalRotation,
}

/// <summary>A tween of one value from a start (captured when it first plays) to an end.</summary>
internal sealed class ValueTween : TweenNode
{
    internal TweenKind Kind;
    /// <summary>
    /// Held untyped and cast back by Kind, so the delegate's type must match the kind or the cast
    /// throws. Transform kinds leave both delegates null and use Transform.
    /// </summary>
    internal Delegate? Getter;
    internal Delegate? Setter;
    internal Transform? Transform;
    internal RotateMode RotateMode;
    internal bool Snap;
    internal float Length;
    /// <summary>
    /// TweenManager.Float sets this itself along with From, which keeps Capture from looking for a
    /// getter that kind does not have.
    /// </summary>
    internal bool Captured;

    // Every kind keeps its value in a Vector4 (floats in X, colours as RGBA, Euler angles in XYZ).
    internal Vector4 From;
    internal Vector4 To;
    internal Quaternion FromRotation;
    internal Quaternion ToRotation;

    internal override float Duration => Length;

    // A transform tween stops with its transform even when it was given another target.
    internal override bool TargetGone => base.TargetGone || Transform is { SceneObject.IsDestroyed: true };

    /// <summary>
    /// Two yoyo passes go 0 to 1 and back to 0, so the final value is the start; three end at the
    /// target. An endless yoyo (-1) that is completed early lands on the target.
    /// </summary>
    private bool EndsAtStart => LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0;

    protected override void OnFirstPlay() => Capture();

    /// <summary>Reads the start value, once: a restart goes back to this value.</summary>
    internal void Capture()
    {
        if (Captured) return;
        Captured = true;
        switch (Kind)
        {
            case TweenKind.Float:
                From = new Vector4(((Func<float>)Getter!)(), 0, 0, 0);
                break;
            case TweenKind.Vector2:
                var v2 = ((Func<Vector2>)Getter!)();
                From = new Vector4(v2.X, v2.Y, 0, 0);
                break;
            case TweenKind.Vector3:
                From = new Vector4(((Func<Vector3>)Getter!)(), 0);
                break;
            case TweenKind.Color:
                From = ((Func<Color>)Getter!)().ToVector4();
                break;
            case TweenKind.LocalScale:
            case TweenKind.LocalScaleX:
            case TweenKind.LocalScaleY:
            case TweenKind.LocalScaleZ:
                var s = Transform!.LocalScale;
                // Single-axis kinds keep their number in X whatever the axis, matching how
                // TransformTweens packs the end value.
                From = Kind switch
                {
                    TweenKind.LocalScaleX => new Vector4(s.X, 0, 0, 0),
                    TweenKind.LocalScaleY => new Vector4(s.Y, 0, 0, 0),
                    TweenKind.LocalScaleZ => new Vector4(s.Z, 0, 0, 0),
                    _ => new Vector4(s, 0),
                };
                break;
            case TweenKind.LocalPosition:
                From = new Vector4(Transform!.LocalPosition, 0);
                break;
            case TweenKind.Position:
                From = new Vector4(Transform!.Position, 0);
                break;
            case TweenKind.Rotation:
                if (RotateMode == RotateMode.Fast) FromRotation = Transform!.Rotation;
                else From = new Vector4(Transform!.EulerAngles, 0);
                break;
            case TweenKind.LocalRotation:
                if (RotateMode == RotateMode.Fast) FromRotation = Transform!.LocalRotation;
                else From = new Vector4(Transform!.LocalEulerAngles, 0);
                break;
            case TweenKind.FloatFrom:
                break;
        }
    }

    protected override void PlayTo(float t) => Evaluate(t);

    protected override void ApplyFinal() => ApplyFinalValue();

    /// <summary>
    /// Goes round the easing, so the last value is an exact end whatever the curve returns there.
    /// </summary>
    internal void ApplyFinalValue()
    {
        Capture();
        Apply(EndsAtStart ? 0f : 1f);
    }

    /// <summary>Applies the value at play time <paramref name="t"/>, loops included, without calling back.</summary>
    internal void Evaluate(float t)
    {
        Capture();
        Played = t;
        float d = Length;
        // A zero length has no progress to compute and would divide by zero below.
        if (d <= 0f)
        {
            Apply(EndsAtStart ? 0f : 1f);
            return;
        }

        // With d = 0.5, t = 1.2 gives pass 2 and p = 0.4. The slack makes t = 0.499995 count as
        // pass 1 already; p then comes out slightly negative and is clamped to 0.
        long loop = (long)Math.Floor((t + Epsilon) / d);
        if (loop < 0) loop = 0;
        // At the very end of two 0.5 s passes, t = 1 would give pass 2; held at pass 1, p becomes
        // 1 instead of restarting at 0.
        if (Loops > 0 && loop >= Loops) loop = Loops - 1;
        float p = (t - loop * d) / d;
        p = Math.Clamp(p, 0f, 1f);
        // Odd passes run backwards. Flipping before easing makes the way back retrace the same
        // curve.
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) p = 1f - p;
        Apply(Easing.Evaluate(Ease, p));
    }

    private Vector4 Mix(float e)
    {
        // The ends are exact: a finished tween holds precisely its target.
        var v = e == 1f ? To : e == 0f ? From : From + (To - From) * e;
        // Snapping covers the ends too: a target of 2.5 finishes at 3.
        return Snap ? new Vector4(Round(v.X), Round(v.Y), Round(v.Z), Round(v.W)) : v;
    }

    private static float Round(float x) => MathF.Round(x, MidpointRounding.AwayFromZero);

    private void Apply(float e)
    {
        switch (Kind)
        {
            case TweenKind.Float:
            case TweenKind.FloatFrom:
                ((Action<float>)Setter!)(Mix(e).X);
                break;
            case TweenKind.Vector2:
                var v2 = Mix(e);
                ((Action<Vector2>)Setter!)(new Vector2(v2.X, v2.Y));
                break;
            case TweenKind.Vector3:
                ((Action<Vector3>)Setter!)(Xyz(Mix(e)));
                break;
            case TweenKind.Color:
                // Colours are never snapped: whole numbers mean nothing for channels of 0..1.
                var c = e == 1f ? To : e == 0f ? From : From + (To - From) * e;
                ((Action<Color>)Setter!)(Color.FromVector4(c));
                break;
            case TweenKind.LocalScale:
                Transform!.LocalScale = Xyz(Mix(e));
                break;
            case TweenKind.LocalScaleX:
                var sx = Transform!.LocalScale;
                Transform.LocalScale = sx with { X = Mix(e).X };
                break;
            case TweenKind.LocalScaleY:
                // The scale is read afresh on each write, so tweens on different axes can run
                // together without undoing each other.
                var sy = Transform!.LocalScale;
                Transform.LocalScale = sy with { Y = Mix(e).X };
                break;
            case TweenKind.LocalScaleZ:
                var sz = Transform!.LocalScale;
                Transform.LocalScale = sz with { Z = Mix(e).X };
                break;
            case TweenKind.LocalPosition:
                Transform!.LocalPosition = Xyz(Mix(e));
                break;
            case TweenKind.Position:
                Transform!.Position = Xyz(Mix(e));
                break;
            case TweenKind.Rotation:
                Transform!.Rotation = RotationAt(e);
                break;
            case TweenKind.LocalRotation:
                Transform!.LocalRotation = RotationAt(e);
                break;
        }
    }

    /// <summary>
    /// Fast slerps along the shorter arc, so 0 to 270 degrees about one axis turns 90 the other
    /// way. Other modes blend the angles themselves and turn the full 270.
    /// </summary>
    private Quaternion RotationAt(float e)
    {
        if (RotateMode == RotateMode.Fast)
        {
            if (e == 1f) return ToRotation;
            if (e == 0f) return FromRotation;
            return Quaternion.Slerp(FromRotation, ToRotation, e);
        }

        // Angles are never snapped either; Mix would round them.
        var a = e == 1f ? To : e == 0f ? From : From + (To - From) * e;
        return Euler.ToQuaternion(Xyz(a));
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// NewValue does not reset Captured, Snap or Transform. Left over, they would make a reused
    /// node skip reading its start, round its values, or end when an unrelated transform is
    /// destroyed.
    /// </summary>
    internal override void Clear()
    {
        base.Clear();
        Getter = null;
        Setter = null;
        Transform = null;
        RotateMode = RotateMode.Fast;
        Snap = false;
        Length = 0f;
        Captured = false;
        From = default;
        To = default;
        FromRotation = Quaternion.Identity;
        ToRotation = Quaternion.Identity;
    }
}
