using System.Numerics;

namespace Splitrun.Game.Input;

/// <summary>The written names of the swipe directions (scripts, reports) and the way each drags, in canvas units (y up).</summary>
public static class SwipeDirections
{
    // In the order of SwipeDirection.
    private static readonly string[] Names = ["left", "right", "up", "down"];

    public static IReadOnlyList<string> All => Names;

    public static string Name(this SwipeDirection direction) => Names[(int)direction];

    /// <summary>The unit drag of a swipe on the canvas, whose y grows upwards.</summary>
    public static Vector2 Drag(this SwipeDirection direction) => direction switch
    {
        SwipeDirection.Left => -Vector2.UnitX,
        SwipeDirection.Right => Vector2.UnitX,
        SwipeDirection.Up => Vector2.UnitY,
        _ => -Vector2.UnitY,
    };

    /// <summary>The direction of a written name, in any case.</summary>
    public static bool TryParse(string? name, out SwipeDirection direction)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (!string.Equals(Names[i], name, StringComparison.OrdinalIgnoreCase)) continue;
            direction = (SwipeDirection)i;
            return true;
        }

        direction = default;
        return false;
    }
}
