using System.Globalization;
using Splitrun.Engine.Rendering;
using Splitrun.Engine.Scene;

namespace BraskUtils.MaterialManagament;

/// <summary>
/// Copies and tints materials and sets per-renderer colour overrides. A colour times a power scales all four
/// channels, alpha included; an empty shader property name counts as none.
/// </summary>
public static class MaterialUtils
{
    private const string Suffix = "-generated";

    /// <summary>Eight upper-case hex digits, red, green, blue, alpha, without a leading "#".</summary>
    public static string GetCode(this Color color) =>
        string.Create(CultureInfo.InvariantCulture, $"{ToByte(color.R):X2}{ToByte(color.G):X2}{ToByte(color.B):X2}{ToByte(color.A):X2}");

    /// <summary>Reads "#" followed by <paramref name="code"/> as an HTML colour; all channels 0 when it is none.</summary>
    public static Color GetColor(this string? code) => TryParseHtml("#" + code, out var c) ? c : new Color(0, 0, 0, 0);

    public static Material Duplicate(this Material mat)
    {
        ArgumentNullException.ThrowIfNull(mat);
        var copy = mat.Clone();
        copy.Name = mat.Name + Suffix;
        return copy;
    }

    public static Material CopyWithChangeColor(this Material mat, Color color, string? shaderVariableName = null, float colorPower = 1)
    {
        var copy = Duplicate(mat);
        // Only a named property takes the power; the main colour is set as given.
        if (string.IsNullOrEmpty(shaderVariableName)) copy.Color = color;
        else copy.SetColor(shaderVariableName, color * colorPower);
        return copy;
    }

    public static void SetColor(this Renderer rend, Color color, string? shaderVariableName = null, float colorPower = 1)
    {
        ArgumentNullException.ThrowIfNull(rend);
        var block = new PropertyBlock();
        rend.GetPropertyBlock(block);
        block.SetIntensity(color, shaderVariableName, colorPower);
        rend.SetPropertyBlock(block);
    }

    public static void SetIntensity(this PropertyBlock block, Color color, string? shaderVariableName = null, float colorPower = 1)
    {
        ArgumentNullException.ThrowIfNull(block);
        block.SetColor(string.IsNullOrEmpty(shaderVariableName) ? Material.BaseColor : shaderVariableName, color * colorPower);
    }

    public static void SetIntensity(this Renderer rend, float colorPower)
    {
        ArgumentNullException.ThrowIfNull(rend);
        var block = new PropertyBlock();
        rend.GetPropertyBlock(block);
        block.SetColor(Material.EmissionColor, rend.SharedMaterial.GetColor(Material.EmissionColor) * colorPower);
        rend.SetPropertyBlock(block);
    }

    public static void DuplicateMaterial(this Renderer rend)
    {
        ArgumentNullException.ThrowIfNull(rend);
        rend.Material = Duplicate(rend.SharedMaterial);
    }

    public static void DuplicateWithChangeColor(this Renderer rend, Color color, string? shaderVariableName = null, float colorPower = 1)
    {
        ArgumentNullException.ThrowIfNull(rend);
        rend.Material = CopyWithChangeColor(rend.SharedMaterial, color, shaderVariableName, colorPower);
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    /// <summary>"#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA"; alpha is opaque when left out.</summary>
    private static bool TryParseHtml(string text, out Color color)
    {
        color = default;
        if (text.Length < 2 || text[0] != '#') return false;
        var hex = text.AsSpan(1);
        foreach (var ch in hex)
        {
            if (!char.IsAsciiHexDigit(ch)) return false;
        }

        Span<byte> ch4 = stackalloc byte[4];
        ch4[3] = 255;
        switch (hex.Length)
        {
            case 3:
            case 4:
                for (int i = 0; i < hex.Length; i++)
                {
                    int v = HexValue(hex[i]);
                    ch4[i] = (byte)(v * 16 + v);
                }

                break;
            case 6:
            case 8:
                for (int i = 0; i < hex.Length / 2; i++) ch4[i] = (byte)(HexValue(hex[2 * i]) * 16 + HexValue(hex[2 * i + 1]));
                break;
            default:
                return false;
        }

        color = Color.FromBytes(ch4[0], ch4[1], ch4[2], ch4[3]);
        return true;
    }

    private static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}
