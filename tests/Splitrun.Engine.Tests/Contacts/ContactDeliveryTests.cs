/*
 * Pins down who hears a new contact, in which order, and what happens when a receiver changes the
 * world during delivery. The tests build a scene with ContactFixture, step it once or more, and
 * compare the "receiver<other" strings in the order they were logged. A React callback runs in the
 * middle of delivery, so entries missing from the expected list are contacts that it cancelled.
 * The last test reads AttachedBody directly, since that decides which colliders can form a pair.
 */
using System.Numerics;
using Splitrun.Engine.Contacts;

namespace Splitrun.Engine.Tests.Contacts;

public class ContactDeliveryTests
{
    [Fact]
    public void BodyObjectHearsTheContactsOfItsColliders()
    {
        var f = new ContactFixture();
        var crowd = f.Body("crowd", Vector3.Zero);
        var group = f.World.CreateObject("StickmanLevel1", crowd.Transform);
        f.Box("giant", Vector3.Zero, group);
        // The giant reaches z 0.5 and the spike starts at 0.4, so they overlap. The body object is
        // told right after the collider's own object, and the spike hears of the giant's collider,
        // not of the crowd.
        f.Box("spike", new Vector3(0, 0, 0.9f));

        // The group in between has no probe and hears nothing; the spike has no body object to tell.
        Assert.Equal(new[] { "giant<spike", "crowd<spike", "spike<giant" }, f.Step());
    }

    [Fact]
    public void NewContactsArriveInCreationOrderWhateverTheirPlaces()
    {
        var f = new ContactFixture();
        var crowd = f.Body("crowd", Vector3.Zero, probe: false);
        // Created out of their order along x and z, so neither sweep order nor position decides.
        f.Box("lava", new Vector3(-1, 0, 4), size: new Vector3(6, 1, 1));
        f.Box("m2", new Vector3(1, 0, 4), crowd);
        f.Box("fan", new Vector3(2, 0, 4.5f));
        f.Box("m0", new Vector3(-1, 0, 4), crowd);
        f.Box("m1", new Vector3(2, 0, 4), crowd);

        // Creation order is lava, m2, fan, m0, m1. Pairs are sorted by their earlier member, then
        // by the later one, and within a pair the earlier is told first. m2 and fan share only the
        // face x = 1.5, which counts as touching. Lava and fan overlap too, but neither has a
        // body, so they are absent.
        Assert.Equal(
            new[]
            {
                "lava<m2", "m2<lava", "lava<m0", "m0<lava", "lava<m1", "m1<lava",
                "m2<fan", "fan<m2", "fan<m1", "m1<fan",
            },
            f.Step());
    }

    [Fact]
    public void FinishSwitchedOffByTheFirstGiantDoesNothingForTheSecond()
    {
        var f = new ContactFixture();
        var crowd = f.Body("crowd", Vector3.Zero, probe: false);
        int wins = 0;
        for (int i = 0; i < 2; i++)
        {
            var giant = f.Box($"g{i}", new Vector3(i - 0.5f, 0, 0), crowd);
            giant.GetComponent<ContactProbe>()!.React = (_, other) =>
            {
                if (!other.SceneObject.CompareTag("Finish")) return;
                // This happens before the finish itself is told, so both its own entry and the
                // pair with g1 are missing from the expected list.
                other.SceneObject.GetComponent<BoxCollider>()!.Enabled = false;
                wins++;
            };
        }

        var finish = f.Box("finish", new Vector3(0, 0, 0.5f), size: new Vector3(4, 1, 1));
        finish.Tag = "Finish";

        Assert.Equal(new[] { "g0<finish" }, f.Step());
        Assert.Equal(1, wins);
        Assert.Empty(f.Step());
    }

    [Fact]
    public void LooseMiniIsAbsorbedOnceWhenTwoGiantsReachIt()
    {
        var f = new ContactFixture();
        var crowd = f.Body("crowd", Vector3.Zero, probe: false);
        int absorbed = 0;
        for (int i = 0; i < 2; i++)
        {
            f.Box($"g{i}", new Vector3(i * 0.5f, 0, 0), crowd).GetComponent<ContactProbe>()!.React = (_, other) =>
            {
                // A pending destruction already ends the remaining deliveries: neither loose
                // itself nor g1 hears anything after this.
                other.SceneObject.Destroy();
                absorbed++;
            };
        }

        var loose = f.Box("loose", new Vector3(0.25f, 0, 0.6f));
        loose.Tag = "StickmanM";

        Assert.Equal(new[] { "g0<loose" }, f.Step());
        Assert.Equal(1, absorbed);
        Assert.False(loose.IsLive);
        Assert.Empty(f.Step());
    }

    [Fact]
    public void ZoneThatSwitchesBothCollidersOffCatchesOneStickman()
    {
        var f = new ContactFixture();
        var crowd = f.Body("crowd", Vector3.Zero, probe: false);
        var m0 = f.Box("m0", new Vector3(0, 0, 0), crowd);
        var m1 = f.Box("m1", new Vector3(0.5f, 0, 0), crowd);
        var water = f.Box("water", new Vector3(0.25f, 0, 0.8f), size: new Vector3(3, 1, 1));
        water.GetComponent<ContactProbe>()!.React = (p, other) =>
        {
            // m0 is told first and does not react; water then switches off m0 and itself, which
            // leaves m1 enabled but with nothing to touch.
            other.Enabled = false;
            p.GetComponent<BoxCollider>()!.Enabled = false;
        };

        Assert.Equal(new[] { "m0<water", "water<m0" }, f.Step());
        Assert.False(ContactFixture.ColliderOf(m0).Enabled);
        Assert.True(ContactFixture.ColliderOf(m1).Enabled);
        Assert.Empty(f.Step());
    }

    [Fact]
    public void DeactivatingTheOtherObjectStopsTheRestOfItsContacts()
    {
        var f = new ContactFixture();
        var crowd = f.Body("crowd", Vector3.Zero);
        f.Box("m0", Vector3.Zero, crowd).GetComponent<ContactProbe>()!.React = (_, other) => other.SceneObject.SetActive(false);
        f.Box("marker", new Vector3(0, 0, 0.5f));

        // Neither the body object nor the marker hear it once the marker is off.
        Assert.Equal(new[] { "m0<marker" }, f.Step());
    }

    [Fact]
    public void PickedUpMiniBecomesPartOfTheBodyAndStopsTouchingIt()
    {
        var f = new ContactFixture();
        var crowd = f.Body("crowd", Vector3.Zero, probe: false);
        var group = f.World.CreateObject("StickmanLevel4", crowd.Transform);
        f.Box("m0", Vector3.Zero, group).GetComponent<ContactProbe>()!.React = (_, other) =>
        {
            other.Enabled = false;
            other.Transform.SetParent(group.Transform);
        };
        f.Box("m1", new Vector3(0.8f, 0, 0), group);
        var loose = f.Box("loose", new Vector3(0.4f, 0, 0.5f));

        // m1 touches it in the same step, but it is already off and in the crowd.
        Assert.Equal(new[] { "m0<loose" }, f.Step());
        Assert.Same(crowd.GetComponent<Body>(), ContactFixture.ColliderOf(loose).AttachedBody);

        // It is on again and still overlaps, but it now belongs to the crowd's body like m0 and
        // m1, and colliders of one body form no pair.
        ContactFixture.ColliderOf(loose).Enabled = true;
        Assert.Empty(f.Step());
        Assert.Equal(0, f.World.Contacts.TouchingCount);
    }

    [Fact]
    public void OnlyLiveEnabledComponentsHearAContact()
    {
        var f = new ContactFixture();
        var crowd = f.Body("crowd", Vector3.Zero, probe: false);
        var giant = f.Box("giant", Vector3.Zero, crowd);
        // The probes on this object log the same text, so one that heard the contact out of turn
        // would show as a repeated entry.
        var second = giant.AddComponent<ContactProbe>(p => p.Log = f.Log);
        var third = giant.AddComponent<ContactProbe>(p => p.Log = f.Log);
        third.Enabled = false;
        // The first probe removes the second before its turn.
        giant.GetComponent<ContactProbe>()!.React = (_, _) => second.Remove();
        f.Box("pin", new Vector3(0, 0, 0.5f), probe: false);

        Assert.Equal(new[] { "giant<pin" }, f.Step());
    }

    // The body is remembered between frames; every change of the hierarchy above a collider must reach it.
    [Fact]
    public void AttachedBodyFollowsEveryChangeAbove()
    {
        var f = new ContactFixture();
        var crowd = f.Body("crowd", Vector3.Zero, probe: false);
        var other = f.Body("other", Vector3.Zero, probe: false);
        var group = f.World.CreateObject("group");
        var mini = f.Box("mini", Vector3.Zero, group, probe: false);
        var collider = ContactFixture.ColliderOf(mini);
        Assert.Null(collider.AttachedBody);

        // Moves the ancestor and not the mini, so the collider's own parent stays the same while
        // its body changes.
        group.Transform.SetParent(crowd.Transform);
        Assert.Same(crowd.GetComponent<Body>(), collider.AttachedBody);

        // The nearest body above wins; once it is removed, the one further up counts again.
        var own = group.AddComponent<Body>();
        Assert.Same(own, collider.AttachedBody);

        own.Remove();
        Assert.Same(crowd.GetComponent<Body>(), collider.AttachedBody);

        mini.Transform.SetParent(other.Transform);
        Assert.Same(other.GetComponent<Body>(), collider.AttachedBody);

        // Back under the group, whose parent is the crowd, so removing the crowd's body leaves
        // none above the collider.
        mini.Transform.SetParent(group.Transform);
        crowd.GetComponent<Body>()!.Remove();
        Assert.Null(collider.AttachedBody);

        // A loose mini picked up by a body stops being loose in the very next contact step.
        var loose = f.Box("loose", new Vector3(5, 0, 0), probe: false);
        // Loose and pin overlap from the start, but neither has a body, so the first step is
        // silent. Only the pin has a probe, hence the single entry once loose belongs to a body.
        f.Box("pin", new Vector3(5, 0, 0.5f));
        Assert.Empty(f.Step());
        loose.Transform.SetParent(other.Transform);
        Assert.Equal(new[] { "pin<loose" }, f.Step());
    }
}
