/*
 * Spawns each effect template in a running level and follows it by stepping time, since the
 * effects drive themselves once instantiated. Sizes and distances are sampled at chosen moments
 * and compared with one another rather than with fixed curves. The step lengths are tied to the
 * effects' lifetimes, so changing a duration can move a sample into another phase.
 */
using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Game.Effects;

namespace Splitrun.Game.Tests.Obstacles;

/// <summary>The effect templates the obstacles load: a cloud puff and a fire that remove themselves, and the broken tunnel.</summary>
public class EffectTemplateTests
{
    private static readonly Vector3 At = new(1, 0, 60);

    /// <summary>
    /// The caller owns the returned scenario and must dispose it; the spawned object lives in that
    /// scenario's world.
    /// </summary>
    private static (Scenario, SceneObject) Spawn(string path)
    {
        var s = Scenario.WithLevel(Scenario.LevelText());
        s.Frame();
        var template = s.World.Resources.Load<Template>(path);
        Assert.NotNull(template);
        return (s, s.World.Instantiate(template, At, Quaternion.Identity));
    }

    /// <summary>
    /// Distance from the effect's origin to its farthest child, used to tell whether the parts have
    /// spread. It throws if there are no children.
    /// </summary>
    private static float Reach(SceneObject o) => o.Transform.Children.Max(c => Vector3.Distance(c.Position, o.Transform.Position));

    [Fact]
    public void ACloudPuffSwellsOutwardsThenShrinksAndRemovesItself()
    {
        var (s, cloud) = Spawn("particles/Cloud");
        using var _ = s;
        s.Frame();
        float early = Reach(cloud);
        float earlySize = cloud.Transform.GetChild(0).LocalScale.X;
        s.Step(0.15);
        Assert.True(Reach(cloud) > early);
        Assert.True(cloud.Transform.GetChild(0).LocalScale.X > earlySize);
        // Half a second after the first sample the puff must be smaller than it was then, and by
        // 0.65 s it must be gone.
        s.Step(0.35);
        Assert.True(cloud.Transform.GetChild(0).LocalScale.X < earlySize);
        s.Step(0.15);
        Assert.True(cloud.IsDestroyed);
    }

    [Fact]
    public void AFireFlickersWhileItBurnsThenGoesOut()
    {
        var (s, fire) = Spawn("particles/Fire");
        using var _ = s;
        s.Step(0.5);
        var flame = fire.Transform.GetChild(0);
        var heights = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            s.Frame();
            heights.Add(flame.LocalScale.Y);
        }

        // A flame of constant height would give a difference of 0; sampling ten frames in a row
        // catches the flicker.
        Assert.True(heights.Max() - heights.Min() > 0.05f);
        // The 0.5 s already burnt is taken off, and the ten sampled frames carry the total just
        // past the fire's whole lifetime.
        s.Step(FireEffect.BurnTime + FireEffect.DieTime - 0.5);
        Assert.True(fire.IsDestroyed);
    }

    [Fact]
    public void TheBrokenTunnelsPiecesFlyApartThenLieStillOnTheGround()
    {
        var (s, broken) = Spawn("TFractured");
        using var _ = s;
        var pieces = broken.Transform.Children.Select(c => c.SceneObject.GetComponent<FracturePiece>()!).ToList();
        Assert.True(pieces.Count >= 10);
        float start = Reach(broken);

        s.Step(0.3);
        Assert.True(Reach(broken) > start + 1);
        Assert.Contains(pieces, p => p.Transform.Position.Y > 2);

        s.Step(4);
        Assert.All(pieces, p =>
        {
            Assert.True(p.Settled);
            Assert.False(p.Enabled);
            Assert.True(p.IsLive);
            // A centre at half the piece's height puts its underside on the ground at y = 0.
            Assert.Equal(p.Transform.LocalScale.Y / 2, p.Transform.Position.Y, 3);
            Assert.True(Vector3.Dot(p.Transform.Up, Vector3.UnitY) > 0.999f);
        });
        // ToList takes the positions now. A lazy query would read them again after the step and
        // compare the pieces with themselves.
        var resting = pieces.Select(p => p.Transform.Position).ToList();
        s.Step(1);
        Assert.Equal(resting, pieces.Select(p => p.Transform.Position));
    }
}
