using Splitrun.Engine.UI;

namespace BraskTemplate;

/// <summary>The pictures of one switch: on and off.</summary>
public struct SettingsSprite
{
    public Sprite on;
    public Sprite off;
}
