/*
 * Checks when the contact step reports that two colliders begin to touch, and when it forgets them
 * again. Each test builds a small world through a ContactFixture, changes it between steps and
 * compares the strings from Step with the expected ones. In "m0<pin" the name on the left is the
 * collider that heard the contact and the one on the right is what it met, so a pair with a probe
 * on both sides gives two entries. TouchingCount counts that pair once. State carries over from
 * step to step, so the order of steps and changes inside a test matters.
 */
using System.Numerics;
using Splitrun.Engine.Contacts;

namespace Splitrun.Engine.Tests.Contacts;

public class ContactEnterTests
{
    [Fact]
    public void EnterIsReportedOncePerContinuousOverlap()
    {
        var f = new ContactFixture();
        var crowd = f.Body("crowd", Vector3.Zero, probe: false);
        f.Box("m0", Vector3.Zero, crowd);
        f.Box("pin", new Vector3(0, 0, 3));

        var heard = new List<string>();
        // Going out, z reaches 2 at frame 4 and is past 4 from frame 9. Coming back, frame 15
        // gives (23 - 15) * 0.5 = 4, which touches again. The frames between add nothing, because
        // the pair is still overlapping.
        for (int frame = 0; frame < 24; frame++)
        {
            // Runs through the pin (touching from z 2 to 4, faces included), then back again.
            float z = frame < 12 ? frame * 0.5f : (23 - frame) * 0.5f;
            crowd.Transform.Position = new Vector3(0, 0, z);
            foreach (var h in f.Step()) heard.Add($"{frame}:{h}");
        }

        Assert.Equal(new[] { "4:m0<pin", "4:pin<m0", "15:m0<pin", "15:pin<m0" }, heard);
    }

    [Fact]
    public void CollidersOfOneBodyNeverTouchEachOther()
    {
        var f = new ContactFixture();
        var crowd = f.Body("crowd", Vector3.Zero);
        // The body's own collider covers both small boxes, and these hang one level deeper, under
        // a group without a body. All three overlap yet count as the crowd's, so a collider
        // belongs to the body above it even through a plain parent.
        crowd.AddComponent<BoxCollider>(b => b.Size = new Vector3(4, 1, 4));
        var group = f.World.CreateObject("group", crowd.Transform);
        f.Box("m0", Vector3.Zero, group);
        f.Box("m1", new Vector3(0.2f, 0, 0), group);

        Assert.Empty(f.Step());
        Assert.Equal(0, f.World.Contacts.TouchingCount);
    }

    [Fact]
    public void PairsNeedABodyOnAtLeastOneSide()
    {
        var f = new ContactFixture();
        // The two boxes overlap by 0.7 along x, so the missing body is what keeps this step empty,
        // not the distance.
        f.Box("rock", Vector3.Zero);
        f.Box("loose", new Vector3(0.3f, 0, 0));
        Assert.Empty(f.Step());

        // Two different bodies do touch.
        var a = f.Body("a", new Vector3(10, 0, 0), probe: false);
        var b = f.Body("b", new Vector3(10, 0, 0.5f), probe: false);
        f.Box("ga", new Vector3(10, 0, 0), a);
        f.Box("gb", new Vector3(10, 0, 0.5f), b);
        Assert.Equal(new[] { "ga<gb", "gb<ga" }, f.Step());
    }

    /// <summary>
    /// The part before the first dash picks what is switched, and the ending "between-frames"
    /// leaves out the step taken while it is off.
    /// </summary>
    public static TheoryData<string> SwitchOffs => new() { "collider", "object", "ancestor", "collider-between-frames", "object-between-frames" };

    [Theory]
    [MemberData(nameof(SwitchOffs))]
    public void SwitchedOffColliderIsForgottenAndEntersAgainWhenBackOn(string how)
    {
        var f = new ContactFixture();
        var crowd = f.Body("crowd", Vector3.Zero, probe: false);
        var holder = f.World.CreateObject("holder", crowd.Transform);
        var mini = f.Box("m0", Vector3.Zero, holder);
        f.Box("fan", new Vector3(0, 0, 0.5f));
        // The first step reports the contact and the second is silent, so the pair is known as
        // touching before anything is switched off.
        Assert.Equal(new[] { "m0<fan", "fan<m0" }, f.Step());
        Assert.Empty(f.Step());

        void Set(bool on)
        {
            // The prefix test lets "collider" and "collider-between-frames" share a branch, and
            // likewise for "object". What is left, "ancestor", switches the holder above the box.
            if (how.StartsWith("collider")) ContactFixture.ColliderOf(mini).Enabled = on;
            else if (how.StartsWith("object")) mini.SetActive(on);
            else holder.SetActive(on);
        }

        Set(false);
        // In the between-frames cases no step sees the collider off, so the switch itself has to
        // drop the pair. Comparing overlaps from one step to the next would find no change and
        // report nothing.
        if (!how.EndsWith("between-frames"))
        {
            Assert.Empty(f.Step());
            Assert.Equal(0, f.World.Contacts.TouchingCount);
        }

        // Back on while still overlapping: a new contact, even when it was off only between two steps.
        Set(true);
        Assert.Equal(new[] { "m0<fan", "fan<m0" }, f.Step());
        Assert.Empty(f.Step());
    }

    [Fact]
    public void DestroyedOrRemovedCollidersLeaveTheirPairs()
    {
        var f = new ContactFixture();
        var crowd = f.Body("crowd", Vector3.Zero, probe: false);
        var m0 = f.Box("m0", Vector3.Zero, crowd);
        var pin = f.Box("pin", new Vector3(0, 0, 0.5f));
        var axe = f.Box("axe", new Vector3(0, 0, -0.5f));
        // m0 meets pin and axe, two pairs heard from both sides, which makes four entries. Pin and
        // axe also meet face to face at z 0, but neither has a body, so they form no pair.
        Assert.Equal(4, f.Step().Length);
        Assert.Equal(2, f.World.Contacts.TouchingCount);

        // One obstacle goes as a whole object, the other loses just its collider. Both pairs must
        // vanish, leaving m0's as the one collider counted.
        pin.Destroy();
        ContactFixture.ColliderOf(axe).Remove();
        Assert.Empty(f.Step());
        Assert.Equal(0, f.World.Contacts.TouchingCount);
        Assert.Equal(1, f.World.Contacts.ColliderCount);

        // An object whose destruction is pending when the step begins never touches anything.
        var spike = f.Box("spike", new Vector3(0, 0, 0.2f));
        // Destroy comes before the step, while the spike already overlaps m0. The step must skip
        // it and also finish the destruction, as IsLive shows afterwards.
        spike.Destroy();
        Assert.Empty(f.Step());
        Assert.False(spike.IsLive);
        Assert.True(m0.IsLive);
    }

    /// <summary>
    /// The step keeps who takes part from frame to frame: each single change between two steps, with nothing
    /// else going on, must still be seen by the next one. The crowd then arrives on the obstacle.
    /// </summary>
    [Theory]
    [InlineData("destroy", false)]
    [InlineData("destroy-parent", false)]
    [InlineData("deactivate", false)]
    [InlineData("deactivate-parent", false)]
    [InlineData("disable-collider", false)]
    [InlineData("remove-collider", false)]
    [InlineData("move-under-inactive", false)]
    [InlineData("activate", true)]
    [InlineData("activate-parent", true)]
    [InlineData("enable-collider", true)]
    [InlineData("move-out-of-inactive", true)]
    public void EachChangeOfWhoTakesPartIsSeenByTheNextStep(string change, bool touches)
    {
        var f = new ContactFixture();
        var crowd = f.Body("crowd", new Vector3(0, 0, 10), probe: false);
        // Box takes a world position even under a parent: m0 starts at z 10 together with the
        // crowd and reaches z 0 when the crowd moves there.
        f.Box("m0", new Vector3(0, 0, 10), crowd);
        var holder = f.World.CreateObject("holder");
        var off = f.World.CreateObject("off");
        off.SetActive(false);
        // Of the two move cases, the one that ends in a touch starts under the inactive parent and
        // the other starts under the active holder.
        var obstacle = f.Box("spike", Vector3.Zero, touches && change.StartsWith("move") ? off : holder);
        var collider = ContactFixture.ColliderOf(obstacle);
        // The cases that switch something on need it off first. The other cases start in the state
        // set up above.
        switch (change)
        {
            case "activate": obstacle.SetActive(false); break;
            case "activate-parent": holder.SetActive(false); break;
            case "enable-collider": collider.Enabled = false; break;
        }

        // Two quiet steps let the world settle, so that whatever the step keeps about who takes
        // part is in use before the single change comes.
        Assert.Empty(f.Step());
        Assert.Empty(f.Step());

        switch (change)
        {
            case "destroy": obstacle.Destroy(); break;
            case "destroy-parent": holder.Destroy(); break;
            case "deactivate": obstacle.SetActive(false); break;
            case "deactivate-parent": holder.SetActive(false); break;
            case "disable-collider": collider.Enabled = false; break;
            case "remove-collider": collider.Remove(); break;
            case "move-under-inactive": obstacle.Transform.SetParent(off.Transform); break;
            case "activate": obstacle.SetActive(true); break;
            case "activate-parent": holder.SetActive(true); break;
            case "enable-collider": collider.Enabled = true; break;
            case "move-out-of-inactive": obstacle.Transform.SetParent(holder.Transform); break;
        }

        // The crowd moves after the change and before the step, so a stale record of the obstacle
        // would show up as a wrong or missing contact.
        crowd.Transform.Position = Vector3.Zero;
        Assert.Equal(touches ? new[] { "m0<spike", "spike<m0" } : [], f.Step());
        // Two entries in the log are one touching pair, hence 1 here.
        Assert.Equal(touches ? 1 : 0, f.World.Contacts.TouchingCount);
    }

    /// <summary>The step keeps each collider's world box while nothing moves; a box made bigger in place must still reach.</summary>
    [Fact]
    public void AColliderGrownBetweenStepsIsMetAtItsNewSize()
    {
        var f = new ContactFixture();
        var crowd = f.Body("crowd", Vector3.Zero, probe: false);
        // m0 spans z 1.5 to 2.5 and the spike -0.5 to 0.5, which leaves a gap of 1. With a depth
        // of 4 the spike reaches z 2 and overlaps m0, though neither object has moved.
        f.Box("m0", new Vector3(0, 0, 2), crowd);
        var spike = ContactFixture.ColliderOf(f.Box("spike", Vector3.Zero));
        Assert.Empty(f.Step());
        Assert.Empty(f.Step());

        ((BoxCollider)spike).Size = new Vector3(1, 1, 4);
        Assert.Equal(new[] { "m0<spike", "spike<m0" }, f.Step());
    }

    [Fact]
    public void CollidersOnInactiveObjectsTakeNoPartUntilActivated()
    {
        var f = new ContactFixture();
        var crowd = f.Body("crowd", Vector3.Zero, probe: false);
        var group = f.World.CreateObject("StickmanLevel4", crowd.Transform);
        // The group is switched off before m0 is added, so the collider is created on an object
        // that is already inactive. It must still be picked up once the group is activated.
        group.SetActive(false);
        f.Box("m0", Vector3.Zero, group);
        f.Box("roller", new Vector3(0.5f, 0, 0));
        Assert.Empty(f.Step());
        Assert.Empty(f.Step());

        group.SetActive(true);
        Assert.Equal(new[] { "m0<roller", "roller<m0" }, f.Step());
    }

    [Fact]
    public void ColliderAddedDuringAContactJoinsTheNextStep()
    {
        var f = new ContactFixture();
        var crowd = f.Body("crowd", Vector3.Zero, probe: false);
        var m0 = f.Box("m0", Vector3.Zero, crowd);
        // The reaction runs inside the step that reports the marker. The name check matters:
        // without it, meeting "spawned" in the second step would create yet another box.
        m0.GetComponent<ContactProbe>()!.React = (p, other) =>
        {
            if (other.SceneObject.Name == "marker") f.Box("spawned", new Vector3(0, 0, 0.3f));
        };
        f.Box("marker", new Vector3(0, 0, 0.5f), probe: false);

        // The marker has no probe, so m0's side is the one entry. The new box overlaps m0 at once
        // but is absent from this result. In the next step it appears, while the marker, still
        // touching, is not repeated.
        Assert.Equal(new[] { "m0<marker" }, f.Step());
        Assert.Equal(new[] { "m0<spawned", "spawned<m0" }, f.Step());
    }
}
