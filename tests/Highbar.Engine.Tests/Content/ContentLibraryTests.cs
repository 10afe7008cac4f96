/*
 * Checks how JSON documents become records, and how exactly a bad one is described. The library
 * tests write a document into a temporary content folder, load it by relative path and compare the
 * result or the error, which holds file, JSON path and problem. The ContentJson tests do the same
 * on strings, with a source name in place of the file, and also cover writing and records chosen
 * by a type field. The small records at the top are the document types, and their defaults, order
 * and validators are part of what the tests expect.
 */
using System.Text;
using System.Text.Json.Serialization;
using Highbar.Engine.Content;
using Highbar.Engine.Tests.Storage;

namespace Highbar.Engine.Tests.Content;

/// <summary>
/// The error for an unknown kind lists these names in camel case and in this order, so adding or
/// moving a member changes the expected messages.
/// </summary>
public enum PieceKind
{
    StartPlatform,
    Bar,
    Finish,
}

/// <summary>
/// The initial values are what a document gets for fields it leaves out, and the order of the
/// properties is the order in which they are written. Being a record of simple values, it can be
/// compared whole in assertions.
/// </summary>
public sealed record Piece : IContentValidated
{
    public PieceKind Kind { get; init; } = PieceKind.Bar;
    public float Speed { get; init; } = 2f;
    public int Count { get; init; } = 1;
    public string? Label { get; init; }

    /// <summary>
    /// Paths start from this record, as if it were the document; the library puts them under the
    /// place where the piece sits. Both rules can fail at once, speed first, and the tests expect
    /// that order.
    /// </summary>
    public IEnumerable<ContentError> Validate()
    {
        if (Speed < 0) yield return ContentError.At("$.speed", "must not be negative");
        if (Count > 10) yield return ContentError.At("$.count", "at most 10");
    }
}

/// <summary>
/// Its collections compare by reference in record equality, so two equal levels read separately are
/// not equal as a whole. Tests compare them member by member.
/// </summary>
public sealed record Level : IContentValidated
{
    public string Name { get; init; } = "untitled";
    public List<Piece> Pieces { get; init; } = [];
    public Dictionary<string, Piece> Named { get; init; } = new();
    public float[] Heights { get; init; } = [];

    /// <summary>
    /// Looks at the level alone. The pieces have their own validators, which the library calls for
    /// each nested record.
    /// </summary>
    public IEnumerable<ContentError> Validate()
    {
        if (Pieces.Count == 0) yield return ContentError.At("$.pieces", "a level needs at least one piece");
    }
}

public sealed record Ticket
{
    /// <summary>
    /// The required keyword is what makes a document without an id an error, where other fields
    /// would fall back to their initial value.
    /// </summary>
    public required string Id { get; init; }
    public int Seats { get; init; }
}

public sealed record Fragile : IContentValidated
{
    public int Value { get; init; }

    /// <summary>
    /// Has no yield, so it throws as soon as it is called and not when the result is enumerated.
    /// </summary>
    public IEnumerable<ContentError> Validate() => throw new InvalidOperationException("validator bug");
}

public sealed class ContentLibraryTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly ContentLibrary library;

    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's files. The folder's own
    /// name, content, is what appears at the start of the file names in the expected errors.
    /// </summary>
    public ContentLibraryTests()
    {
        Directory.CreateDirectory(Path.Combine(temp.Path, "content", "levels"));
        library = new ContentLibrary(Path.Combine(temp.Path, "content"));
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Creates missing folders on the way. The encoding writes a byte order mark only when asked,
    /// which lets one test check that the mark is accepted.
    /// </summary>
    private void Write(string relativePath, string json, bool byteOrderMark = false)
    {
        string full = Path.Combine(library.Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json, new UTF8Encoding(byteOrderMark));
    }

    // ---- good documents ----

    public static TheoryData<string, string, bool> GoodLevels => new()
    {
        { "plain", """{"name":"Warm-up","pieces":[{"kind":"startPlatform"},{"kind":"bar","speed":3.5,"count":2}]}""", false },
        {
            "comments and trailing commas",
            """
            {
              // the first level
              "name": "Warm-up", /* shown in the menu */
              "pieces": [ { "kind": "startPlatform", }, { "kind": "bar", "speed": 3.5, "count": 2, }, ],
            }
            """,
            false
        },
        { "property and enum names in other cases", """{"Name":"Warm-up","PIECES":[{"Kind":"StartPlatform"},{"kind":"BAR","Speed":3.5,"count":2}]}""", false },
        { "byte order mark", """{"name":"Warm-up","pieces":[{"kind":"startPlatform"},{"kind":"bar","speed":3.5,"count":2}]}""", true },
    };

    /// <summary>
    /// The rows say the same thing in different notations, so one set of assertions fits them all.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoodLevels))]
    public void A_good_document_loads(string what, string json, bool byteOrderMark)
    {
        // Labels the row in the test's name and has no part in the check.
        _ = what;
        Write("levels/level_01.json", json, byteOrderMark);

        var level = library.Load<Level>("levels/level_01.json");

        Assert.Equal("Warm-up", level.Name);
        Assert.Equal(2, level.Pieces.Count);
        Assert.Equal(PieceKind.StartPlatform, level.Pieces[0].Kind);
        Assert.Equal(new Piece { Kind = PieceKind.Bar, Speed = 3.5f, Count = 2 }, level.Pieces[1]);
    }

    /// <summary>
    /// The document still has one empty piece, because a level without pieces would be refused by
    /// its validator.
    /// </summary>
    [Fact]
    public void Missing_fields_keep_the_records_initial_values()
    {
        Write("levels/sparse.json", """{"pieces":[{}]}""");

        Assert.True(library.TryLoad("levels/sparse.json", out Level? level, out var error), error?.ToString());

        Assert.Equal("untitled", level.Name);
        Assert.Empty(level.Named);
        Assert.Equal(new Piece(), level.Pieces[0]);
        Assert.Equal(2f, level.Pieces[0].Speed);
        Assert.Equal(1, level.Pieces[0].Count);
        Assert.Null(level.Pieces[0].Label);
    }

    // ---- broken documents ----

    public static TheoryData<string, string, string> BrokenLevels => new()
    {
        { """{"pieces":[{},{},{},{"sped":1}]}""", "$.pieces[3].sped", "unknown field 'sped'; did you mean 'speed'?" },
        { """{"pieces":[{"zzz":1}]}""", "$.pieces[0].zzz", "unknown field 'zzz'" },
        { """{"named":{"top bar":{"speeed":1}},"pieces":[{}]}""", "$.named['top bar'].speeed", "unknown field 'speeed'; did you mean 'speed'?" },
        { """{"pieces":[{"speed":"fast"}]}""", "$.pieces[0].speed", "expected a number, found \"fast\"" },
        { """{"pieces":[{"speed":true}]}""", "$.pieces[0].speed", "expected a number, found true" },
        { """{"pieces":[{"speed":null}]}""", "$.pieces[0].speed", "expected a number, found null" },
        { """{"pieces":[{"count":2.5}]}""", "$.pieces[0].count", "expected a whole number from -2147483648 to 2147483647, found 2.5" },
        { """{"pieces":[{"count":"2"}]}""", "$.pieces[0].count", "expected a whole number, found \"2\"" },
        { """{"pieces":[{"kind":"ramp"}]}""", "$.pieces[0].kind", "unknown value 'ramp'; expected one of: startPlatform, bar, finish" },
        { """{"pieces":[{"kind":1}]}""", "$.pieces[0].kind", "expected one of: startPlatform, bar, finish, found 1" },
        { """{"name":null,"pieces":[{}]}""", "$.name", "expected a string, found null" },
        { """{"name":7,"pieces":[{}]}""", "$.name", "expected a string, found 7" },
        { """{"pieces":{}}""", "$.pieces", "expected an array, found an object" },
        { """{"pieces":[3]}""", "$.pieces[0]", "expected an object, found 3" },
        { """{"heights":[1,"x"],"pieces":[{}]}""", "$.heights[1]", "expected a number, found \"x\"" },
        { """{"pieces":[{"speed":1,"speed":2}]}""", "$.pieces[0].speed", "field 'speed' appears more than once" },
        { """{"pieces":[{"speed":1,"Speed":2}]}""", "$.pieces[0].Speed", "field 'Speed' appears more than once" },
        { """[{"name":"a"}]""", "$", "expected an object, found an array" },
        { "null", "$", "expected an object, found null" },
    };

    /// <summary>
    /// Loads each document through both entry points: TryLoad must return false with a null level
    /// and the error, and Load must throw an exception carrying the same three parts.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_broken_document_names_the_file_the_path_and_the_problem(string json, string path, string problem)
    {
        Write("levels/level_01.json", json);

        Assert.False(library.TryLoad("levels/level_01.json", out Level? level, out var error));
        Assert.Null(level);
        Assert.Equal(new ContentError("content/levels/level_01.json", path, problem), error);

        var thrown = Assert.Throws<ContentException>(() => library.Load<Level>("levels/level_01.json"));
        Assert.Equal("content/levels/level_01.json", thrown.File);
        Assert.Equal(path, thrown.JsonPath);
        Assert.Equal(problem, thrown.Problem);
        // The message is file, path and problem joined by colons, so it can be understood from a
        // log without the exception's properties.
        Assert.Equal($"content/levels/level_01.json: {path}: {problem}", thrown.Message);
    }

    [Theory]
    [InlineData("{\n  \"name\": \"a\",\n  \"pieces\": [\n    {\"speed\": 1 x}\n  ]\n}", 4)]
    [InlineData("{\"pieces\":[{}]", 1)]
    [InlineData("", 1)]
    [InlineData("{\n\"name\": 'single quotes'\n}", 2)]
    public void Text_that_is_not_json_reports_the_line(string json, int line)
    {
        Write("levels/level_01.json", json);

        Assert.False(library.TryLoad("levels/level_01.json", out Level? _, out var error));

        Assert.Equal("content/levels/level_01.json", error.File);
        Assert.StartsWith($"invalid JSON at line {line}", error.Problem);
        // System.Text.Json adds its own position to its messages, under this name and counted from
        // zero. Letting it through would contradict the line given above.
        Assert.DoesNotContain("LineNumber", error.Problem);
    }

    /// <summary>
    /// The field that is missing has no place of its own, so the path is that of the record that
    /// lacks it, here the root.
    /// </summary>
    [Fact]
    public void A_missing_required_field_is_named()
    {
        Write("tickets/t.json", """{"seats":2}""");

        Assert.False(library.TryLoad("tickets/t.json", out Ticket? _, out var error));

        Assert.Equal(new ContentError("content/tickets/t.json", "$", "missing required field 'id'"), error);
    }

    /// <summary>
    /// .NET throws different exceptions for a missing file and a missing folder; both must end up
    /// as the same error.
    /// </summary>
    [Theory]
    [InlineData("levels/nope.json")]
    [InlineData("no-such-folder/nope.json")]
    public void A_missing_file_is_an_error_not_a_crash(string path)
    {
        Assert.False(library.TryLoad(path, out Level? _, out var error));
        Assert.Equal(new ContentError("content/" + path, "$", "file not found"), error);

        var thrown = Assert.Throws<ContentException>(() => library.Load<Level>(path));
        Assert.Equal($"content/{path}: $: file not found", thrown.Message);
    }

    // ---- validation ----

    [Fact]
    public void Validation_reports_every_record_with_its_path_in_the_document()
    {
        Write("levels/level_02.json", """
            {
              "pieces": [ { "speed": 1 }, { "speed": -1, "count": 11 } ],
              "named": { "top": { "speed": -3 } }
            }
            """);

        Assert.False(library.TryLoadWithErrors("levels/level_02.json", out Level? level, out var errors));

        Assert.Null(level);
        Assert.Equal(
        [
            new ContentError("content/levels/level_02.json", "$.pieces[1].speed", "must not be negative"),
            new ContentError("content/levels/level_02.json", "$.pieces[1].count", "at most 10"),
            new ContentError("content/levels/level_02.json", "$.named.top.speed", "must not be negative"),
        ], errors);

        var thrown = Assert.Throws<ContentException>(() => library.Load<Level>("levels/level_02.json"));
        Assert.Equal(errors, thrown.Errors);
        // The exception's single path is that of the first error, while its message names the
        // later ones too.
        Assert.Equal("$.pieces[1].speed", thrown.JsonPath);
        Assert.Contains("content/levels/level_02.json: $.named.top.speed: must not be negative", thrown.Message);
    }

    /// <summary>
    /// Pieces is left out and so stays an empty list, which is valid to read but refused by the
    /// level's own validator.
    /// </summary>
    [Fact]
    public void The_root_record_is_validated_too()
    {
        Write("levels/empty.json", """{"name":"nothing here"}""");

        Assert.False(library.TryLoad("levels/empty.json", out Level? _, out var error));

        Assert.Equal(new ContentError("content/levels/empty.json", "$.pieces", "a level needs at least one piece"), error);
    }

    /// <summary>
    /// The exception becomes an ordinary error at the root and keeps its text, so whoever reads it
    /// can find the failing validator.
    /// </summary>
    [Fact]
    public void A_validator_that_throws_refuses_the_document_instead_of_crashing()
    {
        Write("fragile.json", """{"value":1}""");

        Assert.False(library.TryLoad("fragile.json", out Fragile? _, out var error));

        Assert.Equal("$", error.JsonPath);
        Assert.Contains("validator bug", error.Problem);
    }

    /// <summary>
    /// The leading $ of the inner path is replaced by the parent's path. A bare $ gives the parent
    /// itself, an index follows without a dot, and a name written without $ gets one.
    /// </summary>
    [Theory]
    [InlineData("$", "$.pieces[2]", "$.pieces[2]")]
    [InlineData("$.speed", "$.pieces[2]", "$.pieces[2].speed")]
    [InlineData("$[0].x", "$.rows", "$.rows[0].x")]
    [InlineData("speed", "$.pieces[2]", "$.pieces[2].speed")]
    public void A_nested_records_path_is_rerooted_under_its_parent(string own, string parent, string expected)
    {
        Assert.Equal(expected, ContentError.At(own, "p").Within(parent).JsonPath);
    }

    // ---- folders ----

    [Fact]
    public void Listing_a_folder_gives_relative_paths_in_ordinal_order()
    {
        // Written out of order, so the sorted result can't come from the order of creation. The
        // text file must be left out, and a missing folder gives an empty list, not an exception.
        Write("levels/level_10.json", "{}");
        Write("levels/level_02.json", "{}");
        Write("levels/level_01.json", "{}");
        Write("levels/notes.txt", "not a level");

        Assert.Equal(["levels/level_01.json", "levels/level_02.json", "levels/level_10.json"], library.List("levels"));
        Assert.Empty(library.List("missing"));
    }

    [Fact]
    public void Errors_name_files_from_the_chosen_content_folder()
    {
        // The trailing separator matters: taking the last part of such a path gives an empty name,
        // yet errors must still say mods. The library is also created before its folder exists.
        var other = new ContentLibrary(Path.Combine(temp.Path, "mods") + Path.DirectorySeparatorChar);
        Directory.CreateDirectory(other.Root);
        File.WriteAllText(Path.Combine(other.Root, "a.json"), "{\"pieces\":[{\"sped\":1}]}");

        Assert.False(other.TryLoad("a.json", out Level? _, out var error));
        Assert.Equal("mods/a.json", error.File);
    }
}

/// <summary>
/// Needs no folder: each test works on text in memory.
/// </summary>
public sealed class ContentJsonTests
{
    [Fact]
    public void A_document_survives_serialize_and_deserialize()
    {
        // Picks values that are easily lost on the way: quotes and non-ASCII letters, a third, the
        // smallest positive float, negative zero and a whole number above 2^24.
        var level = new Level
        {
            Name = "Gaps \"and\" ünïcode",
            Pieces = [new Piece { Kind = PieceKind.StartPlatform, Speed = 0.1f }, new Piece { Kind = PieceKind.Finish, Speed = 1f / 3f, Label = "end" }],
            Named = new() { ["top"] = new Piece { Count = 4 } },
            Heights = [float.Epsilon, -0f, 16777218f],
        };

        foreach (bool indented in new[] { false, true })
        {
            string json = ContentJson.Serialize(level, indented);
            var back = ContentJson.Deserialize<Level>(json);

            Assert.Equal(level.Name, back.Name);
            Assert.Equal(level.Pieces, back.Pieces);
            Assert.Equal(level.Named, back.Named);
            // Compares the bits because 0 and -0 are equal as floats, so a lost sign would
            // otherwise go unnoticed.
            Assert.Equal(level.Heights.Select(BitConverter.SingleToInt32Bits), back.Heights.Select(BitConverter.SingleToInt32Bits));
        }
    }

    /// <summary>
    /// Pins the exact text: camel case for fields and enum values, properties in declaration order,
    /// a null written out and no indentation by default.
    /// </summary>
    [Fact]
    public void Written_documents_use_the_names_authors_write()
    {
        string json = ContentJson.Serialize(new Piece { Kind = PieceKind.StartPlatform });

        Assert.Equal("""{"kind":"startPlatform","speed":2,"count":1,"label":null}""", json);
    }

    /// <summary>
    /// The source text takes the place of the file name in both the error and the exception. The
    /// last check stops at the line number, since what follows is the parser's wording.
    /// </summary>
    [Fact]
    public void A_broken_stored_document_is_named_by_its_source()
    {
        Assert.False(ContentJson.TryDeserialize("""{"seats":"two","id":"x"}""", out Ticket? _, out var error, source: "remote config"));
        Assert.Equal(new ContentError("remote config", "$.seats", "expected a whole number, found \"two\""), error);

        var thrown = Assert.Throws<ContentException>(() => ContentJson.Deserialize<Ticket>("{", "remote config"));
        Assert.StartsWith("remote config: $: invalid JSON at line 1", thrown.Message);
    }

    /// <summary>
    /// The type field in the JSON picks the record to create. A new kind needs its own line here,
    /// and the errors that list the kinds, in this order, change with it.
    /// </summary>
    [JsonPolymorphic(TypeDiscriminatorPropertyName = "type")]
    [JsonDerivedType(typeof(Swing), "swing")]
    [JsonDerivedType(typeof(Gem), "gem")]
    public abstract record Part;

    public sealed record Swing : Part
    {
        public float Speed { get; init; } = 1f;
    }

    /// <summary>
    /// Has Value where Swing has Speed, so a field valid for one kind can be tested on the other.
    /// </summary>
    public sealed record Gem : Part
    {
        public int Value { get; init; } = 1;
    }

    public sealed record Course
    {
        public List<Part> Parts { get; init; } = [];
    }

    /// <summary>
    /// Once the type is known, fields are judged by that record alone: value is unknown on a swing
    /// though a gem has it. An unknown type is blamed on the type field, a missing one on the
    /// record itself.
    /// </summary>
    [Theory]
    [InlineData("""{"parts":[{"type":"swing"},{"type":"gem","valu":3}]}""", "$.parts[1].valu", "unknown field 'valu'; did you mean 'value'?")]
    [InlineData("""{"parts":[{"type":"swing","value":3}]}""", "$.parts[0].value", "unknown field 'value'")]
    [InlineData("""{"parts":[{"type":"gem","value":"x"}]}""", "$.parts[0].value", "expected a whole number, found \"x\"")]
    [InlineData("""{"parts":[{"type":"ramp"}]}""", "$.parts[0].type", "unknown type \"ramp\"; expected one of: swing, gem")]
    [InlineData("""{"parts":[{"speed":2}]}""", "$.parts[0]", "missing field 'type'; expected one of: swing, gem")]
    public void Records_chosen_by_a_type_field_are_diagnosed_as_the_type_named(string json, string path, string problem)
    {
        Assert.False(ContentJson.TryDeserialize(json, out Course? _, out var error, "course.json"));
        Assert.Equal(new ContentError("course.json", path, problem), error);
    }

    [Fact]
    public void Records_chosen_by_a_type_field_load()
    {
        var course = ContentJson.Deserialize<Course>("""{"parts":[{"type":"swing","speed":3},{"type":"gem"}]}""");
        // Record equality includes the runtime type, so this also shows that each element became
        // the right kind. The gem's missing value stays at 1.
        Assert.Equal([new Swing { Speed = 3f }, new Gem()], course.Parts);
    }

    /// <summary>
    /// Overrides, for this type, the refusal of unknown fields seen in the tests above.
    /// </summary>
    [JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Skip)]
    public sealed record Tolerant
    {
        public int Known { get; init; }
    }

    /// <summary>
    /// The extra field would be an error on the other records; here it is passed over and the known
    /// field is still read.
    /// </summary>
    [Fact]
    public void A_type_can_opt_out_of_refusing_unknown_fields()
    {
        var value = ContentJson.Deserialize<Tolerant>("""{"known":3,"fromANewerServer":true}""");
        Assert.Equal(3, value.Known);
    }
}
