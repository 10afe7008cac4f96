/*
 * Converts colours between JSON strings and Color values, leaving hex parsing and formatting to
 * Color and turning input it cannot parse into a JsonException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>Reads and writes a colour in content as "#RRGGBB" or "#RRGGBBAA".</summary>
public sealed class HexColorConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Checked first because GetString throws an InvalidOperationException on a number or an
        // object, not a message about colours.
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException("expected a colour as a string \"#RRGGBB\" or \"#RRGGBBAA\"");
        string? text = reader.GetString();
        if (!Color.TryFromHex(text, out var color))
            throw new JsonException($"'{text}' is not a colour of the form \"#RRGGBB\" or \"#RRGGBBAA\"");
        return color;
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToHex());
}
