namespace Splitrun.Desktop.Rendering;

/// <summary>The articulated parts of a stickman figure, each drawn from one shared mesh.</summary>
internal enum FigurePart
{
    Head,
    Torso,
    UpperArmLeft,
    LowerArmLeft,
    UpperArmRight,
    LowerArmRight,
    UpperLegLeft,
    LowerLegLeft,
    UpperLegRight,
    LowerLegRight,
}

/// <summary>The animation states a figure can be posed in; anything unknown stands idle.</summary>
internal enum FigureState
{
    Idle,
    Run,
    Fly,
    RunTwo,
    Win,
    Dead,
    Water,
}
