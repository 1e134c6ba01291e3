using System.Numerics;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Scene;

/// <summary>
/// Keeps the whole shown crowd inside the picture, below the level bar and clear of the screen's edges, at
/// every formation and crowd size: after the follow camera has placed itself, the view moves up, back or
/// sideways in its own axes just enough, and eases there. Also tells the renderer how near the crowd is, so
/// what stands between the view and the crowd is drawn see-through.
/// </summary>
/// <remarks>
/// The follow camera eases from where it stood last frame; so that it never sees this offset, the offset is
/// taken off again in the frame step, before the follow camera's late step, and put back after it.
/// </remarks>
public sealed class CrowdFraming : Component
{
    /// <summary>Where heads may reach, as a share of the half-height above the middle: the level bar covers the top.</summary>
    public const float Top = 0.56f;

    /// <summary>How low feet may reach, as a share of the half-height below the middle.</summary>
    public const float Bottom = -0.84f;

    /// <summary>How far sideways the crowd may reach, as a share of the half-width.</summary>
    public const float Side = 0.86f;

    /// <summary>The band the end views leave the figure, between their title and what they show below it.</summary>
    public const float EndTop = 0.5f;
    public const float EndBottom = -0.4f;

    /// <summary>How far in front of the crowd's nearest member things start to fade.</summary>
    public const float FadeMargin = 1.2f;

    /// <summary>
    /// How far behind its front the crowd is framed, at least; a queue of joiners beyond that trails out of the
    /// picture's bottom rather than pulling the view back until the crowd is a speck on the sea.
    /// </summary>
    public const float Reach = 12f;

    /// <summary>The reach in heights of the tallest member, so a group of giants is always framed whole.</summary>
    public const float ReachHeights = 4f;

    private const float EaseRate = 3f;
    private const int FitRounds = 6;

    public Camera camera = null!;

    // The offset in the view's own axes (right, up, back) now applied, and the one it eases to.
    private float top = Top, bottom = Bottom;
    private Vector3 applied;
    private Vector3 offset;

    /// <summary>The offset the view now stands at from the follow camera's place, in its own axes (right, up, back).</summary>
    public Vector3 Offset => offset;

    /// <summary>Keeps the crowd's heads below <paramref name="top"/> and its feet above <paramref name="bottom"/> (shares of the half-height) from now on.</summary>
    public void UseBand(float top, float bottom)
    {
        this.top = top;
        this.bottom = bottom;
    }

    protected override void OnFrame()
    {
        if (applied == Vector3.Zero) return;
        Transform.Position -= Vector3.Transform(applied, Transform.Rotation);
        applied = Vector3.Zero;
    }

    protected override void OnLate()
    {
        var wanted = Vector3.Zero;
        float fade = 0;
        var crowd = PlayerController.instance;
        if (crowd is { IsLive: true })
        {
            // Each fit takes the crowd as standing at one depth; seen again from the moved view, what is left over is fitted again.
            var rotation = Transform.Rotation;
            for (int i = 0; i < FitRounds; i++)
            {
                var eye = Transform.Position + Vector3.Transform(wanted, rotation);
                if (!Measure(crowd, eye, rotation, out var lo, out var hi, out float nearest, out float depth)) break;
                if (i == 0) fade = MathF.Max(0, nearest - FadeMargin);
                var more = Fit(lo, hi, depth, depth + wanted.Z);
                var next = wanted + more;
                bool settled = Vector3.DistanceSquared(next, wanted) < 1e-4f;
                wanted = next;
                if (settled) break;
            }
        }

        float t = Math.Clamp(EaseRate * World.DeltaTime, 0f, 1f);
        offset += (wanted - offset) * t;
        applied = offset;
        Transform.Position += Vector3.Transform(applied, Transform.Rotation);
        // The fade follows the view as it stands now; back is along -forward, so the crowd is that much farther.
        camera.FadeCloserThan = fade > 0 ? fade - applied.Z : 0;
    }

    /// <summary>
    /// The shown crowd's extent seen from <paramref name="eye"/> as tangents (x right, y up; divide by the
    /// view's half-height tangent for screen units), its nearest depth and its middle's depth; false when no
    /// stickman shows in front of the eye. Members farther behind the front than the reach are left out.
    /// </summary>
    public static bool Measure(PlayerController crowd, Vector3 eye, Quaternion rotation, out Vector2 lo, out Vector2 hi, out float nearest, out float middle)
    {
        lo = new Vector2(float.MaxValue);
        hi = new Vector2(float.MinValue);
        nearest = float.MaxValue;
        middle = 0;
        var group = crowd.Group(crowd.stickmanLevel);
        if (!group.SceneObject.ActiveInHierarchy) return false;
        var inverse = Quaternion.Inverse(rotation);
        var ahead = Vector3.Transform(Vector3.UnitZ, group.Rotation);
        float front = float.MinValue, tallest = 0;
        for (int i = 0; i < group.ChildCount; i++)
        {
            var member = group.GetChild(i);
            if (!member.SceneObject.ActiveSelf) continue;
            front = MathF.Max(front, Vector3.Dot(member.Position, ahead));
            tallest = MathF.Max(tallest, member.LossyScale.Y);
        }

        float back = front - MathF.Max(Reach, ReachHeights * CrowdTemplate.DrawnHeight * tallest);
        int count = 0;
        for (int i = 0; i < group.ChildCount; i++)
        {
            var member = group.GetChild(i);
            if (!member.SceneObject.ActiveSelf) continue;
            var feet = member.Position;
            if (Vector3.Dot(feet, ahead) < back) continue;
            float height = CrowdTemplate.DrawnHeight * member.LossyScale.Y;
            float half = height * 0.3f;
            for (int k = 0; k < 4; k++)
            {
                // Feet and head, each at both shoulders' width.
                var p = feet + new Vector3(k % 2 == 0 ? -half : half, k < 2 ? 0 : height, 0);
                var local = Vector3.Transform(p - eye, inverse);
                if (local.Z < 0.5f) continue;
                var tangent = new Vector2(local.X, local.Y) / local.Z;
                lo = Vector2.Min(lo, tangent);
                hi = Vector2.Max(hi, tangent);
                nearest = MathF.Min(nearest, local.Z);
            }

            middle += Vector3.Transform(feet - eye, inverse).Z;
            count++;
        }

        if (count == 0 || nearest == float.MaxValue) return false;
        middle /= count;
        return true;
    }

    /// <summary>
    /// The smallest move (right, up, back) that brings the extent inside the allowed band, coming no nearer
    /// than <paramref name="nearest"/>: where the follow camera itself would see the crowd from.
    /// </summary>
    private Vector3 Fit(Vector2 lo, Vector2 hi, float depth, float nearest)
    {
        float tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float tanX = tanY * MainCanvas.ReferenceResolution.X / MainCanvas.ReferenceResolution.Y;
        float top = this.top * tanY, bottom = this.bottom * tanY, side = Side * tanX;

        // Back away until the extent fits, or come nearer where it would be small (a view k times as far shows it about k times smaller).
        float k = MathF.Max(MathF.Min(1f, nearest / depth), MathF.Max((hi.Y - lo.Y) / (top - bottom), (hi.X - lo.X) / (2 * side)));
        var scaledLo = lo / k;
        var scaledHi = hi / k;
        float far = depth * k;

        // Then slide just enough to bring each edge in; a move of d shifts the tangents by d / far.
        float up = scaledHi.Y > top ? (scaledHi.Y - top) * far : scaledLo.Y < bottom ? (scaledLo.Y - bottom) * far : 0;
        float right = scaledHi.X > side ? (scaledHi.X - side) * far : scaledLo.X < -side ? (scaledLo.X + side) * far : 0;
        return new Vector3(right, up, -(far - depth));
    }
}
