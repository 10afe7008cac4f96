using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Highbar.Engine.Content;

/// <summary>
/// The JSON rules shared by every document the game reads or writes: authored content, the
/// remote configuration, analytics lines.
/// </summary>
/// <remarks>
/// Names: written in camelCase and matched case-insensitively on read, so hand-written
/// "speed" and "Speed" both find <c>Speed</c>. Reading is strict: an unknown field, a repeated
/// field, null for a non-nullable member, a number written as a string or an enum given as a
/// number are errors. Missing fields keep the record's initial values. Comments and trailing
/// commas are allowed. Enums are strings ("startPlatform"). A type that must tolerate fields it
/// does not know (a document from a newer server) opts out with
/// <c>[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Skip)]</c>.
/// </remarks>
public static class ContentJson
{
    public static JsonSerializerOptions Options { get; } = CreateOptions(indented: false);

    private static readonly JsonSerializerOptions IndentedOptions = CreateOptions(indented: true);

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            AllowDuplicateProperties = false,
            RespectNullableAnnotations = true,
            NumberHandling = JsonNumberHandling.Strict,
            WriteIndented = indented,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        options.Converters.Add(new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false));
        options.MakeReadOnly();
        return options;
    }

    public static string Serialize<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, indented ? IndentedOptions : Options);

    /// <summary>Reads a document; <paramref name="source"/> names it in errors (a file, "remote config").</summary>
    /// <exception cref="ContentException">The text is not a valid <typeparamref name="T"/>.</exception>
    public static T Deserialize<T>(string json, string source = "")
    {
        if (TryRead(Utf8(json), source, out T? value, out var errors)) return value;
        throw new ContentException(errors);
    }

    public static bool TryDeserialize<T>(string json, [NotNullWhen(true)] out T? value, [NotNullWhen(false)] out ContentError? error, string source = "")
    {
        if (TryRead(Utf8(json), source, out value, out var errors))
        {
            error = null;
            return true;
        }
        error = errors[0];
        return false;
    }

    private static byte[] Utf8(string? json) => Encoding.UTF8.GetBytes(json ?? "");

    /// <summary>Parses, maps and validates; on failure lists every problem found (at least one).</summary>
    internal static bool TryRead<T>(ReadOnlySpan<byte> utf8, string source, [NotNullWhen(true)] out T? value, out List<ContentError> errors)
    {
        errors = new List<ContentError>();
        value = default;
        // Editors on some systems save a byte order mark; the span reader does not skip it.
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];

        T? result;
        try
        {
            result = JsonSerializer.Deserialize<T>(utf8, Options);
        }
        catch (JsonException e)
        {
            errors.Add(ContentDiagnosis.Explain(utf8, typeof(T), e.Path, e.Message, source));
            return false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // An abstract record with no type named, a record's own constructor or setter refusing
            // a value: still a broken document to the caller, who must be able to carry on.
            errors.Add(ContentDiagnosis.Explain(utf8, typeof(T), ContentDiagnosis.PathIn(e.Message), e.Message, source));
            return false;
        }

        if (result is null)
        {
            errors.Add(new ContentError(source, "$", $"expected {ContentDiagnosis.Describe(typeof(T)) ?? "a value"}, found null"));
            return false;
        }

        ContentValidation.Run(result, source, errors);
        if (errors.Count > 0) return false;
        value = result;
        return true;
    }
}
