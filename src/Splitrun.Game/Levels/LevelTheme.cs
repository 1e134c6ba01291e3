using Splitrun.Engine.Scene;

namespace Splitrun.Game.Levels;

/// <summary>
/// A level's look, chosen by name in its file: the sky overhead and at the horizon, the sea below and the
/// road's surface. The obstacles keep their own colours in every theme, so they read the same everywhere.
/// </summary>
public sealed record LevelTheme(string Name, Color Sky, Color Horizon, Color Sea, Color Road)
{
    /// <summary>A clear day: the look of a level that names no theme.</summary>
    public static readonly LevelTheme Day = new("day",
        Sky: new Color(0.36f, 0.66f, 1f),
        Horizon: new Color(0.82f, 0.9f, 1f),
        Sea: new Color(0.4f, 0.78f, 0.93f),
        Road: Color.FromBytes(236, 226, 214));

    public static readonly LevelTheme Sunset = new("sunset",
        Sky: new Color(0.36f, 0.34f, 0.7f),
        Horizon: new Color(1f, 0.7f, 0.5f),
        Sea: new Color(0.32f, 0.4f, 0.7f),
        Road: Color.FromBytes(250, 226, 204));

    public static readonly LevelTheme Lagoon = new("lagoon",
        Sky: new Color(0.3f, 0.76f, 0.9f),
        Horizon: new Color(0.86f, 0.98f, 0.95f),
        Sea: new Color(0.2f, 0.74f, 0.74f),
        Road: Color.FromBytes(246, 234, 198));

    public static readonly LevelTheme Dusk = new("dusk",
        Sky: new Color(0.1f, 0.13f, 0.33f),
        Horizon: new Color(0.46f, 0.38f, 0.66f),
        Sea: new Color(0.15f, 0.22f, 0.46f),
        Road: Color.FromBytes(214, 216, 232));

    public static readonly LevelTheme Default = Day;

    public static IReadOnlyList<LevelTheme> All { get; } = [Day, Sunset, Lagoon, Dusk];

    public static LevelTheme? Find(string name)
    {
        foreach (var theme in All)
        {
            if (theme.Name == name) return theme;
        }

        return null;
    }
}
