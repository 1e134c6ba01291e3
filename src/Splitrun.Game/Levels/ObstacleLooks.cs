/*
 * Builds the set of materials that a level's obstacles share, so that parts of the same kind can
 * use one material instead of each making its own. Constructing an instance runs the property
 * initialisers from top to bottom, and each asks the given Parts for a look by name and colour.
 * The properties have no setter, so an instance keeps the same material objects for life, and a
 * change made to one shows on whatever uses it. The static colours belong to the type and can be
 * read without an instance.
 */
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;
using Splitrun.Game.Scene;

namespace Splitrun.Game.Levels;

/// <summary>The shared materials of the obstacles of one level.</summary>
public sealed class ObstacleLooks(Parts parts)
{
    /// <summary>The lava's and the water's surface colours at the low and the high of their shimmer.</summary>
    public static readonly Color LavaDim = new(0.8f, 0.12f, 0.02f);
    public static readonly Color LavaBright = new(0.95f, 0.32f, 0.03f);
    public static readonly Color WaterDim = new(0.1f, 0.47f, 0.9f);
    /// <summary>
    /// Higher than WaterDim in each channel, so a blend between the two only brightens: halfway is
    /// (0.15, 0.545, 0.95).
    /// </summary>
    public static readonly Color WaterBright = new(0.2f, 0.62f, 1f);

    public Material Frame { get; } = parts.Look("Frame", new Color(0.28f, 0.29f, 0.34f));
    public Material Wood { get; } = parts.Look("Wood", new Color(0.5f, 0.3f, 0.15f));
    public Material Steel { get; } = parts.Look("Steel", new Color(0.78f, 0.8f, 0.86f));
    public Material Edge { get; } = parts.Look("Edge", new Color(0.95f, 0.96f, 1f));
    public Material PinWhite { get; } = parts.Look("Pin", new Color(0.97f, 0.97f, 0.95f));
    public Material PinStripe { get; } = parts.Look("Pin stripe", new Color(0.88f, 0.1f, 0.12f));
    public Material SpikeBase { get; } = parts.Look("Spike base", new Color(0.2f, 0.2f, 0.23f));
    /// <summary>
    /// The look's name is "Roller", not the property's name; a search by look name must use the
    /// string.
    /// </summary>
    public Material Drum { get; } = parts.Look("Roller", new Color(0.9f, 0.22f, 0.2f));
    public Material DrumBand { get; } = parts.Look("Roller band", new Color(0.98f, 0.92f, 0.85f));
    /// <summary>
    /// Starts at the low end of the shimmer; static fields are set before instance initialisers
    /// run, so LavaDim is ready here.
    /// </summary>
    public Material LavaGlow { get; } = parts.Look("Lava", LavaDim, new Color(0.3f, 0.06f, 0f));
    public Material LavaCrust { get; } = parts.Look("Lava crust", new Color(0.22f, 0.05f, 0.03f), new Color(0.08f, 0.01f, 0f));
    public Material LavaBubble { get; } = parts.Look("Lava bubble", new Color(1f, 0.85f, 0.3f), new Color(1f, 0.7f, 0.2f), unlit: true);
    public Material Rim { get; } = parts.Look("Rim", new Color(0.35f, 0.3f, 0.3f));
    /// <summary>
    /// Unlike the lava, starts between WaterDim and WaterBright in each channel, not at either end.
    /// </summary>
    public Material WaterBlue { get; } = parts.Look("Water", new Color(0.12f, 0.52f, 0.95f));
    public Material Foam { get; } = parts.Look("Foam", new Color(0.75f, 0.9f, 1f));
    public Material FanHousing { get; } = parts.Look("Fan housing", new Color(0.4f, 0.42f, 0.48f));
    public Material FanBlade { get; } = parts.Look("Fan blade", new Color(0.92f, 0.94f, 0.97f));
    public Material FanHub { get; } = parts.Look("Fan hub", new Color(0.9f, 0.2f, 0.2f));
    public Material FanPit { get; } = parts.Look("Fan pit", new Color(0.1f, 0.11f, 0.14f));
    /// <summary>
    /// The one colour here with a fourth component, 0.5.
    /// </summary>
    public Material FanAir { get; } = parts.Look("Fan air", new Color(0.6f, 0.86f, 1f, 0.5f), unlit: true);
    public Material Deck { get; } = parts.Look("Deck", new Color(0.96f, 0.86f, 0.62f));
    /// <summary>
    /// Wall and trim take their colours from TunnelLook, so a change there carries over to these
    /// materials.
    /// </summary>
    public Material Tunnel { get; } = parts.Look("Tunnel", TunnelLook.Wall);
    public Material TunnelTrim { get; } = parts.Look("Tunnel trim", TunnelLook.Trim);
    public Material Black { get; } = parts.Look("Check black", new Color(0.08f, 0.08f, 0.1f));
    public Material White { get; } = parts.Look("Check white", new Color(0.97f, 0.97f, 0.97f));
    public Material Banner { get; } = parts.Look("Banner", new Color(0.15f, 0.75f, 0.35f));
    public Material GateStripe { get; } = parts.Look("Gate stripe", new Color(0.9f, 0.15f, 0.15f));
    public Material Flag { get; } = parts.Look("Flag", new Color(1f, 0.8f, 0.1f));
    public Material DeckSeam { get; } = parts.Look("Deck seam", new Color(0.72f, 0.58f, 0.36f));
    public Material DeckRail { get; } = parts.Look("Deck rail", new Color(0.98f, 0.98f, 1f));
}
