/*
 * Checks the key mapping from both sides: single raylib keys against their script names, then the
 * names the whole keyboard yields against KeyNames.All, so a name present on one side alone fails.
 */
using Raylib_cs;
using Splitrun.Engine.Input;
using Splitrun.Desktop.Devices;

namespace Splitrun.Desktop.Tests.Devices;

/// <summary>The keys that reach the game, by the names the script format uses for them.</summary>
public class RaylibInputDeviceTests
{
    /// <summary>
    /// Two keys may share a name, as Enter and KpEnter do; null means Of gives no key, as for Tab.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Left, "left")]
    [InlineData(KeyboardKey.Right, "right")]
    [InlineData(KeyboardKey.Up, "up")]
    [InlineData(KeyboardKey.Down, "down")]
    [InlineData(KeyboardKey.A, "a")]
    [InlineData(KeyboardKey.D, "d")]
    [InlineData(KeyboardKey.Enter, "enter")]
    [InlineData(KeyboardKey.KpEnter, "enter")]
    [InlineData(KeyboardKey.Space, "space")]
    [InlineData(KeyboardKey.Escape, "escape")]
    [InlineData(KeyboardKey.R, "r")]
    [InlineData(KeyboardKey.Q, "q")]
    [InlineData(KeyboardKey.F11, "f11")]
    [InlineData(KeyboardKey.F12, "f12")]
    [InlineData(KeyboardKey.Tab, null)]
    [InlineData(KeyboardKey.W, null)]
    public void EachKeyTheGameUsesHasTheScriptsNameForIt(KeyboardKey key, string? name) => Assert.Equal(name, RaylibInputDevice.Of(key)?.Name());

    [Fact]
    public void EveryKeyAScriptCanNameComesFromSomeKeyOfTheKeyboard()
    {
        // The set folds shared names into one: a second "enter" would break the comparison below.
        var named = Enum.GetValues<KeyboardKey>().Select(k => RaylibInputDevice.Of(k)?.Name()).Where(n => n is not null).ToHashSet();
        Assert.Equal(KeyNames.All.Order(), named.Order()!);
    }
}
