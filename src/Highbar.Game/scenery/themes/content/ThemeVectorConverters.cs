/*
 * Stores vectors in JSON as plain number arrays, so [1, 2] becomes a Vector2. Each converter fixes
 * the length through the size of its stack buffer, and the shared helper fills that buffer or
 * throws a JsonException. Array order is component order in both directions.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace ZelkGames;

/// <summary>A 3-vector in theme files as [x, y, z].</summary>
public sealed class Vector3ArrayConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[3];
        VectorArrays.Read(ref reader, v);
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
        VectorArrays.Write(writer, [value.X, value.Y, value.Z]);
}

/// <summary>A 2-vector in theme files as [x, y].</summary>
public sealed class Vector2ArrayConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[2];
        VectorArrays.Read(ref reader, v);
        return new Vector2(v[0], v[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
        VectorArrays.Write(writer, [value.X, value.Y]);
}

internal static class VectorArrays
{
    /// <summary>
    /// Needs the reader on the opening bracket and leaves it on the closing one, as a converter
    /// must. Without "scoped" the compiler would refuse the callers' stackalloc buffers beside a
    /// ref reader.
    /// </summary>
    public static void Read(ref Utf8JsonReader reader, scoped Span<float> into)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected an array of {into.Length} numbers");
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException("a vector holds numbers only");
            // Checked before storing: with three slots, a fourth number arrives at n = 3 and would
            // index past the span.
            if (n >= into.Length) throw new JsonException($"a vector of {into.Length} numbers, not more");
            float value = reader.GetSingle();
            // A literal too large for a float, such as 1e39, can parse as infinity.
            if (!float.IsFinite(value)) throw new JsonException("a vector's numbers must be finite");
            into[n++] = value;
        }
        // Catches short arrays: [1, 2] for three slots ends with n = 2.
        if (n != into.Length) throw new JsonException($"a vector of {into.Length} numbers, got {n}");
    }

    public static void Write(Utf8JsonWriter writer, ReadOnlySpan<float> values)
    {
        writer.WriteStartArray();
        foreach (var v in values) writer.WriteNumberValue(v);
        writer.WriteEndArray();
    }
}
