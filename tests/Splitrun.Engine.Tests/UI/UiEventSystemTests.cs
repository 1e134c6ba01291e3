/*
 * Checks how presses given in screen pixels find a graphic and turn into pointer calls and button
 * clicks. Tests place buttons in canvas units, convert points with Px, and drive the event system
 * by pointer id through down, move and up, or Tap for a whole click. A raycast picks the topmost
 * graphic, and the press then goes to a handler on that object or above it. Click counts add up
 * within a test, so later asserts include the earlier taps.
 */
using System.Numerics;
using Splitrun.Engine.Scene;
using Splitrun.Engine.UI;

namespace Splitrun.Engine.Tests.UI;

public class UiEventSystemTests
{
    /// <summary>Records what reaches it, like a game component on a press area.</summary>
    private sealed class PressProbe : Component, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Keeps the reference it was given, not a copy, so a test can watch the event system
        /// update the record during a drag. It is set between down and up, and null otherwise.
        /// </summary>
        public PointerEventData? Held;
        /// <summary>
        /// Turns off the log, whose string formatting would allocate and spoil the allocation test.
        /// </summary>
        public bool Quiet;

        public void OnPointerDown(PointerEventData eventData)
        {
            Held = eventData;
            if (!Quiet) Log.Add($"down {eventData.Position.X},{eventData.Position.Y}");
        }

        public void OnPointerUp(PointerEventData eventData)
        {
            if (!Quiet) Log.Add($"up {eventData.Position.X},{eventData.Position.Y}");
            Held = null;
        }
    }

    /// <summary>Covers an area, draws nothing, still takes presses.</summary>
    private sealed class InvisibleGraphic : Graphic
    {
        /// <summary>
        /// The mesh stays empty whatever changes, so there is nothing to mark for a rebuild.
        /// </summary>
        public override void SetVerticesDirty() { }
        public override void SetMaterialDirty() { }
        protected internal override void OnPopulateMesh(UiMesh mesh) => mesh.Clear();
    }

    [Fact]
    public void OverlappingButtonsTheLaterSiblingIsOnTop()
    {
        var ui = new UiFixture();
        var under = ui.Button("under", ui.Canvas.Transform, 100, 100, 400, 400);
        var over = ui.Button("over", ui.Canvas.Transform, 300, 300, 400, 400);

        // The buttons cover 100 to 500 and 300 to 700 on both axes. The point 400 lies in both and
        // goes to the later one, 200 is in the first alone and 600 in the second alone.
        ui.Events.Tap(0, ui.Px(400, 400));
        ui.Events.Tap(0, ui.Px(200, 200));
        ui.Events.Tap(0, ui.Px(600, 600));

        Assert.Equal(2, over.ClickCount);
        Assert.Equal(1, under.ClickCount);
    }

    [Fact]
    public void HigherSortOrderCanvasIsHitFirstWhateverItsCreationOrder()
    {
        var ui = new UiFixture(sortOrder: 5);
        var low = ui.AddCanvas("low", sortOrder: 1);
        var top = ui.Button("top", ui.Canvas.Transform, 0, 0, 1080, 1920);
        var bottom = ui.Button("bottom", low.Transform, 0, 0, 1080, 1920);

        ui.Events.Tap(0, ui.Px(500, 500));
        Assert.Equal((1, 0), (top.ClickCount, bottom.ClickCount));

        // Raising the order from 1 to 9 passes the other canvas's 5, and the next tap must see it:
        // the order cannot be fixed when a canvas is created.
        low.SortOrder = 9;
        ui.Events.Tap(0, ui.Px(500, 500));
        Assert.Equal((1, 1), (top.ClickCount, bottom.ClickCount));
    }

    [Fact]
    public void InactiveObjectsAndGroupsThatLetPressesThroughAreSkipped()
    {
        var ui = new UiFixture();
        var back = ui.Button("back", ui.Canvas.Transform, 0, 0, 1080, 1920);
        var panel = ui.Rect("panel", ui.Canvas.Transform, 0, 0, 1080, 1920);
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var front = ui.Button("front", panel.Transform, 0, 0, 1080, 1920);
        var at = ui.Px(540, 960);

        ui.Events.Tap(0, at);
        Assert.Equal((1, 0), (front.ClickCount, back.ClickCount));

        // The group sits on the parent, so the setting has to reach the front button from above.
        // From here on each step opens the front a different way, and the tap lands on the back
        // button.
        group.BlocksRaycasts = false;
        ui.Events.Tap(0, at);
        Assert.Equal((1, 1), (front.ClickCount, back.ClickCount));

        group.BlocksRaycasts = true;
        panel.SceneObject.SetActive(false);
        ui.Events.Tap(0, at);
        Assert.Equal((1, 2), (front.ClickCount, back.ClickCount));

        panel.SceneObject.SetActive(true);
        // Without its image as a raycast target the button has no graphic to be hit by, although
        // the button itself is still active.
        front.GetComponent<UiImage>()!.RaycastTarget = false;
        ui.Events.Tap(0, at);
        Assert.Equal((1, 3), (front.ClickCount, back.ClickCount));
    }

    [Fact]
    public void NonInteractableGroupStillBlocksButDoesNotClick()
    {
        var ui = new UiFixture();
        var back = ui.Button("back", ui.Canvas.Transform, 0, 0, 1080, 1920);
        var panel = ui.Rect("panel", ui.Canvas.Transform, 0, 0, 1080, 1920);
        panel.SceneObject.AddComponent<CanvasGroup>(g => g.Interactable = false);
        var front = ui.Button("front", panel.Transform, 0, 0, 1080, 1920);
        var fired = 0;
        front.OnClick.AddListener(() => fired++);

        ui.Events.Tap(0, ui.Px(540, 960));

        // Both must be zero: the disabled button swallows the press instead of passing it to the
        // one behind.
        Assert.Equal(0, fired);
        Assert.Equal(0, back.ClickCount);
    }

    [Fact]
    public void ClickNeedsDownAndUpOnTheSameButton()
    {
        var ui = new UiFixture();
        var a = ui.Button("a", ui.Canvas.Transform, 0, 0, 500, 500);
        var b = ui.Button("b", ui.Canvas.Transform, 580, 0, 500, 500);
        int aFired = 0;
        a.OnClick.AddListener(() => aFired++);

        ui.Events.PointerDown(0, ui.Px(100, 100));
        Assert.True(a.IsPressed);
        // x = 700 is inside b, which covers 580 to 1080. Releasing there clicks neither button,
        // since a took the press and b never got a down.
        ui.Events.PointerMove(0, ui.Px(700, 100));
        ui.Events.PointerUp(0, ui.Px(700, 100));
        Assert.False(a.IsPressed);
        Assert.Equal((0, 0), (aFired, b.ClickCount));

        // Dragging off and back before release still clicks.
        ui.Events.PointerDown(0, ui.Px(100, 100));
        ui.Events.PointerMove(0, ui.Px(700, 100));
        ui.Events.PointerMove(0, ui.Px(200, 200));
        ui.Events.PointerUp(0, ui.Px(200, 200));
        Assert.Equal((1, 0), (aFired, b.ClickCount));

        // A press that began on nothing clicks nothing where it ends.
        ui.Events.PointerDown(0, ui.Px(540, 1500));
        ui.Events.PointerUp(0, ui.Px(100, 100));
        Assert.Equal(1, aFired);
    }

    [Fact]
    public void HeldPointerRecordIsUpdatedInPlaceAndUpReachesThePressedObject()
    {
        var ui = new UiFixture();
        var area = ui.Rect("press area", ui.Canvas.Transform, 0, 0, 1080, 1000);
        area.SceneObject.AddComponent<InvisibleGraphic>();
        var probe = area.SceneObject.AddComponent<PressProbe>();

        // These are raw screen pixels with y down. Pixel (270, 800) is canvas point (540, 320),
        // inside the area, which is 1000 units high.
        ui.Events.PointerDown(3, new Vector2(270, 800));
        // Taken into a local because the probe drops its own reference on the up, and the record
        // is still checked after that.
        var held = probe.Held!;
        ui.Events.PointerMove(3, new Vector2(250, 790));
        ui.Events.PointerMove(3, new Vector2(215, 780));

        Assert.Same(ui.Events.GetPointer(3), held);
        Assert.Equal(3, held.PointerId);
        Assert.Equal(new Vector2(215, 780), held.Position);
        Assert.Equal(new Vector2(270, 800), held.PressPosition);
        // Delta covers the last move alone, 215 - 250 = -35 and 780 - 790 = -10, while
        // PressPosition keeps the place of the down.
        Assert.Equal(new Vector2(-35, -10), held.Delta);
        Assert.Same(area.SceneObject, held.PointerPress);
        Assert.True(held.IsDown);

        // Released far outside the area: the up still goes to the object that took the press.
        ui.Events.PointerUp(3, new Vector2(500, 10));
        Assert.Equal(new[] { "down 270,800", "up 500,10" }, probe.Log);
        Assert.False(held.IsDown);
        Assert.Null(held.PointerPress);
    }

    [Fact]
    public void PressOnAChildGraphicReachesTheHandlerAbove()
    {
        var ui = new UiFixture();
        var button = ui.Button("button", ui.Canvas.Transform, 100, 100, 300, 100);
        var label = ui.Rect("label", button.Transform, 0, 0, 300, 100);
        label.SceneObject.AddComponent<UiText>(t => t.Text = "START");

        // The raycast reports the graphic that was hit, which is the label as a child drawn over
        // its button. Finding the handler is a separate step that climbs from there to the button.
        var hit = ui.Events.Raycast(ui.Px(200, 150));
        ui.Events.Tap(0, ui.Px(200, 150));

        Assert.IsType<UiText>(hit);
        Assert.Equal(1, button.ClickCount);
    }

    [Fact]
    public void RotatedAndScaledButtonsAreHitWhereTheyAreDrawn()
    {
        var ui = new UiFixture();
        var b = ui.Button("b", ui.Canvas.Transform, 0, 0, 400, 40);
        var r = b.GetComponent<UiRect>()!;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = new Vector2(540, 960);
        r.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        // Turned a quarter about (540, 960), the 400x40 button covers x 520 to 560 and y 760 to
        // 1160. The point (700, 960) would hit it unturned and must miss now; (540, 1100) is the
        // reverse.
        ui.Events.Tap(0, ui.Px(700, 960));
        Assert.Equal(0, b.ClickCount);
        ui.Events.Tap(0, ui.Px(540, 1100));
        Assert.Equal(1, b.ClickCount);

        // At zero scale the button shrinks to its pivot, and even a tap exactly on that point must
        // miss, so the count stays at 1.
        r.Transform.LocalScale = Vector3.Zero;
        ui.Events.Tap(0, ui.Px(540, 960));
        Assert.Equal(1, b.ClickCount);
    }

    [Fact]
    public void HiddenWhilePressedTheButtonDoesNotStayPressed()
    {
        var ui = new UiFixture();
        var b = ui.Button("b", ui.Canvas.Transform, 0, 0, 500, 500);

        ui.Events.PointerDown(0, ui.Px(100, 100));
        // The object is hidden between down and up, then shown again before the checks, so a
        // pressed state left behind would be visible here.
        b.SceneObject.SetActive(false);
        ui.Events.PointerUp(0, ui.Px(100, 100));
        b.SceneObject.SetActive(true);

        Assert.False(b.IsPressed);
        Assert.Equal(0, b.ClickCount);
    }

    [Fact]
    public void TwoPointersKeepTheirOwnRecords()
    {
        var ui = new UiFixture();
        var a = ui.Button("a", ui.Canvas.Transform, 0, 0, 500, 500);
        var b = ui.Button("b", ui.Canvas.Transform, 580, 0, 500, 500);

        ui.Events.PointerDown(0, ui.Px(100, 100));
        ui.Events.PointerDown(1, ui.Px(700, 100));
        ui.Events.PointerUp(0, ui.Px(100, 100));
        Assert.True(b.IsPressed);
        // Pointer 1 pressed b but lets go over a. It must not click a, even though pointer 0
        // pressed and released there, so a stays at one click.
        ui.Events.PointerUp(1, ui.Px(100, 100));

        Assert.Equal((1, 0), (a.ClickCount, b.ClickCount));
    }

    [Fact]
    public void ASteadyDragAllocatesNothing()
    {
        var ui = new UiFixture();
        // The buttons give the raycast more graphics to go through; the area is added after them
        // and covers the canvas, so it takes the presses.
        for (int i = 0; i < 20; i++) ui.Button($"b{i}", ui.Canvas.Transform, i * 50, 0, 40, 40);
        var area = ui.Rect("area", ui.Canvas.Transform, 0, 0, 1080, 1920);
        area.SceneObject.AddComponent<InvisibleGraphic>();
        var probe = area.SceneObject.AddComponent<PressProbe>(p => p.Quiet = true);
        // One press before measuring lets the pointer's record and other first-use allocations
        // happen outside the counted loop.
        ui.Events.PointerDown(0, new Vector2(270, 480));
        ui.Events.PointerUp(0, new Vector2(270, 480));

        // The counter belongs to this thread, so tests running in parallel on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            ui.Events.PointerDown(0, new Vector2(270, 480));
            ui.Events.PointerMove(0, new Vector2(270 - i, 480));
            ui.Events.PointerUp(0, new Vector2(270 - i, 480));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Null(probe.Held);
    }
}
