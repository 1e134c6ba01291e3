/*
 * These tests play short levels to a win or a loss and check what the end view then shows. A loss
 * must name the obstacle that caught the crowd and give a matching tip. A win must frame the
 * cheering crowd between title and reward, which is checked by projecting its bounds into canvas
 * units, and must send the reward to the money counter coin by coin. The helpers Rect and Text
 * find elements of the view by object name, so renaming a scene object breaks them.
 */
using Splitrun.Engine.Rendering;
using Splitrun.Engine.UI;
using Splitrun.Game.Scene;
using Splitrun.Game.Screens;
using static Splitrun.Game.Tests.Obstacles.ObstacleScene;

namespace Splitrun.Game.Tests.Screens;

public class EndViewTests
{
    // What caught the crowd decides the fail view's lines; the title and the button stay the game's own.
    [Theory]
    [InlineData(10, 0, "spike", "", "CAUGHT BY THE SPIKES", "Spikes stop giants: split before them")]
    [InlineData(1, 4, "roller", "", "FLATTENED BY THE ROLLER", "Rollers crush minis: merge before them")]
    [InlineData(2, 4, "water", "\"length\": 10", "WASHED AWAY BY THE WATER", "Water sweeps minis away: merge before it")]
    public void TheFailViewSaysWhatCaughtTheCrowdAndATip(int minis, int formation, string kind, string extra, string cause, string tip)
    {
        // The crowd enters in a formation the obstacle stops: formation 0 is one giant for the
        // spikes, 4 is all minis for the roller and the water.
        using var s = Level(minis: minis, items: Item(kind, 30, extra));
        s.StartIn(formation);
        // The second argument caps the wait, so a crowd that gets past the obstacle fails here
        // instead of running on.
        Assert.True(s.Until(() => s.EndPanel.fail.self.SceneObject.ActiveSelf, 20), "the level is lost");
        s.Step(1);
        var view = s.EndPanel.fail.self.Transform;
        Assert.Equal(cause, Text(view, "Cause"));
        Assert.Equal(tip, Text(view, "TipText"));
        Assert.Equal("LEVEL FAILED", Text(view, "Title"));
        Assert.True(s.CanPress(ScreenButton.Continue));
    }

    [Fact]
    public void TheWinViewKeepsTheCheeringFigureBetweenTheTitleAndTheReward()
    {
        using var s = Level(minis: 10, length: 60);
        s.StartIn(0);
        Assert.True(s.Until(() => s.EndPanel.success.self.SceneObject.ActiveSelf, 30), "the level is won");
        // The pause lets the camera and the view's animation settle before the figure is measured.
        s.Step(2.5);
        var view = s.EndPanel.success.self.Transform;
        var cam = s.Camera.SceneObject.GetComponent<Camera>()!;
        Assert.True(CrowdFraming.Measure(s.Crowd, cam.Transform.Position, cam.Transform.Rotation, out var lo, out var hi, out _, out _));
        float tanY = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        // Canvas units from the middle, as the end view is laid out.
        float head = hi.Y / tanY * 960, feet = lo.Y / tanY * 960;
        // Half the height is taken off because the anchored position is treated as the middle of
        // the rectangle; a changed pivot would make this edge wrong.
        float titleBottom = Rect(view, "Title").AnchoredPosition.Y - Rect(view, "Title").SizeDelta.Y / 2;
        float rewardTop = Rect(view, "Reward").AnchoredPosition.Y + Rect(view, "Reward").SizeDelta.Y / 2;
        Assert.True(head < titleBottom, $"the head reaches {head}, the title comes down to {titleBottom}");
        Assert.True(feet > rewardTop, $"the feet stand at {feet}, the reward row reaches up to {rewardTop}");
    }

    [Fact]
    public void TheWinRewardFliesCoinByCoinToTheMoneyCounter()
    {
        // Three pick-ups on the way: the reward is the level's whole take, 53.
        using var s = Level(minis: 10, length: 60, items: [Item("mini", 20), Item("mini", 25), Item("mini", 30)]);
        s.StartIn(0);
        Assert.True(s.Until(() => s.EndPanel.success.self.SceneObject.ActiveSelf, 30), "the level is won");
        var reward = s.Live<RewardCoins>().Single();
        int total = s.Settings.GetInt("money", 0);
        // The 53 is three pick-ups of 1 and the win reward of 50. It is already stored when the
        // view appears, while the counter still shows 0, so the flight only displays money that is
        // already banked.
        Assert.Equal(53, total);
        var view = s.EndPanel.success.self.Transform;
        Assert.Equal("+53", Text(view, "RewardText"));
        Assert.Equal("0", reward.moneyText.Text);

        // Every frame: the shown money only counts up, and coins in the air are between the reward row and the counter.
        int shown = 0, mostFlying = 0;
        var startY = new List<float>();
        // The 240 frames must cover the whole flight, since the checks after the loop expect no
        // coin in the air and a full counter.
        for (int frame = 0; frame < 240; frame++)
        {
            s.Frame();
            int now = int.Parse(reward.moneyText.Text, System.Globalization.CultureInfo.InvariantCulture);
            // The last number shown is the lower bound for the next one, so a step back fails, as
            // does a number above the total.
            Assert.InRange(now, shown, total);
            shown = now;
            mostFlying = Math.Max(mostFlying, reward.Flying);
            // Inactive coins are left out, because their positions mean nothing while they are not
            // flying.
            foreach (var coin in reward.coins.Where(c => c.SceneObject.ActiveSelf))
                Assert.InRange(coin.AnchoredPosition.Y, reward.from.Y - 1, reward.to.Y + 1);
        }

        Assert.True(mostFlying >= 3, $"at most {mostFlying} coins flew at once");
        Assert.Equal(0, reward.Flying);
        Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture), reward.moneyText.Text);
        Assert.True(reward.to.Y > reward.from.Y + 800, "the counter stands at the top, the reward row low");
    }

    /// <summary>
    /// The first rectangle with the name wins, and a missing one throws with the name in the
    /// message, which tells more than a null reference would.
    /// </summary>
    private static UiRect Rect(Splitrun.Engine.Scene.Transform view, string name)
    {
        var rects = new List<UiRect>();
        view.SceneObject.GetComponentsInChildren(rects);
        foreach (var r in rects)
        {
            if (r.SceneObject.Name == name) return r;
        }

        throw new InvalidOperationException($"no '{name}' in the view");
    }

    /// <summary>
    /// The text may sit on the named object itself or on a child, so this also works for a row that
    /// only wraps its label.
    /// </summary>
    private static string Text(Splitrun.Engine.Scene.Transform view, string name) =>
        Rect(view, name).SceneObject.GetComponentInChildren<UiText>()!.Text;
}
