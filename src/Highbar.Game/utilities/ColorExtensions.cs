using System.Collections.Concurrent;
using System.Globalization;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using Highbar.Engine.UI;

namespace ZelkGames;

/// <summary>Colour changes, packed colour codes, mesh colours and currency symbols.</summary>
public static partial class ZelkExtensionMethods
{
    public static Color ChangeAlpha(this Color color, float alpha) => color.WithAlpha(alpha);

    /// <summary>newColor with the alpha of color.</summary>
    public static Color ChangeColor(this Color color, Color newColor) => newColor.WithAlpha(color.A);

    /// <summary>The colour with its hue replaced; alpha kept.</summary>
    public static Color H(this Color color, float hue)
    {
        var hsv = new ColorHSV(color) { h = Math.Clamp(hue, 0f, 1f) };
        return hsv.ToColor();
    }

    public static Color S(this Color color, float saturation)
    {
        var hsv = new ColorHSV(color) { s = Math.Clamp(saturation, 0f, 1f) };
        return hsv.ToColor();
    }

    public static Color V(this Color color, float value)
    {
        var hsv = new ColorHSV(color) { v = Math.Clamp(value, 0f, 1f) };
        return hsv.ToColor();
    }

    public static void SetAlpha(this Graphic graphic, float alpha) => graphic.Color = graphic.Color.WithAlpha(alpha);
    public static void SetColorV(this Graphic graphic, float value) => graphic.Color = graphic.Color.V(value);
    public static void SetColorS(this Graphic graphic, float saturation) => graphic.Color = graphic.Color.S(saturation);

    public static void SetAlpha(this SpriteRenderer sprite, float alpha) => sprite.Color = sprite.Color.WithAlpha(alpha);
    public static void SetColorV(this SpriteRenderer sprite, float value) => sprite.Color = sprite.Color.V(value);
    public static void SetColorS(this SpriteRenderer sprite, float saturation) => sprite.Color = sprite.Color.S(saturation);

    /// <summary>A packed 0xRRGGBBAA code as a colour.</summary>
    public static Color ToColor(this uint code) => Color.FromBytes(
        (byte)(code >> 24), (byte)(code >> 16), (byte)(code >> 8), (byte)code);

    /// <summary>The same bits read as 0xRRGGBBAA.</summary>
    public static Color ToColor(this int code) => unchecked((uint)code).ToColor();

    /// <summary>The first vertex colour of the drawn mesh; white when there is none.</summary>
    public static Color GetMeshColor(this Component holder)
    {
        var mesh = MeshOf(holder);
        return mesh is not null && mesh.Colors.Length > 0 ? mesh.Colors[0] : Color.White;
    }

    /// <summary>
    /// Colours every vertex of the component's mesh. The mesh is changed in place, so every
    /// object drawing the same mesh changes with it.
    /// </summary>
    public static void ChangeMeshColor(this Component component, Color color) => MeshOf(component)?.SetColor(color);

    public static void ChangeMeshColor(this Component component, uint code) => component.ChangeMeshColor(code.ToColor());

    private static Mesh? MeshOf(Component? holder)
    {
        if (holder is null || holder.IsDestroyed) return null;
        return holder.GetComponent<MeshFilter>()?.Mesh ?? holder.GetComponent<MeshRenderer>()?.Mesh;
    }

    private static readonly ConcurrentDictionary<string, string> currencySymbols = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// The symbol of the first region of the machine's cultures whose currency has this ISO code
    /// ("usd" → "$"); the code itself when no region uses it.
    /// </summary>
    public static string ToCurrencySymbol(this string isoCode)
    {
        if (string.IsNullOrEmpty(isoCode)) return isoCode ?? "";
        return currencySymbols.GetOrAdd(isoCode, FindCurrencySymbol);
    }

    private static string FindCurrencySymbol(string isoCode)
    {
        foreach (var culture in CultureInfo.GetCultures(CultureTypes.SpecificCultures))
        {
            if (culture.IsNeutralCulture || string.IsNullOrEmpty(culture.Name)) continue;
            RegionInfo region;
            try { region = new RegionInfo(culture.Name); }
            catch (ArgumentException) { continue; }
            if (string.Equals(region.ISOCurrencySymbol, isoCode, StringComparison.OrdinalIgnoreCase))
                return region.CurrencySymbol;
        }
        return isoCode;
    }
}
