using Splitrun.Engine.UI;

namespace BraskTemplate;

/// <summary>The tutorial overlay; the tutorials lay out, write and animate its text and hand.</summary>
public sealed class TutorialPanel : Panel
{
    public UiText instruction = null!;
    public UiImage hand = null!;
}
