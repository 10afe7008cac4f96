/*
 * Lets the colour properties of schemes and theme lights accept both hand-written hex and the
 * channel objects that Write produces, so a stored override reads back through the same converter.
 * Read picks the form by the first token and must stop on the value's last token, as the
 * serializer requires. Malformed input ends in a JsonException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>
/// A theme colour in JSON: written as {"r":…, "g":…, "b":…, "a":…} floats; read from that or from
/// "#RRGGBB" / "#RRGGBBAA", which is what designers write in the theme files.
/// </summary>
public sealed class ThemeColorConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            string? text = reader.GetString();
            if (!Color.TryFromHex(text, out var hex)) throw new JsonException($"'{text}' is not a colour of the form \"#RRGGBB\" or \"#RRGGBBAA\"");
            return hex;
        }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("expected a colour: \"#RRGGBB\" or {\"r\":…, \"g\":…, \"b\":…, \"a\":…}");
        // Channels left out keep these values: {"r":1} reads as opaque red and {} as opaque black.
        float r = 0, g = 0, b = 0, a = 1;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("expected a colour channel name");
            string name = reader.GetString() ?? "";
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number) throw new JsonException($"colour channel '{name}' must be a number");
            float value = reader.GetSingle();
            // A number too large for a float, such as 1e39, can arrive as infinity. Finite values
            // outside 0..1 pass unchanged.
            if (!float.IsFinite(value)) throw new JsonException($"colour channel '{name}' must be finite");
            // Channel names ignore case, and a repeated channel keeps its last value.
            switch (name.ToLowerInvariant())
            {
                case "r": r = value; break;
                case "g": g = value; break;
                case "b": b = value; break;
                case "a": a = value; break;
                default: throw new JsonException($"'{name}' is not a colour channel (r, g, b, a)");
            }
        }
        return new Color(r, g, b, a);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        // Floats keep precision that two hex digits per channel would lose.
        writer.WriteStartObject();
        writer.WriteNumber("r", value.R);
        writer.WriteNumber("g", value.G);
        writer.WriteNumber("b", value.B);
        writer.WriteNumber("a", value.A);
        writer.WriteEndObject();
    }
}
