using Splitrun.Engine.Scene;

namespace Splitrun.Game.Shop;

/// <summary>What a look puts on the stickmen's heads.</summary>
public enum HatKind
{
    None,
    Cap,
    Crown,
    TopHat,
    PartyHat,
    Halo,
}

/// <summary>One look of the crowd the shop sells: the stickmen's colour and what they wear, at a price in coins.</summary>
public sealed record CrowdLook(string Id, string Name, int Price, Color Body, HatKind Hat, Color HatColour);
