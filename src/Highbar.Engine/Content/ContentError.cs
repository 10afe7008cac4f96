namespace Highbar.Engine.Content;

/// <summary>
/// One problem in a content document: which file, where in it (a JSON path such as
/// <c>$.pieces[3].speed</c>, using the names as written in the file) and what is wrong.
/// </summary>
public sealed record ContentError(string File, string JsonPath, string Problem)
{
    /// <summary>An error from a validator; the loader fills in the file.</summary>
    public static ContentError At(string jsonPath, string problem) => new("", jsonPath, problem);

    /// <summary>
    /// Re-roots a path relative to a nested record under its parent's path:
    /// <c>$.speed</c> within <c>$.pieces[3]</c> is <c>$.pieces[3].speed</c>.
    /// </summary>
    public ContentError Within(string parentPath)
    {
        string path = JsonPath;
        if (path.Length == 0 || path == "$") return this with { JsonPath = parentPath };
        if (path[0] == '$') return this with { JsonPath = parentPath + path[1..] };
        return this with { JsonPath = parentPath + "." + path };
    }

    public override string ToString() =>
        File.Length == 0 ? $"{JsonPath}: {Problem}" : $"{File}: {JsonPath}: {Problem}";
}

/// <summary>
/// A content record that checks its own values after loading. The loader visits every record in
/// a document (the root, list items, dictionary values, nested records), so each record checks
/// only its own fields, with paths relative to itself (<c>$.speed</c>); the loader re-roots them.
/// </summary>
public interface IContentValidated
{
    IEnumerable<ContentError> Validate();
}
