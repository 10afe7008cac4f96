/*
 * Explains why JSON content failed to load. Explain first reads the whole text for syntax errors,
 * then parses it and lets Diagnose follow the path through the document and the type metadata of
 * ContentJson.Options side by side. At the end of the path, ValueProblem judges the value itself
 * and ObjectProblem judges the members of an object. A null from these steps means that nothing
 * certain was found, and Explain then falls back to the cleaned serializer message. The checks
 * assume that the serializer has already refused the document, so they are no use as validation of
 * a document that loads.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;

namespace Highbar.Engine.Content;

/// <summary>
/// Turns a serializer failure into a sentence a content author can act on. The serializer tells
/// us where it stopped; we walk the document and the type's metadata to that spot and say what
/// the field wanted and what the file holds, instead of repeating .NET type names.
/// </summary>
internal static partial class ContentDiagnosis
{
    /// <param name="path">Where the serializer stopped, if it said.</param>
    /// <param name="message">The serializer's message, used when we cannot say better.</param>
    public static ContentError Explain(ReadOnlySpan<byte> utf8, Type rootType, string? path, string message, string source)
    {
        // "$" parses to no steps at all, so without a path Diagnose examines the root value
        // itself.
        path = string.IsNullOrEmpty(path) ? "$" : path;

        // This comes first because the walk needs a parsed document. The reader goes through to
        // the end of the text, so a syntax error further down is reported ahead of a wrong value
        // at the path.
        string? syntax = SyntaxProblem(utf8);
        if (syntax is not null) return new ContentError(source, path, syntax);

        try
        {
            // Parse needs memory it can hold on to, which a span cannot give, hence the copy. The
            // elements read from the document while it is open, so Diagnose must finish before it
            // is disposed; a Finding holds only strings and may outlive it.
            using var doc = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            var found = Diagnose(doc.RootElement, rootType, path);
            if (found is not null) return new ContentError(source, found.Value.Path, found.Value.Problem);
        }
        catch (Exception inner) when (inner is JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            // Fall through to the serializer's own words.
        }
        return new ContentError(source, path, Clean(message));
    }

    /// <summary>"invalid JSON at line N: ..." when the text is not JSON at all, else null.</summary>
    private static string? SyntaxProblem(ReadOnlySpan<byte> utf8)
    {
        // Comments and trailing commas are let through here just as in the parse in Explain; if
        // the two differed, text accepted by one could be refused by the other. A MaxDepth of 0 in
        // the options means the default of 64, written out here.
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = ContentJson.Options.MaxDepth == 0 ? 64 : ContentJson.Options.MaxDepth,
        });
        try
        {
            // The tokens are thrown away; reading them is what makes the reader throw on bad text.
            // Empty input throws too, so it is also reported as invalid JSON.
            while (reader.Read())
            {
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"invalid JSON at line {(e.LineNumber ?? 0) + 1}: {Clean(e.Message)}";
        }
    }

    /// <summary>
    /// Path can be one step longer than the path the walk was given, when ObjectProblem blames a
    /// member of the object found there.
    /// </summary>
    private readonly record struct Finding(string Path, string Problem);

    /// <summary>
    /// Moves node and info down together, one step at a time. When the metadata runs out, info
    /// becomes null and the walk goes on through the document alone, where a repeated field can
    /// still be found. A path that does not fit the document gives null.
    /// </summary>
    private static Finding? Diagnose(JsonElement root, Type rootType, string path)
    {
        var segments = ParsePath(path);
        if (segments is null) return null;

        JsonElement node = root;
        JsonTypeInfo? info = Info(rootType);
        JsonPropertyInfo? property = null;
        JsonElement parent = default;
        string? lastName = null;

        foreach (var seg in segments)
        {
            // The discriminator sits in the object being stepped out of, so the derived type must
            // be chosen before its field is looked up; the base type alone would make the derived
            // type's own fields look unknown.
            info = Resolve(info, node);
            if (seg.Name is string name)
            {
                if (node.ValueKind != JsonValueKind.Object || !TryGetLast(node, name, out var child)) return null;
                parent = node;
                lastName = name;
                property = null;
                JsonTypeInfo? childInfo = null;
                if (info?.Kind == JsonTypeInfoKind.Object)
                {
                    property = FindProperty(info, name);
                    if (property is null)
                    {
                        // A discriminator or an extension-data member has no property to describe
                        // it, so nothing can be said about its value.
                        if (IsKnownExtra(info, name)) return null;
                        return new Finding(path, UnknownField(info, name));
                    }
                    childInfo = Info(property.PropertyType);
                }
                else if (info?.Kind == JsonTypeInfoKind.Dictionary && info.ElementType is not null)
                {
                    childInfo = Info(info.ElementType);
                }
                node = child;
                info = childInfo;
            }
            else
            {
                int index = seg.Index;
                if (node.ValueKind != JsonValueKind.Array || index >= node.GetArrayLength()) return null;
                node = node[index];
                // An element is not a property, so the property and name are cleared; otherwise
                // the checks below would apply the array field's converter, nullability and repeat
                // count to the element.
                info = info?.Kind == JsonTypeInfoKind.Enumerable && info.ElementType is not null ? Info(info.ElementType) : null;
                property = null;
                lastName = null;
            }
        }

        // This needs only the document, so it comes before the test for missing metadata. It also
        // comes before the value check, because the value reached is just one of the repeats.
        if (lastName is not null && parent.ValueKind == JsonValueKind.Object && CountNamed(parent, lastName) > 1)
            return new Finding(path, $"field '{lastName}' appears more than once");

        if (info is null) return null;
        string? valueProblem = ValueProblem(node, info, property);
        if (valueProblem is not null) return new Finding(path, valueProblem);

        // The value has the right kind by now, so the trouble must lie inside it. Resolve runs
        // again because the loop resolves a node only when stepping out of it, and this last node
        // has not been stepped out of.
        if (node.ValueKind == JsonValueKind.Object) return ObjectProblem(node, Resolve(info, node), path);
        return null;
    }

    /// <summary>
    /// Tests run from general to particular: null, then the JSON kind, then the content. The
    /// content tests do not check the value again: they take it that the serializer refused it, and
    /// only word the reason.
    /// </summary>
    private static string? ValueProblem(JsonElement node, JsonTypeInfo info, JsonPropertyInfo? property)
    {
        // A converter set on the property may accept any JSON shape, so the property's type says
        // nothing reliable about what was expected.
        if (property?.CustomConverter is not null) return null;
        Type type = info.Type;
        Type? underlying = Nullable.GetUnderlyingType(type);
        Type core = underlying ?? type;
        string? expected = Describe(type);
        if (expected is null) return null;

        if (node.ValueKind == JsonValueKind.Null)
        {
            // Nullable value types take null. A reference type takes it unless its property is
            // marked as not settable to null; for the root, an array element or a dictionary value
            // there is no property to ask, so null is let pass.
            bool allowsNull = underlying is not null || (!type.IsValueType && (property is null || property.IsSetNullable));
            return allowsNull ? null : $"expected {expected}, found null";
        }

        var kinds = ExpectedKinds(core, info);
        if (kinds is null) return null;
        if (Array.IndexOf(kinds, node.ValueKind) < 0) return $"expected {expected}, found {Found(node)}";

        // The pattern matches only when IntegerRange gives a range. The kind is already a number,
        // so what is left is a fraction or a value out of range: 300 in a byte field gives
        // "expected a whole number from 0 to 255, found 300".
        if (node.ValueKind == JsonValueKind.Number && IntegerRange(core) is var (min, max))
            return $"expected a whole number from {min} to {max}, found {node.GetRawText()}";
        if (node.ValueKind == JsonValueKind.Number && IsFloat(core))
            return $"{node.GetRawText()} is out of range";
        if (node.ValueKind == JsonValueKind.String && core.IsEnum)
            return $"unknown value '{node.GetString()}'; expected {expected}";
        if (node.ValueKind == JsonValueKind.String && (core == typeof(char) || core == typeof(DateTime)
            || core == typeof(DateTimeOffset) || core == typeof(TimeSpan) || core == typeof(Guid)))
            return $"expected {expected}, found {Found(node)}";
        return null;
    }

    /// <summary>
    /// Reports the first problem only: the type discriminator, then unknown or repeated members in
    /// document order, then missing required fields. The discriminator goes first because the known
    /// fields depend on which type it picks.
    /// </summary>
    private static Finding? ObjectProblem(JsonElement node, JsonTypeInfo? info, string path)
    {
        if (info is null) return null;
        // Resolve handing back the same info means that no derived type matched, either because
        // the tag is absent or because its value is not listed.
        if (info.PolymorphismOptions is { } poly && Resolve(info, node) == info)
        {
            var known = string.Join(", ", poly.DerivedTypes.Select(d => d.TypeDiscriminator).Where(d => d is not null));
            string tagName = poly.TypeDiscriminatorPropertyName;
            if (node.TryGetProperty(tagName, out var tag))
                return new Finding(path + Segment(tagName), $"unknown type {Found(tag)}; expected one of: {known}");
            // A base type that is not abstract can be created without a tag, so a missing tag is
            // an error only for an abstract one.
            if (info.Type.IsAbstract)
                return new Finding(path, $"missing field '{tagName}'; expected one of: {known}");
        }
        if (info.Kind != JsonTypeInfoKind.Object) return null;

        foreach (var member in node.EnumerateObject())
        {
            if (FindProperty(info, member.Name) is null && !IsKnownExtra(info, member.Name))
                return new Finding(path + Segment(member.Name), UnknownField(info, member.Name));
            if (CountNamed(node, member.Name) > 1)
                return new Finding(path + Segment(member.Name), $"field '{member.Name}' appears more than once");
        }
        foreach (var p in info.Properties)
        {
            // Required fields are counted without regard to case, so "Speed" satisfies a required
            // "speed".
            if (p.IsRequired && CountNamed(node, p.Name) == 0)
                return new Finding(path, $"missing required field '{p.Name}'");
        }
        return null;
    }

    /// <summary>
    /// Gives null for a type the serializer options cannot describe, so callers treat it as
    /// "unknown" and the diagnosis carries on instead of failing.
    /// </summary>
    private static JsonTypeInfo? Info(Type type)
    {
        try
        {
            return ContentJson.Options.GetTypeInfo(type);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Follows a type discriminator to the derived type the document names.</summary>
    private static JsonTypeInfo? Resolve(JsonTypeInfo? info, JsonElement node)
    {
        if (info?.PolymorphismOptions is not { } poly || node.ValueKind != JsonValueKind.Object) return info;
        if (!node.TryGetProperty(poly.TypeDiscriminatorPropertyName, out var tag)) return info;
        foreach (var derived in poly.DerivedTypes)
        {
            // The JSON kind must match as well as the value: the string "2" does not select a
            // derived type whose discriminator is the number 2.
            bool match = derived.TypeDiscriminator switch
            {
                string s => tag.ValueKind == JsonValueKind.String && tag.ValueEquals(s),
                int i => tag.ValueKind == JsonValueKind.Number && tag.TryGetInt32(out int n) && n == i,
                _ => false,
            };
            if (match) return Info(derived.DerivedType) ?? info;
        }
        return info;
    }

    /// <summary>
    /// Extension data is skipped because its property name is not a field an author can write;
    /// IsKnownExtra deals with the members it collects.
    /// </summary>
    private static JsonPropertyInfo? FindProperty(JsonTypeInfo info, string name)
    {
        foreach (var p in info.Properties)
            if (!p.IsExtensionData && string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return p;
        return null;
    }

    /// <summary>
    /// True for names that are legal without a matching property. The discriminator must match in
    /// exact case, while one extension-data property makes any name legal.
    /// </summary>
    private static bool IsKnownExtra(JsonTypeInfo info, string name)
    {
        if (info.PolymorphismOptions?.TypeDiscriminatorPropertyName == name) return true;
        // A derived record names its type with its base's discriminator.
        for (var t = info.Type.BaseType; t is not null && t != typeof(object); t = t.BaseType)
            if (Info(t)?.PolymorphismOptions?.TypeDiscriminatorPropertyName == name) return true;
        foreach (var p in info.Properties)
            if (p.IsExtensionData) return true;
        return false;
    }

    /// <summary>
    /// Suggests the nearest property name, the first one on a tie, if it is near enough to be a
    /// likely slip.
    /// </summary>
    private static string UnknownField(JsonTypeInfo info, string name)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var p in info.Properties)
        {
            if (p.IsExtensionData) continue;
            int d = EditDistance(name.ToLowerInvariant(), p.Name.ToLowerInvariant());
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p.Name;
            }
        }
        // The limit is one edit for names of up to five letters and two from six on. "sped" is one
        // edit from "speed" and gets the hint; "spede" is two edits away with a limit of one, so
        // it gets none.
        bool close = best is not null && bestDistance <= Math.Min(2, Math.Max(1, name.Length / 3));
        return close ? $"unknown field '{name}'; did you mean '{best}'?" : $"unknown field '{name}'";
    }

    /// <summary>
    /// Levenshtein distance: the fewest insertions, deletions and replacements that turn a into b.
    /// One row of the table is reused, so memory grows with b alone. Swapping two neighbouring
    /// letters costs 2.
    /// </summary>
    private static int EditDistance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                // row[j] still holds the previous row's value here. It is saved before being
                // overwritten because it is the diagonal neighbour of the next column.
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    /// <summary>
    /// An exact match beats one that differs in case, and within each pass the last member wins:
    /// {"a":1,"a":2,"A":3} gives 2 for "a".
    /// </summary>
    private static bool TryGetLast(JsonElement obj, string name, out JsonElement value)
    {
        bool found = false;
        value = default;
        foreach (var member in obj.EnumerateObject())
        {
            if (member.NameEquals(name))
            {
                value = member.Value;
                found = true;
            }
        }
        if (found) return true;
        foreach (var member in obj.EnumerateObject())
        {
            if (string.Equals(member.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                value = member.Value;
                found = true;
            }
        }
        return found;
    }

    // Names match case-insensitively, so "speed" and "Speed" in one object are a repeat.
    private static int CountNamed(JsonElement obj, string name)
    {
        int n = 0;
        foreach (var member in obj.EnumerateObject())
            if (string.Equals(member.Name, name, StringComparison.OrdinalIgnoreCase)) n++;
        return n;
    }

    // ---- describing types and values ----

    /// <summary>What a field of this type holds, in an author's words; null when we cannot say.</summary>
    public static string? Describe(Type type)
    {
        Type? underlying = Nullable.GetUnderlyingType(type);
        // The recursion adds the null option to the inner wording, as in "a whole number or null".
        // An inner type without a description stays without one.
        if (underlying is not null) return Describe(underlying) is string inner ? inner + " or null" : null;
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(string)) return "a string";
        if (type == typeof(char)) return "a single character";
        if (IntegerRange(type) is not null) return "a whole number";
        if (IsFloat(type)) return "a number";
        // A flags enum has no description, because its values can be combined and a "one of" list
        // would be wrong; ValueProblem then stays silent about it.
        if (type.IsEnum) return type.IsDefined(typeof(FlagsAttribute), false) ? null : "one of: " + string.Join(", ", EnumNames(type));
        if (type == typeof(DateTime) || type == typeof(DateTimeOffset)) return "a date and time like \"2026-12-23T05:20:00Z\"";
        if (type == typeof(TimeSpan)) return "a duration like \"00:01:30\"";
        if (type == typeof(Guid)) return "a GUID";
        return Info(type)?.Kind switch
        {
            JsonTypeInfoKind.Enumerable => "an array",
            JsonTypeInfoKind.Dictionary => "an object",
            JsonTypeInfoKind.Object => "an object",
            _ => null,
        };
    }

    /// <summary>
    /// Must agree with Describe, since ValueProblem prints that wording when the kind is not in
    /// this list. Enums count as strings only, so a number in an enum field is reported as the
    /// wrong kind.
    /// </summary>
    private static JsonValueKind[]? ExpectedKinds(Type type, JsonTypeInfo info)
    {
        if (type == typeof(bool)) return [JsonValueKind.True, JsonValueKind.False];
        if (IntegerRange(type) is not null || IsFloat(type)) return [JsonValueKind.Number];
        if (type == typeof(string) || type == typeof(char) || type.IsEnum || type == typeof(Guid)
            || type == typeof(DateTime) || type == typeof(DateTimeOffset) || type == typeof(TimeSpan))
            return [JsonValueKind.String];
        return info.Kind switch
        {
            JsonTypeInfoKind.Enumerable => [JsonValueKind.Array],
            JsonTypeInfoKind.Dictionary or JsonTypeInfoKind.Object => [JsonValueKind.Object],
            _ => null,
        };
    }

    /// <summary>
    /// The bounds are text because they are only printed, and no single built-in integer type here
    /// holds both long's minimum and ulong's maximum. Null also serves as the test for "not an
    /// integer type".
    /// </summary>
    private static (string Min, string Max)? IntegerRange(Type t) =>
        t == typeof(int) ? (int.MinValue.ToString(), int.MaxValue.ToString())
        : t == typeof(long) ? (long.MinValue.ToString(), long.MaxValue.ToString())
        : t == typeof(short) ? (short.MinValue.ToString(), short.MaxValue.ToString())
        : t == typeof(byte) ? ("0", byte.MaxValue.ToString())
        : t == typeof(sbyte) ? (sbyte.MinValue.ToString(), sbyte.MaxValue.ToString())
        : t == typeof(uint) ? ("0", uint.MaxValue.ToString())
        : t == typeof(ulong) ? ("0", ulong.MaxValue.ToString())
        : t == typeof(ushort) ? ("0", ushort.MaxValue.ToString())
        : null;

    private static bool IsFloat(Type t) => t == typeof(float) || t == typeof(double) || t == typeof(decimal);

    private static IEnumerable<string> EnumNames(Type type)
    {
        // Static fields are the named constants; the instance field that stores an enum's value is
        // left out by the flags. A name given by attribute wins, otherwise FastRun is listed as
        // "fastRun".
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var custom = field.GetCustomAttribute<JsonStringEnumMemberNameAttribute>();
            yield return custom?.Name ?? JsonNamingPolicy.CamelCase.ConvertName(field.Name);
        }
    }

    private static string Found(JsonElement node) => node.ValueKind switch
    {
        JsonValueKind.String => "\"" + Shorten(node.GetString() ?? "") + "\"",
        JsonValueKind.Number => Shorten(node.GetRawText()),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>
    /// The result is at most 40 characters: a text of 41 keeps its first 37 and gains three dots.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    // ---- paths and messages ----

    private readonly record struct PathSegment(string? Name, int Index);

    /// <summary>Splits "$.a['b c'][2]" into its steps; null if the path is not in that form.</summary>
    private static List<PathSegment>? ParsePath(string path)
    {
        // A step with a Name is a field and one with a null Name is an array index. A malformed
        // path gives null rather than a partial list, so the walk cannot stop early and blame the
        // wrong place.
        if (path.Length == 0 || path[0] != '$') return null;
        var list = new List<PathSegment>();
        int i = 1;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                int start = ++i;
                while (i < path.Length && path[i] != '.' && path[i] != '[') i++;
                if (i == start) return null;
                list.Add(new PathSegment(path[start..i], 0));
            }
            else if (path[i] == '[' && i + 1 < path.Length && path[i + 1] == '\'')
            {
                var name = new StringBuilder();
                i += 2;
                // The name ends only at a quote followed by a closing bracket, so dots, brackets
                // and lone quotes inside it are kept. A backslash is dropped and the character
                // after it taken as it stands, which undoes the quote escaping done by Segment.
                while (i < path.Length && !(path[i] == '\'' && i + 1 < path.Length && path[i + 1] == ']'))
                {
                    if (path[i] == '\\' && i + 1 < path.Length) i++;
                    name.Append(path[i++]);
                }
                if (i >= path.Length) return null;
                i += 2;
                list.Add(new PathSegment(name.ToString(), 0));
            }
            else if (path[i] == '[')
            {
                int close = path.IndexOf(']', i);
                if (close < 0 || !int.TryParse(path.AsSpan(i + 1, close - i - 1), out int index) || index < 0) return null;
                list.Add(new PathSegment(null, index));
                i = close + 1;
            }
            else return null;
        }
        return list;
    }

    /// <summary>One step of a path, in the serializer's notation.</summary>
    public static string Segment(string name)
    {
        // An empty name or one with other characters needs the quoted form: "speed" gives
        // ".speed", but "a.b" gives "['a.b']", since ParsePath would read ".a.b" as two steps.
        bool simple = name.Length > 0;
        foreach (char c in name)
        {
            if (!char.IsLetterOrDigit(c) && c != '_' && c != '-') simple = false;
        }
        return simple ? "." + name : "['" + name.Replace("'", "\\'") + "']";
    }

    /// <summary>The path the serializer put into a message, if any.</summary>
    public static string? PathIn(string message)
    {
        var m = PathPattern().Match(message);
        return m.Success ? m.Groups[1].Value : null;
    }

    /// <summary>Drops the serializer's position suffix: the path and line are reported on their own.</summary>
    public static string Clean(string message)
    {
        var m = PositionPattern().Match(message);
        string text = m.Success ? message[..m.Index] : message;
        return text.Trim();
    }

    /// <summary>
    /// The lazy match stops at the first " | LineNumber:", so the group holds the path alone.
    /// </summary>
    [GeneratedRegex(@"Path: (\$.*?) \| LineNumber:")]
    private static partial Regex PathPattern();

    /// <summary>
    /// Anchored to the end, so only a trailing suffix is cut. The path part is optional because
    /// reader errors may carry just the line and byte position.
    /// </summary>
    [GeneratedRegex(@"\s*(Path: \$.*? \| )?LineNumber: \d+ \| BytePositionInLine: \d+\.?\s*$")]
    private static partial Regex PositionPattern();
}
