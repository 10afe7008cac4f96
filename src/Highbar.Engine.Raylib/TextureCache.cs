/*
 * Maps sprites, by object identity, to GPU textures and uploads them on first use. Get returns the
 * cached texture, or refreshes it in place when a sprite with pixels in memory has a new version.
 * Load makes new textures, and White serves untextured draws and images that fail to load.
 */
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Rendering;
using Raylib_cs;

namespace Highbar.Engine.Raylib;

/// <summary>Sprites as GPU textures: files loaded once, made sprites uploaded again when changed.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Sprite, (Texture2D Texture, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    private Texture2D white;

    public Texture2D White
    {
        get
        {
            // Made on first use, since creating a texture needs a GL context.
            if (white.Id == 0)
            {
                var img = Raylib_cs.Raylib.GenImageColor(2, 2, Raylib_cs.Color.White);
                white = Raylib_cs.Raylib.LoadTextureFromImage(img);
                Raylib_cs.Raylib.UnloadImage(img);
            }
            return white;
        }
    }

    public Texture2D Get(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out var e))
        {
            // A sprite read from a file has no pixels to send again, so its first texture is kept
            // whatever its version.
            if (e.Version == sprite.Version || sprite.Pixels is null) return e.Texture;
            // Overwrites the existing texture, so the pixels must keep the size and format of the
            // first upload.
            fixed (byte* p = sprite.Pixels) Raylib_cs.Raylib.UpdateTexture(e.Texture, p);
            // The update writes only the base level, so the smaller levels are rebuilt from it.
            if (sprite.Filtered) Raylib_cs.Raylib.GenTextureMipmaps(ref e.Texture);
            textures[sprite] = (e.Texture, sprite.Version);
            return e.Texture;
        }
        var tex = Load(sprite);
        textures[sprite] = (tex, sprite.Version);
        return tex;
    }

    private Texture2D Load(Sprite sprite)
    {
        Texture2D tex;
        if (sprite.Pixels is { } px)
        {
            fixed (byte* p = px)
            {
                // The image only borrows the pinned array, so it must not be passed to
                // UnloadImage.
                var img = new Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
            }
        }
        else
        {
            tex = Raylib_cs.Raylib.LoadTexture(sprite.FilePath!);
            if (tex.Id == 0)
            {
                Log.Warning($"could not load sprite image {sprite.FilePath}; drawing it white");
                // Get stores this result too, so a failed file is neither retried nor logged
                // again.
                return White;
            }
        }
        if (sprite.Filtered)
        {
            Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
            Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Point);
        }
        Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var (_, e) in textures)
            if (e.Texture.Id != white.Id) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        textures.Clear();
        if (white.Id != 0) Raylib_cs.Raylib.UnloadTexture(white);
        white = default;
    }
}
