/*
 * Walks a deserialized document depth first and gathers the problems its records report about
 * themselves. Run starts at the root with path $, Visit checks a value and then recurses into its
 * properties, entries or items, and Run finally stamps the file name on what was added. Children
 * are found through the serializer's own metadata, so paths use the JSON names. Problems go to the
 * caller's list.
 */
using System.Collections;
using System.Text.Json.Serialization.Metadata;

namespace Highbar.Engine.Content;

/// <summary>
/// Runs <see cref="IContentValidated.Validate"/> on every record of a loaded document, in document
/// order, re-rooting each record's paths under where it sits.
/// </summary>
internal static class ContentValidation
{
    private const int MaxDepth = 64;

    public static void Run(object root, string source, List<ContentError> errors)
    {
        int before = errors.Count;
        // Records compare by value, so without reference comparison two equal list items would
        // count as one and the second would go unchecked.
        Visit(root, "$", errors, new HashSet<object>(ReferenceEqualityComparer.Instance), 0);
        for (int i = before; i < errors.Count; i++)
            if (errors[i].File != source) errors[i] = errors[i] with { File = source };
    }

    private static void Visit(object? value, string path, List<ContentError> errors, HashSet<object> seen, int depth)
    {
        if (value is null || depth > MaxDepth) return;
        Type type = value.GetType();
        if (IsLeaf(type)) return;
        // A shared object is checked once, under the first path that reaches it, which also ends
        // cycles. Structs are boxed, so they have no lasting identity to track.
        if (!type.IsValueType && !seen.Add(value)) return;

        if (value is IContentValidated validated)
        {
            try
            {
                // An iterator runs only while enumerated, so the loop sits inside the try; errors
                // yielded before a throw are kept.
                foreach (var error in validated.Validate()) errors.Add(error.Within(path));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                errors.Add(ContentError.At(path, $"could not be checked: {e.Message}"));
            }
        }

        JsonTypeInfo info;
        try
        {
            info = ContentJson.Options.GetTypeInfo(type);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return;
        }

        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object:
                foreach (var property in info.Properties)
                {
                    // The declared type decides here, so a leaf property's getter is never called.
                    if (property.Get is null || IsLeaf(property.PropertyType)) continue;
                    Visit(property.Get(value), path + ContentDiagnosis.Segment(property.Name), errors, seen, depth + 1);
                }
                break;
            case JsonTypeInfoKind.Dictionary when value is IDictionary dictionary && !IsLeaf(info.ElementType):
                foreach (DictionaryEntry entry in dictionary)
                    Visit(entry.Value, path + ContentDiagnosis.Segment(entry.Key.ToString() ?? ""), errors, seen, depth + 1);
                break;
            case JsonTypeInfoKind.Enumerable when value is IEnumerable items && !IsLeaf(info.ElementType):
                int index = 0;
                foreach (var item in items) Visit(item, $"{path}[{index++}]", errors, seen, depth + 1);
                break;
        }
    }

    // Values that cannot hold a record; skipping them keeps big number arrays cheap to check.
    private static bool IsLeaf(Type? type)
    {
        // A nullable is judged by its inner type, so int? is a leaf like int.
        if (type is null) return true;
        type = Nullable.GetUnderlyingType(type) ?? type;
        return type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)
            || type == typeof(DateTime) || type == typeof(DateTimeOffset) || type == typeof(TimeSpan) || type == typeof(Guid);
    }
}
