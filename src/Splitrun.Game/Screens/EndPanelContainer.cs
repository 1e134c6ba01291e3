using Splitrun.Engine.UI;

namespace BraskTemplate;

/// <summary>One view of the end screen: its own object, a title that slides in and a button that grows in.</summary>
public struct EndPanelContainer
{
    public UiRect self;
    public UiRect title;
    public UiRect continueButton;
}
