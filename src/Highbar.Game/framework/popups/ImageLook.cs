using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using Highbar.Engine.UI;

namespace ZelkGames.Framework;

/// <summary>One look of an image: a sprite, or a drawn shape when there is none, and a colour.</summary>
public sealed record ImageLook(Sprite? Sprite, ImageShape Shape, Color Color)
{
    public static ImageLook OfShape(ImageShape shape, Color color) => new(null, shape, color);

    public void ApplyTo(Image image)
    {
        image.Sprite = Sprite;
        image.Shape = Shape;
        image.Color = Color;
    }
}
