using Splitrun.Engine.Rendering;
using Splitrun.Game.Effects;
using static Splitrun.Game.Tests.Obstacles.ObstacleScene;

namespace Splitrun.Game.Tests.Levels;

/// <summary>The air a fan blows up shows as rings that rise from its blades and fade out at the top, over and over.</summary>
public class FanWindTests
{
    [Fact]
    public void RingsRiseFromTheBladesFadingOutAtTheTopAndStartAgain()
    {
        using var s = Level(minis: 10, items: Item("fan", 60));
        s.Frame();
        var wind = s.Object("Fan").GetComponentInChildren<FanWind>()!;
        var ring = wind.rings[0];
        var look = ring.SceneObject.GetComponent<MeshRenderer>()!;
        float bottom = ring.Position.Y;
        var heights = new List<float>();
        var seen = new List<float>();
        for (int frame = 0; frame < (int)(wind.period * 60 * 2); frame++)
        {
            s.Frame();
            heights.Add(ring.Position.Y);
            seen.Add(look.ResolveBaseColor().A);
        }

        // Up most frames, down once a round (back at the blades), never above the top.
        int falls = heights.Zip(heights.Skip(1), (a, b) => b < a - 0.5f).Count(f => f);
        Assert.InRange(falls, 1, 2);
        Assert.True(heights.Max() > heights.Min() + wind.height * 0.9f, "the rings rise the whole way");
        Assert.True(heights.Max() <= bottom + wind.height + 0.5f);
        // Seen on the way up, gone where a round ends and begins.
        Assert.True(seen.Max() > 0.3f, $"at most {seen.Max():0.00} opaque");
        Assert.True(seen[heights.IndexOf(heights.Max())] < 0.05f, "a ring at the top has faded out");
        // One after another, not all together.
        Assert.Equal(wind.rings.Length, wind.rings.Select((_, i) => wind.Rise(i)).Distinct().Count());
    }
}
