using System.Numerics;
using BraskTemplate;
using Splitrun.Engine.UI;

namespace Splitrun.Game.Tests.Screens;

/// <summary>What a player sees of a panel or a UI rectangle, for the screen tests.</summary>
internal static class PanelLooks
{
    public static float Alpha(Panel panel) => panel.group.Alpha;

    public static bool Shown(Panel panel) => panel.SceneObject.ActiveSelf;

    public static float Scale(UiRect rect) => rect.Transform.LocalScale.X;

    public static Vector2 Pos(UiRect rect) => rect.AnchoredPosition;
}
