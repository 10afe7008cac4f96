namespace Highbar.Engine.Content;

/// <summary>A content document that could not be read, parsed, mapped or validated.</summary>
public sealed class ContentException : Exception
{
    public ContentException(ContentError error, Exception? innerException = null)
        : this(new[] { error }, innerException)
    {
    }

    public ContentException(IReadOnlyList<ContentError> errors, Exception? innerException = null)
        : base(Format(errors), innerException)
    {
        if (errors.Count == 0) throw new ArgumentException("A content exception needs at least one error.", nameof(errors));
        Errors = errors;
    }

    /// <summary>Every problem found; validation can report several.</summary>
    public IReadOnlyList<ContentError> Errors { get; }

    /// <summary>The first problem's file, as shown in messages (e.g. content/levels/level_01.json).</summary>
    public string File => Errors[0].File;

    public string JsonPath => Errors[0].JsonPath;

    public string Problem => Errors[0].Problem;

    private static string Format(IReadOnlyList<ContentError> errors) =>
        errors.Count == 0 ? "content error" : string.Join(Environment.NewLine, errors);
}
