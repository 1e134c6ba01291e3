using BraskTemplate;
using Splitrun.Engine.Scene;

namespace Splitrun.Game.Screens;

/// <summary>
/// Takes a swipe hint of the game panel away once the crowd has done what it asks: the split hint when the
/// crowd is split all the way into minis, the merge hint when it is merged back into one giant. The markers
/// along the path still show and hide the hints as before; this only ends a hint early.
/// </summary>
public sealed class HintGoals : Component
{
    public const int FullySplit = 4;
    public const int FullyMerged = 0;

    public GamePanel panel = null!;

    protected override void OnFrame()
    {
        var crowd = PlayerController.instance;
        if (crowd is null || !crowd.IsLive) return;
        if (crowd.stickmanLevel == FullySplit && (panel.Tuto1.ActiveSelf || panel.LeftHandle.ActiveSelf))
        {
            panel.Tuto1.SetActive(false);
            panel.LeftHandle.SetActive(false);
        }

        if (crowd.stickmanLevel == FullyMerged && (panel.Tuto2.ActiveSelf || panel.RightHandle.ActiveSelf))
        {
            panel.Tuto2.SetActive(false);
            panel.RightHandle.SetActive(false);
        }
    }
}
