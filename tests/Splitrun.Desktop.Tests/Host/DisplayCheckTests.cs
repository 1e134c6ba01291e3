/*
 * Tests HasDisplay on a hand-built environment, so the machine's own display variables play no
 * part.
 */
using System.Collections;
using Splitrun.Desktop.Host;

namespace Splitrun.Desktop.Tests.Host;

public class DisplayCheckTests
{
    /// <summary>
    /// Blank values count as unset on Unix; elsewhere neither variable is needed.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData("", "  ", true, false)]
    [InlineData(":0", null, true, true)]
    [InlineData(null, "wayland-0", true, true)]
    [InlineData(null, null, false, true)]
    public void ADisplayIsNamedByDISPLAYOrWAYLANDDISPLAY(string? display, string? wayland, bool unix, bool expected)
    {
        var env = new Hashtable();
        // Null leaves the variable out, a different case from blank.
        if (display is not null) env["DISPLAY"] = display;
        if (wayland is not null) env["WAYLAND_DISPLAY"] = wayland;
        Assert.Equal(expected, DisplayCheck.HasDisplay(env, unix));
    }
}
