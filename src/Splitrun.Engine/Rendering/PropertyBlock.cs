using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Rendering;

/// <summary>Per-renderer colour overrides that leave the shared material untouched.</summary>
public sealed class PropertyBlock
{
    internal ColorProperties Colors { get; } = new();

    public int Count => Colors.Count;

    public void SetColor(string property, Color color) => Colors.Set(property, color);

    /// <summary>The colour of the property, or all channels 0 when the block does not set it.</summary>
    public Color GetColor(string property) => Colors.TryGet(property, out var c) ? c : Color.Clear;

    public bool TryGetColor(string property, out Color color) => Colors.TryGet(property, out color);

    public bool HasColor(string property) => Colors.TryGet(property, out _);

    public bool Remove(string property) => Colors.Remove(property);

    public void Clear() => Colors.Clear();
}
