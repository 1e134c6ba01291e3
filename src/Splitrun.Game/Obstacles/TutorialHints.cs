/*
 * Steps the in-game panel through its tutorial hints: each marker after the first hides only what
 * the one before it showed, so a marker skipped or met out of order can leave an earlier hint on
 * screen.
 */
using BraskTemplate;

/// <summary>The tutorial markers' table: which hint objects of the in-game panel each marker switches, in order.</summary>
public static class TutorialHints
{
    public static void Step(string tag)
    {
        var panel = UIManager.instance!.gamePanel;
        // A tag outside these four changes nothing, but the panel is read first, so
        // UIManager.instance must exist for any tag.
        switch (tag)
        {
            case ObstacleTags.Tuto1:
                panel.Tuto1.SetActive(true);
                panel.LeftHandle.SetActive(true);
                break;
            case ObstacleTags.Tuto2:
                panel.Tuto1.SetActive(false);
                panel.LeftHandle.SetActive(false);
                panel.Tuto2.SetActive(true);
                panel.RightHandle.SetActive(true);
                break;
            case ObstacleTags.Tuto3:
                panel.Tuto2.SetActive(false);
                panel.RightHandle.SetActive(false);
                panel.Tuto3.SetActive(true);
                break;
            case ObstacleTags.Tuto4:
                // Tuto3 switched on no handle, so its hint is all that is left to hide.
                panel.Tuto3.SetActive(false);
                break;
        }
    }
}
