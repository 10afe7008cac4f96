using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.UI;

/// <summary>
/// The pictures a text can show inline with &lt;sprite=N&gt; (or &lt;sprite name="..."&gt;).
/// The default set has the gem icon as sprite 0.
/// </summary>
public sealed class TextSpriteSet
{
    private readonly List<Sprite> sprites = new();
    private static TextSpriteSet? standard;

    // Sprites the game adds to the default set last only until the engine is reset.
    static TextSpriteSet() => EngineRuntime.RegisterStaticReset(static () => standard = null);

    public TextSpriteSet(string name, params Sprite[] sprites)
    {
        Name = name;
        this.sprites.AddRange(sprites);
    }

    public string Name { get; }

    public int Count => sprites.Count;

    /// <summary>Sprite 0 is the gem, then a star, a check mark and a heart.</summary>
    public static TextSpriteSet Default => standard ??= new TextSpriteSet("Default",
        ShapeSprites.Icon(ImageShape.Gem)!, ShapeSprites.Icon(ImageShape.Star)!, ShapeSprites.Icon(ImageShape.Check)!, ShapeSprites.Icon(ImageShape.Heart)!);

    public Sprite? Get(int index) => (uint)index < (uint)sprites.Count ? sprites[index] : null;

    public void Add(Sprite sprite) => sprites.Add(sprite ?? throw new ArgumentNullException(nameof(sprite)));

    /// <summary>The index of the sprite with this name, or −1.</summary>
    public int IndexOf(ReadOnlySpan<char> name)
    {
        for (int i = 0; i < sprites.Count; i++)
            if (name.Equals(sprites[i].Name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }
}
