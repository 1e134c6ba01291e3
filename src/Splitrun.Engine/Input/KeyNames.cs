namespace Splitrun.Engine.Input;

/// <summary>The written names of the keys (scripts, recordings, messages): "left", "enter", "f12", ...</summary>
public static class KeyNames
{
    // In the order of Key.
    private static readonly string[] Names = ["left", "right", "up", "down", "a", "d", "s", "enter", "space", "escape", "r", "q", "f11", "f12"];

    /// <summary>Every key's name, in the order of <see cref="Key"/>.</summary>
    public static IReadOnlyList<string> All => Names;

    public static string Name(this Key key) => Names[(int)key];

    /// <summary>The key of a written name, in any case.</summary>
    public static bool TryParse(string name, out Key key)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (!string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase)) continue;
            key = (Key)i;
            return true;
        }

        key = default;
        return false;
    }
}
