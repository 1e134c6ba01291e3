/*
 * Keeps names and colours in two parallel arrays whose first Count slots are live, in the order
 * the names were added. Set, TryGet and Remove all find their slot through IndexOf, a linear,
 * case-sensitive scan.
 */
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Rendering;

/// <summary>A small name-to-colour table, searched in order; growth aside it allocates nothing.</summary>
internal sealed class ColorProperties
{
    private string[] names = new string[2];
    private Color[] colors = new Color[2];

    public int Count { get; private set; }

    public void Set(string name, Color color)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int i = IndexOf(name);
        if (i < 0)
        {
            if (Count == names.Length)
            {
                // Both arrays grow together, 2 to 4 to 8, so one index fits both.
                Array.Resize(ref names, Count * 2);
                Array.Resize(ref colors, Count * 2);
            }

            i = Count++;
            names[i] = name;
        }

        colors[i] = color;
    }

    public bool TryGet(string name, out Color color)
    {
        int i = IndexOf(name);
        color = i >= 0 ? colors[i] : default;
        return i >= 0;
    }

    public bool Remove(string name)
    {
        int i = IndexOf(name);
        if (i < 0) return false;
        Count--;
        // Shifts later entries down to keep order without gaps: removing slot 0 of 3 moves 1 to 0
        // and 2 to 1.
        for (; i < Count; i++)
        {
            names[i] = names[i + 1];
            colors[i] = colors[i + 1];
        }

        names[Count] = null!;
        return true;
    }

    public void Clear()
    {
        // Old colours may stay, since lookups stop at Count; capacity is kept for refilling.
        Array.Clear(names, 0, Count);
        Count = 0;
    }

    public void CopyFrom(ColorProperties other)
    {
        Clear();
        for (int i = 0; i < other.Count; i++) Set(other.names[i], other.colors[i]);
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < Count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        }

        return -1;
    }
}
