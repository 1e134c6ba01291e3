namespace Splitrun.Engine.UI;

/// <summary>
/// A UI picture, named: the host draws or generates the picture for the name, which the game and the host
/// agree on. The size is the picture's natural size, used for its aspect ratio.
/// </summary>
/// <param name="Border">Corner radius in canvas units when drawn sliced (a panel that stretches).</param>
public sealed record Sprite(string Name, float Width = 128, float Height = 128, float Border = 0)
{
    public float Aspect => Height > 0 ? Width / Height : 1f;
}
