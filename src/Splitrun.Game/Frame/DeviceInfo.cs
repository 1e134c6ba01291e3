namespace BraskTemplate;

/// <summary>The screenshot sizes of the stores' device formats; <see cref="custom"/> keeps the tool's own size.</summary>
public enum DeviceInfo
{
    custom = 0,
    iPhone_5_5 = 1,
    iPhone_6_5 = 2,
    iPad = 3,
}
