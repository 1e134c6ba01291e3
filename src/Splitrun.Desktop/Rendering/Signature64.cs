/*
 * Folds numbers into one running 64-bit value: each overload splits its argument into 32-bit words
 * that end in Add(int), so order counts.
 */
using System.Numerics;

namespace Splitrun.Desktop.Rendering;

/// <summary>A 64-bit FNV-1a hash over the bits of the numbers given, word by word: cheap, and allocation-free.</summary>
internal struct Signature64
{
    private const ulong Prime = 1099511628211;

    /// <summary>
    /// Begin here rather than from default: at Value 0, adding 0 leaves 0, so leading zeros would
    /// go unnoticed.
    /// </summary>
    public static Signature64 Start => new() { Value = 14695981039346656037 };

    public ulong Value { get; private set; }

    /// <summary>
    /// The uint cast stops sign extension, so -1 flips only the low 32 bits; the product wraps at
    /// 64 bits.
    /// </summary>
    public void Add(int v) => Value = (Value ^ (uint)v) * Prime;

    public void Add(ulong v)
    {
        Add((int)v);
        Add((int)(v >> 32));
    }

    /// <summary>
    /// Takes the bits, not the numeric value: 0f and -0f compare equal yet hash differently.
    /// </summary>
    public void Add(float v) => Add((int)BitConverter.SingleToUInt32Bits(v));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Vector4 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
        Add(v.W);
    }

    public void Add(in Matrix4x4 m)
    {
        Add(new Vector4(m.M11, m.M12, m.M13, m.M14));
        Add(new Vector4(m.M21, m.M22, m.M23, m.M24));
        Add(new Vector4(m.M31, m.M32, m.M33, m.M34));
        Add(new Vector4(m.M41, m.M42, m.M43, m.M44));
    }
}
