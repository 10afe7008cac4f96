using System.Numerics;

namespace ZelkGames;

/// <summary>
/// Where the boxes of a layout stand: every box is 0.4 wide, 0.5 high and 0.5 deep; neighbours keep
/// a 0.01 gap across and along, none vertically; the columns are centred on the position's x and
/// the bottom layer stands on its y.
/// </summary>
#pragma warning disable IDE1006 // named as the layout uses them
public readonly record struct BoxSpacing(
    float widthStep, float widthStartPoint,
    float depthStep, float depthStartPoint,
    float heightStep, float heightStartPoint,
    float width, float height, float depth)
{
    public const float BoxWidth = 0.4f;
    public const float BoxHeight = 0.5f;
    public const float BoxDepth = 0.5f;
    public const float Gap = 0.01f;

    public BoxSpacing(Vector3 position, int columns)
        : this(
            BoxWidth + Gap, position.X + BoxWidth / 2 - (columns * BoxWidth + (columns - 1) * Gap) / 2,
            BoxDepth + Gap, position.Z,
            BoxHeight, position.Y + BoxHeight / 2,
            BoxWidth, BoxHeight, BoxDepth)
    {
    }

    /// <summary>The local position of the box in column <paramref name="c"/>, layer <paramref name="h"/>, depth row <paramref name="d"/>.</summary>
    public Vector3 At(int c, int h, int d) => new(widthStartPoint + c * widthStep, heightStartPoint + h * heightStep, depthStartPoint + d * depthStep);
}
#pragma warning restore IDE1006
