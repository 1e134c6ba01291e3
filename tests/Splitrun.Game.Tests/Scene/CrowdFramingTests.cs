using System.Numerics;
using Splitrun.Engine.Rendering;
using Splitrun.Game.Scene;
using Splitrun.Game.Input;

namespace Splitrun.Game.Tests.Scene;

public class CrowdFramingTests
{
    // Crowd sizes from a lone giant a head taller than the road is wide to a road full of minis, at each formation.
    [Theory]
    [InlineData(10, 0)]
    [InlineData(40, 0)]
    [InlineData(60, 0)]
    [InlineData(40, 1)]
    [InlineData(60, 2)]
    [InlineData(60, 3)]
    [InlineData(120, 4)]
    public void TheShownCrowdStaysBelowTheLevelBarAndInsideTheScreen(int minis, int splits)
    {
        using var s = Scenario.WithLevel(Scenario.LevelText(startMinis: minis, spawnPoints: 126));
        s.Frame();
        s.Press(ScreenButton.Start);
        s.Step(0.5);
        for (int i = 0; i < splits; i++)
        {
            s.Swipe(SwipeDirection.Left);
            s.Step(0.6);
        }

        s.Step(3);
        Assert.Equal(splits, s.Crowd.stickmanLevel);
        var (lo, hi) = ScreenExtent(s);
        // Half-height units: 1 is the top edge; the level bar covers the top sixth or so.
        Assert.InRange(hi.Y, -1f, CrowdFraming.Top + 0.03f);
        Assert.InRange(lo.Y, CrowdFraming.Bottom - 0.03f, hi.Y);
        Assert.InRange(lo.X, -1f, 1f);
        Assert.InRange(hi.X, -1f, 1f);
    }

    [Fact]
    public void ALongTailOfJoinedMinisKeepsTheCrowdsFrontInView()
    {
        // No spawn points: some nine hundred joiners queue in rows behind the crowd, a tail seventy units long.
        var loose = Enumerable.Range(0, 20).Select(i => $"{{\"kind\": \"mini\", \"at\": {30 + 4 * i}, \"count\": 45}}").ToArray();
        using var s = Scenario.WithLevel(Scenario.LevelText(startMinis: 10, spawnPoints: 0, items: loose));
        s.Frame();
        s.Press(ScreenButton.Start);
        s.Step(0.5);
        for (int i = 0; i < 4; i++)
        {
            s.Swipe(SwipeDirection.Left);
            s.Step(0.6);
        }

        s.Step(2);
        Assert.Equal(4, s.Crowd.stickmanLevel);
        float before = FrontHeight(s);
        Assert.True(s.Until(() => s.Crowd.StickmanLevel4.ChildCount >= 800, 30), $"{s.Crowd.StickmanLevel4.ChildCount} minis");
        s.Step(3);

        // The minis the player steers stay about as big as before, and inside the picture.
        float after = FrontHeight(s);
        Assert.True(after > 0.6f * before, $"a front mini stands {after:0.000} of the half-height, {before:0.000} before the tail");
        var (lo, hi) = ScreenExtent(s, front: true);
        Assert.InRange(hi.Y, -1f, CrowdFraming.Top + 0.03f);
        Assert.InRange(lo.Y, CrowdFraming.Bottom - 0.03f, hi.Y);
        Assert.InRange(lo.X, -1f, 1f);
        Assert.InRange(hi.X, -1f, 1f);

        // The height on screen of the crowd's frontmost mini, in half-heights.
        static float FrontHeight(Scenario s)
        {
            var (lo, hi) = ScreenExtent(s, front: true, only: Front(s));
            return hi.Y - lo.Y;
        }
    }

    [Fact]
    public void TheFollowCameraNeverSeesTheFramingOffset()
    {
        // One scene at a time: the managers register themselves statically.
        Vector3 alone;
        Quaternion aloneRotation;
        using (var plain = Run(framing: false))
        {
            alone = plain.Camera.Transform.Position;
            aloneRotation = plain.Camera.Transform.Rotation;
        }

        using var framed = Run(framing: true);
        var offset = framed.Camera.SceneObject.GetComponent<CrowdFraming>()!.Offset;
        Assert.True(offset.Length() > 1f, "a giant of forty minis needs the view moved");
        var unframed = framed.Camera.Transform.Position - Vector3.Transform(offset, framed.Camera.Transform.Rotation);
        Assert.True(Vector3.Distance(unframed, alone) < 1e-3f, $"the follow camera stands at {unframed}, alone at {alone}");
        Assert.True(Quaternion.Dot(framed.Camera.Transform.Rotation, aloneRotation) > 0.99999f);

        static Scenario Run(bool framing)
        {
            var s = Scenario.WithLevel(Scenario.LevelText(startMinis: 40));
            s.Camera.SceneObject.GetComponent<CrowdFraming>()!.Enabled = framing;
            s.Frame();
            s.Press(ScreenButton.Start);
            s.Step(3);
            return s;
        }
    }

    private static Engine.Scene.Transform Front(Scenario s) =>
        s.Crowd.StickmanLevel4.Children.Where(m => m.SceneObject.ActiveSelf).MaxBy(m => m.LocalPosition.Z)!;

    /// <summary>The shown crowd's feet and heads in the view, in half-widths and half-heights of the screen.</summary>
    private static (Vector2 Lo, Vector2 Hi) ScreenExtent(Scenario s, bool front = false, Engine.Scene.Transform? only = null)
    {
        var cam = s.Camera.SceneObject.GetComponent<Camera>()!;
        float tanY = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        float tanX = tanY * MainCanvas.ReferenceResolution.X / MainCanvas.ReferenceResolution.Y;
        var inverse = Quaternion.Inverse(cam.Transform.Rotation);
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        var group = s.Crowd.Group(s.Crowd.stickmanLevel);
        foreach (var member in group.Children)
        {
            if (!member.SceneObject.ActiveSelf) continue;
            if (only is not null && member != only) continue;
            // The rows the crowd started in and the first of those behind, where a player's eye is.
            if (front && member.LocalPosition.Z < -4f) continue;
            float height = member.LossyScale.Y * CrowdTemplate.DrawnHeight;
            foreach (var p in new[] { member.Position, member.Position + new Vector3(0, height, 0) })
            {
                var local = Vector3.Transform(p - cam.Transform.Position, inverse);
                var ndc = new Vector2(local.X / (local.Z * tanX), local.Y / (local.Z * tanY));
                lo = Vector2.Min(lo, ndc);
                hi = Vector2.Max(hi, ndc);
            }
        }

        return (lo, hi);
    }
}
