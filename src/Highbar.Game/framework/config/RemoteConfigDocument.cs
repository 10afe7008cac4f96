using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ZelkGames.Framework.Config;

/// <summary>
/// Reading the configuration document: a JSON object with a "DefaultValues" object of tuning
/// values and an "ABTests" object of test key to override object. Objects keep document order.
/// </summary>
public static class RemoteConfigDocument
{
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// The parsed document, or null with what is wrong: not JSON, not an object, or without the
    /// two objects every document carries.
    /// </summary>
    public static JsonObject? TryParse(string? text, [NotNullWhen(false)] out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "the document is empty";
            return null;
        }
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: ReadOptions);
        }
        catch (JsonException e)
        {
            problem = "the document is not JSON: " + e.Message;
            return null;
        }
        if (root is not JsonObject document)
        {
            problem = "the document is not a JSON object";
            return null;
        }
        if (document[RemoteConfigKeys.DefaultValues] is not JsonObject)
        {
            problem = $"the document has no \"{RemoteConfigKeys.DefaultValues}\" object";
            return null;
        }
        if (document[RemoteConfigKeys.ABTests] is not JsonObject)
        {
            problem = $"the document has no \"{RemoteConfigKeys.ABTests}\" object";
            return null;
        }
        return document;
    }

    public static JsonObject DefaultValues(JsonObject document) => (JsonObject)document[RemoteConfigKeys.DefaultValues]!;

    public static JsonObject ABTests(JsonObject document) => (JsonObject)document[RemoteConfigKeys.ABTests]!;

    /// <summary>A JSON integer that fits 64 bits; a real, even a whole one like 5.0, is not one.</summary>
    public static bool TryGetInteger(JsonNode? node, out long value)
    {
        value = 0;
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && IsIntegerText(v.ToJsonString()) && v.TryGetValue(out value);
    }

    public static bool TryGetReal(JsonNode? node, out double value)
    {
        value = 0;
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out value) && double.IsFinite(value);
    }

    public static bool TryGetBool(JsonNode? node, out bool value)
    {
        value = false;
        if (node is not JsonValue v) return false;
        var kind = v.GetValueKind();
        if (kind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        value = kind == JsonValueKind.True;
        return true;
    }

    public static bool TryGetString(JsonNode? node, [NotNullWhen(true)] out string? value)
    {
        value = null;
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.String) return false;
        value = v.GetValue<string>();
        return true;
    }

    /// <summary>How a value is described in log lines: its kind and text.</summary>
    public static string Describe(JsonNode? node) =>
        node is null ? "null" : $"{node.GetValueKind().ToString().ToLowerInvariant()} {node.ToJsonString()}";

    private static bool IsIntegerText(string text) => text.IndexOfAny(['.', 'e', 'E']) < 0;
}
