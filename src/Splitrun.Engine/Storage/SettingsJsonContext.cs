using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Splitrun.Engine.Storage;

/// <summary>Compiled JSON metadata for the settings file, so writing it needs no reflection (native builds have none).</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(JsonObject))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
