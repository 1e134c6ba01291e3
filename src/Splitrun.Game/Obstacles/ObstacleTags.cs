/// <summary>The collision tags the contact rules test, and the tags of the zones that test them.</summary>
public static class ObstacleTags
{
    public const string Giant = "StickmanG";
    public const string Mini = "StickmanM";
    public const string LavStart = "LavStart";
    public const string LavEnd = "LavEnd";
    public const string Lav = "Lav";
    public const string Labut = "Labut";
    public const string Spike = "Spike";
    public const string Roller = "Roller";
    public const string Fan = "Fan";
    public const string Finish = "Finish";
    public const string Tuto1 = "Tuto1";
    public const string Tuto2 = "Tuto2";
    public const string Tuto3 = "Tuto3";
    public const string Tuto4 = "Tuto4";

    // No rule reads these; they name the traps' and zones' own objects.
    public const string Axe = "Axe";
    public const string Tunnel = "Tunnel";
    public const string Water = "Water";
    public const string Lava = "Lava";
}
