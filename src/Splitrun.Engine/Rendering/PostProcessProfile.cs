using System.Diagnostics.CodeAnalysis;

namespace Splitrun.Engine.Rendering;

/// <summary>The screen effects of a volume, at most one of each kind.</summary>
public sealed class PostProcessProfile
{
    private readonly List<PostProcessEffect> effects = new();

    public IReadOnlyList<PostProcessEffect> Effects => effects;

    /// <summary>The effect of kind <typeparamref name="T"/>, added first when the profile has none.</summary>
    public T Add<T>() where T : PostProcessEffect, new()
    {
        if (TryGet<T>(out var existing)) return existing;
        var effect = new T();
        effects.Add(effect);
        return effect;
    }

    public bool TryGet<T>([MaybeNullWhen(false)] out T effect) where T : PostProcessEffect
    {
        for (int i = 0; i < effects.Count; i++)
        {
            if (effects[i] is T found)
            {
                effect = found;
                return true;
            }
        }

        effect = null;
        return false;
    }

    public bool Has<T>() where T : PostProcessEffect => TryGet<T>(out _);

    public bool Remove<T>() where T : PostProcessEffect => effects.RemoveAll(static e => e is T) > 0;
}
