using System.Numerics;
using Raylib_cs;
using Splitrun.Desktop.Rendering;
using Splitrun.Engine.Scene;

namespace Splitrun.Desktop.Tests.Rendering;

/// <summary>What the renderer may skip: a ball wholly outside the view, never one that reaches into it.</summary>
public class ViewCullingTests
{
    private static readonly Rectangle Screen = new(0, 0, 540, 960);

    // Game space; the camera 5 up and 10 back, tipped 20 degrees down, turned by yaw degrees.
    [Theory]
    [InlineData(0, 0, 0, 20, 1, true)]      // ahead
    [InlineData(0, 0, 0, -30, 1, false)]    // behind
    [InlineData(0, 0, 0, 1200, 20, false)]  // past the far plane
    [InlineData(0, 40, 0, 20, 1, false)]    // far to the right
    [InlineData(0, -40, 0, 20, 1, false)]   // far to the left
    [InlineData(0, 0, 40, 20, 1, false)]    // high above
    [InlineData(90, 30, 0, -10, 1, true)]   // ahead of a camera turned to the right
    [InlineData(90, 0, 0, 20, 1, false)]    // beside it
    public void ABallWhollyOutOfViewIsSkipped(float yaw, float x, float y, float z, float radius, bool seen)
    {
        var view = new ViewCamera(new Vector3(0, 5, -10), Euler.ToQuaternion(new Vector3(20, yaw, 0)));
        Assert.Equal(seen, view.Sees(InstanceBatch.Mirror(new Vector3(x, y, z)), radius, Screen.Width / Screen.Height));
    }

    [Fact]
    public void ABallJustOffScreenThatReachesInIsKept()
    {
        var view = new ViewCamera(new Vector3(0, 5, -10), Euler.ToQuaternion(new Vector3(20, 0, 0)));
        float aspect = Screen.Width / Screen.Height;
        // Walk a point out to the right until it leaves the screen: a ball there as wide as the step is kept.
        var at = new Vector3(0, 0, 10);
        while (view.WorldToScreen(at, Screen).X < Screen.Width) at.X += 0.05f;
        Assert.True(view.Sees(InstanceBatch.Mirror(at + new Vector3(0.5f, 0, 0)), 0.6f, aspect));
        Assert.False(view.Sees(InstanceBatch.Mirror(at + new Vector3(3f, 0, 0)), 0.6f, aspect));
    }
}
