using System.Text.Json;
using System.Text.Json.Nodes;
using Splitrun.Engine.Services;
using Splitrun.Game.Input;

namespace Splitrun.Game.Sim;

/// <summary>What a headless run reports; <see cref="ToJson"/> spells the fields as the tools read them.</summary>
public sealed class SimSummary
{
    public static readonly string[] StoredKeys = { "level", "money", "sound", "vibration", "tutorial-sample" };

    /// <summary>The level number being played at the end, and the template built for it.</summary>
    public int? Level { get; init; }
    public int? Template { get; init; }

    public IReadOnlyList<(double T, bool Success)> Outcomes { get; init; } = [];

    /// <summary>The last end-game event's outcome, or null when the level did not end.</summary>
    public string? Outcome => Outcomes.Count == 0 ? null : Outcomes[^1].Success ? "success" : "fail";

    public double Time { get; init; }
    public long Frames { get; init; }

    /// <summary>The crowd's state; empty while the scene has no crowd.</summary>
    public int? Formation { get; init; }
    public int? CrowdSize { get; init; }
    public IReadOnlyList<string> ShownGroups { get; init; } = [];
    public float? Distance { get; init; }

    /// <summary>The stored settings after the run by key; null for a key never written.</summary>
    public IReadOnlyDictionary<string, int?> Stored { get; init; } = new Dictionary<string, int?>();

    public IReadOnlyList<PlayEvent> Events { get; init; } = [];

    /// <summary>The crowd's look after the run: the worn one's id, and the ids of every look owned.</summary>
    public string LookChosen { get; init; } = Shop.CrowdLooks.All[Shop.CrowdLooks.Default].Id;
    public IReadOnlyList<string> LooksOwned { get; init; } = [Shop.CrowdLooks.All[Shop.CrowdLooks.Default].Id];

    public JsonObject ToJson()
    {
        var outcomes = new JsonArray();
        foreach (var (t, success) in Outcomes) outcomes.Add((JsonNode)new JsonObject { ["t"] = Round(t), ["success"] = success });

        var groups = new JsonArray();
        foreach (var g in ShownGroups) groups.Add((JsonNode)g);

        var stored = new JsonObject();
        foreach (var key in StoredKeys) stored[key] = Stored.TryGetValue(key, out var v) ? v : null;

        var events = new JsonArray();
        foreach (var e in Events) events.Add((JsonNode)EventJson(e));

        return new JsonObject
        {
            ["level"] = Level,
            ["template"] = Template,
            ["outcome"] = Outcome,
            ["outcomes"] = outcomes,
            ["time"] = Round(Time),
            ["frames"] = Frames,
            ["formation"] = Formation,
            ["crowdSize"] = CrowdSize,
            ["shownGroups"] = groups,
            ["distance"] = Distance is float d ? Round(d) : null,
            ["stored"] = stored,
            ["look"] = Look(),
            ["events"] = events,
        };
    }

    private JsonObject Look()
    {
        var owned = new JsonArray();
        foreach (var id in LooksOwned) owned.Add((JsonNode)id);
        return new JsonObject { ["chosen"] = LookChosen, ["owned"] = owned };
    }

    /// <summary>The summary as the sim prints it: indented JSON.</summary>
    public string ToJsonText() => JsonSerializer.Serialize(ToJson(), SimJsonContext.Default.JsonObject);

    private static JsonObject EventJson(PlayEvent e)
    {
        var o = new JsonObject { ["t"] = Round(e.T), ["type"] = e.Type };
        switch (e.Type)
        {
            case PlayEvent.SwipeType when e is SwipeEvent s:
                o["direction"] = s.Direction.Name();
                o["before"] = s.Before;
                o["after"] = s.After;
                break;
            case PlayEvent.ContactType when e is ContactEvent c:
                o["rule"] = c.Rule;
                o["tag"] = c.Tag;
                o["formation"] = c.Formation;
                o["crowdSize"] = c.CrowdSize;
                break;
            case PlayEvent.HapticType:
                o["ms"] = e.Milliseconds;
                break;
            case PlayEvent.SoundType:
                o["name"] = e.Name;
                o["volume"] = e.Volume is float v ? Math.Round(v, 3) : null;
                break;
            case PlayEvent.EndType:
                o["success"] = e.Success;
                break;
        }

        return o;
    }

    // Game time sums float frame times; four decimals keep 120 s from printing as 120.0000062.
    private static double Round(double v) => Math.Round(v, 4);
}
