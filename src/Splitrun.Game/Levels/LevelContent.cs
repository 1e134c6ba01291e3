using Splitrun.Engine.Paths;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Levels;

/// <summary>On the root of a built level: the level file it came from and its path.</summary>
public sealed class LevelContent : Component
{
    public LevelDefinition Definition { get; internal set; } = null!;
    public SplinePath Path { get; internal set; } = null!;
    public Road Road { get; internal set; } = null!;
}
