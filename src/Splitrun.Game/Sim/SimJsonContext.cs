using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Splitrun.Game.Sim;

/// <summary>Compiled JSON metadata for the sim's summary, so printing it needs no reflection (native builds have none).</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(JsonObject))]
internal sealed partial class SimJsonContext : JsonSerializerContext;
