/*
 * Covers rich text from parsing to drawing: tags become styled runs, a Text lays those out into
 * lines, and a draw turns them into commands. Parser tests use RichTextParser alone and slice runs
 * out of the source string. Layout and drawing tests make a Label, read its measurements or call
 * Draw, and filter the result with TextCommands, or flatten it with Describe to compare two
 * labels. Expected widths rest on the headless glyph estimates, and the default font size of 100
 * makes one unit a hundredth of an em. Two tests also measure allocations, which depends on
 * warming buffers beforehand.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using Highbar.Engine.UI;

namespace Highbar.Engine.Tests.UI;

public class TextTests : UITest
{
    /// <summary>
    /// A run stores only a start and length into the parsed string, so it has to be given that same
    /// string.
    /// </summary>
    private static string Source(string text, RichRun r) => text.Substring(r.Start, r.Length);

    [Fact]
    public void RichTagsSplitTheTextIntoStyledRuns()
    {
        const string text = "<color=#FF0000>Red</color> <size=150%>Big</size><size=30>Abs</size> <sprite=0> x <b>bold</b> <link=\"shop\">go</link>";
        var parser = new RichTextParser();
        parser.Parse(text, rich: true, TextSpriteSet.Default);
        var runs = parser.Runs.ToArray();
        // Sprite runs carry an index of 0 or more and have no text to compare, so they are left
        // out. The spaces between tags form runs of their own because their style differs from
        // that of their neighbours.
        var texts = runs.Where(r => r.Sprite < 0).Select(r => Source(text, r)).ToArray();
        Assert.Equal(new[] { "Red", " ", "Big", "Abs", " ", " x ", "bold", " ", "go" }, texts);

        var red = runs[0];
        Assert.True(red.HasColor);
        Assert.Equal(Color.Red, red.Color);
        Assert.False(runs[1].HasColor);
        var big = runs.First(r => r.Sprite < 0 && Source(text, r) == "Big");
        // A percentage is kept as a factor of the text's own size, 150% as 1.5, while a bare
        // number is an absolute size. The flag tells them apart.
        Assert.Equal((1.5f, true), (big.Size, big.SizeIsRelative));
        var abs = runs.First(r => r.Sprite < 0 && Source(text, r) == "Abs");
        Assert.Equal((30f, false), (abs.Size, abs.SizeIsRelative));
        var sprite = Assert.Single(runs, r => r.Sprite >= 0);
        Assert.Equal(0, sprite.Sprite);
        Assert.True(runs.First(r => r.Sprite < 0 && Source(text, r) == "bold").Bold);
        var go = runs.Last();
        // The run holds an index into the parser's Links. The link entry again is a range of the
        // source, covering the id without its quotes.
        Assert.Equal(0, go.Link);
        var link = parser.Links[0];
        Assert.Equal("shop", text.Substring(link.Start, link.Length));
    }

    /// <summary>
    /// Six digits get full alpha, eight carry their own, and three are doubled, so F00 becomes
    /// FF0000. In the last row the closing tag drops only the inner colour, which brings back
    /// #123456 for the x.
    /// </summary>
    public static TheoryData<string, string> ColourTags => new()
    {
        { "<color=#00FF00>x", "#00FF00FF" },
        { "<color=#00FF0080>x", "#00FF0080" },
        { "<color=\"#0000FF\">x", "#0000FFFF" },
        { "<color=#F00>x", "#FF0000FF" },
        { "<color=yellow>x", Color.Yellow.ToHex() },
        { "<color=#123456><color=#ABCDEF></color>x", "#123456FF" },
    };

    [Theory]
    [MemberData(nameof(ColourTags))]
    public void ColourTagsTakeHexAndNamesAndNest(string text, string hex)
    {
        var parser = new RichTextParser();
        parser.Parse(text, rich: true, null);
        // The last run is the one holding the x, whatever the tags before it produced.
        var run = parser.Runs[parser.RunCount - 1];
        Assert.Equal("x", Source(text, run));
        Assert.Equal(hex, run.Color.ToHex());
    }

    /// <summary>
    /// A tag with an unknown name, an unusable value or no closing bracket must stay visible in
    /// full, and not vanish or take the text after it along.
    /// </summary>
    public static TheoryData<string, string> LiteralText => new()
    {
        { "1 < 2 > 0", "1 < 2 > 0" },
        { "<unknown>tag", "<unknown>tag" },
        { "<color=nope>x", "<color=nope>x" },
        { "<sprite=>x", "<sprite=>x" },
        { "a <b", "a <b" },
    };

    [Theory]
    [MemberData(nameof(LiteralText))]
    public void WhatIsNotATagIsShownAsWritten(string text, string shown)
    {
        var parser = new RichTextParser();
        parser.Parse(text, rich: true, TextSpriteSet.Default);
        // Joining the runs makes the check independent of how many pieces the literal text was
        // split into.
        Assert.Equal(shown, string.Concat(parser.Runs.ToArray().Where(r => !r.LineBreak).Select(r => Source(text, r))));
    }

    [Fact]
    public void TextsParsedOneAfterAnotherKeepTheirOwnStylesAndLeaveNoneOpenForTheNext()
    {
        // Unclosed tags in the first: the second, parsed next, must start unstyled.
        const string first = "<color=#FF0000><size=200%>Red";
        const string second = "<color=#00FF00>Green</color> plain";
        var a = new RichTextParser();
        var b = new RichTextParser();
        a.Parse(first, rich: true, null);
        b.Parse(second, rich: true, null);

        // The first parser's runs are read only after the second has parsed, so working storage
        // shared between parsers would show up here as overwritten styles.
        var red = a.Runs[a.RunCount - 1];
        Assert.Equal(("Red", Color.Red, 2f), (Source(first, red), red.Color, red.Size));
        Assert.Equal(new Color(0, 1, 0), b.Runs[0].Color);
        var plain = b.Runs[b.RunCount - 1];
        Assert.Equal(" plain", Source(second, plain));
        Assert.False(plain.HasColor);
        Assert.Equal((1f, true), (plain.Size, plain.SizeIsRelative)); // the text's own size
    }

    [Fact]
    public void PlainTextIgnoresTags()
    {
        var parser = new RichTextParser();
        parser.Parse("<b>x</b>", rich: false, null);
        Assert.Equal("<b>x</b>", Source("<b>x</b>", Assert.Single(parser.Runs.ToArray())));
    }

    [Fact]
    public void SpritesAreFoundByIndexOrName()
    {
        var parser = new RichTextParser();
        parser.Parse("<sprite index=2><sprite name=\"gem\" tint=1><sprite=9>", rich: true, TextSpriteSet.Default);
        var sprites = parser.Runs.ToArray().Where(r => r.Sprite >= 0).ToArray();
        // The name gem resolves to index 0, and a plain number is passed through as written.
        Assert.Equal(new[] { 2, 0, 9 }, sprites.Select(s => s.Sprite));
        Assert.True(sprites[1].SpriteTinted);
    }

    /// <summary>
    /// Builds a text of the given rectangle size in canvas units. At the default size of 100, em
    /// fractions read directly as units: 0.62 em is 62.
    /// </summary>
    private static Text Label(Component parent, string value, Vector2 size, float fontSize = 100)
    {
        var text = Node("Label", parent, size).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        return text;
    }

    [Fact]
    public void WordsWrapAtTheWidthAndThePreferredSizeIsTheUnwrappedLine()
    {
        var canvas = NewCanvas();
        // Headless widths: each "a" is 0.62 em and a space 0.35 em, so "aaaa" is 248 at size 100.
        var text = Label(canvas, "aaaa aaaa aaaa", new Vector2(560, 400));
        // Two words and a space take 248 + 35 + 248 = 531 and fit in 560, while a third would need
        // 814.
        Assert.Equal(2, text.LineCount);
        Assert.Equal(248 * 3 + 35 * 2, text.PreferredWidth, 2);
        // The preferred width ignores wrapping but the height does not: it counts the two wrapped
        // lines at 1.17 em each.
        Assert.Equal(2 * 117, text.PreferredHeight, 2);
        text.WordWrap = false;
        Assert.Equal(1, text.LineCount);
        text.WordWrap = true;
        text.RectTransform.SizeDelta = new Vector2(200, 400); // narrower than one word: it overflows on its own line
        Assert.Equal(3, text.LineCount);
        text.Value = "aaaa\naaaa";
        // There is room for everything on one line here, so the second line comes from the newline
        // alone.
        text.RectTransform.SizeDelta = new Vector2(2000, 400);
        Assert.Equal(2, text.LineCount);
    }

    public static TheoryData<string, string> ChangedValues => new()
    {
        // A label's buffers are sized to its first value: a longer one, with more runs, words
        // and lines, must lay out whole, and a shorter one must leave nothing of the old behind.
        { "1", "one two <color=#FF0000>three</color> four\nfive six seven eight nine ten <b>eleven</b> twelve" },
        { "", "<sprite=0> 12 <size=150%>big</size>\n\n<link=\"a\">go</link> on and on and on and on and on" },
        { "one two <color=#FF0000>three</color> four\nfive six seven eight nine ten", "1" },
        { "a b", "a b c d e f g h i j k l m n o p q r s t u v w x y z a b c d e f g h" },
    };

    [Theory]
    [MemberData(nameof(ChangedValues))]
    public void A_text_given_a_new_value_draws_as_a_text_made_with_that_value(string first, string then)
    {
        var canvas = NewCanvas();
        var changed = Label(canvas, first, new Vector2(900, 1200), fontSize: 60);
        // Drawing the first value makes the label size its buffers to it. Without this the change
        // below would meet an untouched label and prove nothing about reuse.
        Draw();
        changed.Value = then;
        // Flattened to strings at once, so later draws cannot alter what is compared.
        var redrawn = Describe(TextCommands(Draw()));
        var size = changed.PreferredSize;
        int lines = changed.LineCount;
        // Hidden before the fresh label is drawn, as both share the canvas and the next draw would
        // otherwise contain the two texts.
        changed.SceneObject.SetActive(false);

        var fresh = Label(canvas, then, new Vector2(900, 1200), fontSize: 60);
        Assert.Equal(Describe(TextCommands(Draw())), redrawn);
        Assert.Equal(fresh.PreferredSize, size);
        Assert.Equal(fresh.LineCount, lines);
        // Guards the test data: a long value that stopped wrapping would no longer exercise growth
        // of the line buffers.
        Assert.True(lines > 1 || then.Length < 10, "the long values wrap");
    }

    /// <summary>
    /// The extremes matter for digit writing. long.MinValue has no positive counterpart in a long,
    /// so negating it before taking digits would overflow.
    /// </summary>
    public static TheoryData<long, string?, string?, string> Numbers => new()
    {
        { 0, null, null, "0" },
        { 7, null, null, "7" },
        { -45, null, null, "-45" },
        { 1_234_567, null, null, "1234567" }, // invariant: no group separators
        { long.MaxValue, null, null, "9223372036854775807" },
        { long.MinValue, null, null, "-9223372036854775808" },
        { 30, "+", " POINTS", "+30 POINTS" },
        { -2, "x", " FLIP", "x-2 FLIP" },
        { 12, null, " <sprite=0>", "12 <sprite=0>" }, // tags around the number still apply
        { 5, "<color=#FF0000>", "</color> left", "<color=#FF0000>5</color> left" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_number_shown_from_the_texts_own_buffer_draws_as_a_text_made_with_its_string(long number, string? before, string? after, string expected)
    {
        var canvas = NewCanvas();
        // Longer than the longest row, so characters left over from the old value would appear in
        // the drawn text.
        var shown = Label(canvas, "an older and much longer value", new Vector2(2400, 400), fontSize: 60);
        Draw();
        shown.SetNumber(number, before, after);
        var drawn = Draw();
        var described = Describe(TextCommands(drawn));
        // Sprites are drawn as triangles and TextCommands filters them out, so they are counted
        // separately to show that a tag in the suffix is still parsed.
        int quads = drawn.Commands.ToArray().Count(c => c.Kind == Draw2DKind.Triangles);
        var size = shown.PreferredSize;
        shown.SceneObject.SetActive(false);

        var fresh = Label(canvas, expected, new Vector2(2400, 400), fontSize: 60);
        var freshDrawn = Draw();
        Assert.Equal(Describe(TextCommands(freshDrawn)), described);
        Assert.Equal(freshDrawn.Commands.ToArray().Count(c => c.Kind == Draw2DKind.Triangles), quads);
        Assert.Equal(fresh.PreferredSize, size);
        // Reading Value after SetNumber gives prefix, digits and suffix as one string, with the
        // tags kept as written.
        Assert.Equal(expected, shown.Value);
    }

    [Fact]
    public void Numbers_shown_after_their_room_is_made_allocate_nothing_and_a_recorded_draw_keeps_its_digits()
    {
        var canvas = NewCanvas();
        var score = Label(canvas, "0", new Vector2(2400, 200), fontSize: 60);
        // Reserving makes room for the number's characters, and the layout has buffers of its own.
        // Both must have grown before counting starts, so the long negative number is set and
        // measured too: its 11 characters exceed the 10 of the largest value in the loop.
        score.ReserveNumber("+", " POINTS");
        score.SetNumber(-1_234_567_890, "+", " POINTS");
        _ = score.PreferredSize; // the layout's buffers grow to the longest first
        long[] shown = { 5, 99_999, -3, 0, 0, 1_000_000_000 };
        // Counts this thread only, and is read after the array is made. The difference below is
        // worked out before Assert runs, so neither adds to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (long n in shown)
        {
            score.SetNumber(n, "+", " POINTS");
            // Asking for the size forces a layout for each number. Without it the loop would cover
            // only the writing of digits.
            _ = score.PreferredSize;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var recorded = TextCommands(Draw());
        // The recorded commands still have to read 1000000000, the last number of the loop, so new
        // digits must not be written over characters a recorded frame refers to.
        score.SetNumber(42, "+", " POINTS"); // before the recorded frame is drawn
        Assert.Equal("+1000000000 POINTS", string.Concat(recorded.Select(c => c.TextSpan.ToString())));
        Assert.Equal("+42 POINTS", string.Concat(TextCommands(Draw()).Select(c => c.TextSpan.ToString())));
        // An ordinary value must take over again after numbers, with nothing of the prefix or
        // suffix remaining.
        score.Value = "plain again";
        Assert.Equal("plain again", string.Concat(TextCommands(Draw()).Select(c => c.TextSpan.ToString())));
    }

    /// <summary>
    /// The unprepared row is the control: it must allocate, which shows that the measurement can
    /// see buffers being made and that the zero in the other row means something.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_label_laid_out_before_it_is_first_shown_draws_its_first_frame_without_making_buffers(bool prepared, int buffersMade)
    {
        RenderSystem.Get().Renderer = RecordingRenderer.Instance; // frames are drawn, as in a window
        var canvas = NewCanvas();
        var shown = Label(canvas, "shown", new Vector2(900, 120), fontSize: 60);
        var later = Label(canvas, "+120 POINTS <sprite=0>", new Vector2(900, 120), fontSize: 60);
        later.SceneObject.SetActive(false);
        var list = new DrawList2D();
        // Warm-up with only the first label visible, so the list and that label's buffers already
        // exist and the later count belongs to the second label.
        for (int i = 0; i < 2; i++)
        {
            list.Clear();
            UISystem.Current.Refresh(list, RecordingRenderer.Instance);
        }
        if (prepared) later.PrepareLayout();
        later.SceneObject.SetActive(true);
        list.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        UISystem.Current.Refresh(list, RecordingRenderer.Instance);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        // Only whether anything was allocated matters, so the byte count is reduced to 0 or 1.
        Assert.Equal(buffersMade, Math.Sign(made));
        // The other label's text is filtered out. The space before the sprite stays in the text,
        // while the sprite itself is not a text command.
        Assert.Equal("+120 POINTS ", string.Concat(TextCommands(list).Where(c => !c.TextSpan.SequenceEqual("shown")).Select(c => c.TextSpan.ToString())));
    }

    /// <summary>
    /// Two labels match when text, rectangle, colour, size and spacing agree as formatted. Rotation
    /// and glyph size are not part of the comparison.
    /// </summary>
    private static List<string> Describe(List<Draw2DCommand> commands) =>
        commands.Select(c => $"{c.TextSpan} {c.Rect} {c.Color} {c.FontSize} {c.Spacing}").ToList();

    [Fact]
    public void CharacterAndLineSpacingAreHundredthsOfTheSize()
    {
        var canvas = NewCanvas();
        var text = Label(canvas, "aaaa\naaaa", new Vector2(2000, 1000));
        float width = text.PreferredWidth, height = text.PreferredHeight;
        // Spacing goes between letters and not after the last, so four letters gain 3 × 10 = 30.
        text.CharacterSpacing = 10; // 10 units between each of the four letters
        Assert.Equal(width + 30, text.PreferredWidth, 2);
        // Two lines have one gap between them, so the height grows by 50 once.
        text.LineSpacing = 50;
        Assert.Equal(height + 50, text.PreferredHeight, 2);
        text.CharacterSpacing = -22.8f;
        Assert.Equal(width - 3 * 22.8f, text.PreferredWidth, 2);
    }

    [Fact]
    public void InlineSpritesTakeRoomInTheLine()
    {
        var canvas = NewCanvas();
        var plain = Label(canvas, "12", new Vector2(2000, 200));
        // The sprite adds exactly one em, 100 units, to the width of the digits alone.
        var withGem = Label(canvas, "<sprite=0>12", new Vector2(2000, 200));
        Assert.Equal(plain.PreferredWidth + 100, withGem.PreferredWidth, 2); // the gem is square, one em high
        var sized = Label(canvas, "<size=200%>12</size>", new Vector2(2000, 400));
        Assert.Equal(plain.PreferredWidth * 2, sized.PreferredWidth, 2);
    }

    /// <summary>
    /// Keeps the text draws in drawing order, which the shadow and run tests rely on when they
    /// index the result.
    /// </summary>
    private static List<Draw2DCommand> TextCommands(DrawList2D list) => list.Commands.ToArray().Where(c => c.Kind == Draw2DKind.Text).ToList();

    [Fact]
    public void A_shadow_is_the_text_again_under_it_shifted_in_its_own_colour_fading_with_the_text_and_leaving_sprites_single()
    {
        var canvas = NewCanvas();
        var text = Label(canvas, "<color=#FF0000>ab</color><sprite=0>", new Vector2(800, 200));
        text.Color = Color.White.WithAlpha(0.5f);
        // No shadow colour has been set yet, so the text is drawn once.
        Assert.Single(TextCommands(Draw()));
        text.ShadowColor = new Color(0, 0, 0.2f, 0.6f);
        text.ShadowOffset = new Vector2(4, -8);
        var list = Draw();
        var runs = TextCommands(list);
        Assert.Equal(2, runs.Count);
        // The shadow comes first in the list, so the face is painted over it.
        var (shadow, face) = (runs[0], runs[1]);
        // The text's alpha of 0.5 multiplies the shadow's 0.6 to give 0.3, so both fade together.
        Assert.Equal(new Color(0, 0, 0.2f, 0.6f * 0.5f), shadow.Color); // its own colour, not the run's red
        Assert.Equal(1f, face.Color.R, 3);
        Assert.Equal(face.Rect.X + 4, shadow.Rect.X, 2);
        Assert.Equal(face.Rect.Y + 8, shadow.Rect.Y, 2); // below on screen, y down
        Assert.Single(list.Commands.ToArray(), c => c.Kind == Draw2DKind.Triangles); // the gem once
    }

    [Fact]
    public void AlignmentPlacesLinesInTheRectangle()
    {
        var canvas = NewCanvas();
        var text = Label(canvas, "aa", new Vector2(600, 400));
        text.Alignment = Alignment.UpperLeft;
        var left = Assert.Single(TextCommands(Draw()));
        // The rectangle spans x 240..840 and y 760..1160 from the top; glyphs start at the top of the line box.
        Assert.Equal(240, left.Rect.X, 2);
        // A text command's rectangle starts at the top of the glyphs, not of the line box. The gap
        // between them is the ascent less the glyph baseline, in ems, times the font size.
        Assert.Equal(760 + (TextLayout.AscentRatio - TextLayout.GlyphBaseline) * 100, left.Rect.Y, 2);
        Assert.Equal("aa", left.TextSpan.ToString());
        text.Alignment = Alignment.LowerRight;
        var right = Assert.Single(TextCommands(Draw()));
        // Two letters are 2 × 62 = 124 wide, so a right-aligned line starts at 840 - 124. Its box
        // is 117 high and ends at the bottom edge, 1160.
        Assert.Equal(840 - 124, right.Rect.X, 2);
        Assert.Equal(1160 - 117 + (TextLayout.AscentRatio - TextLayout.GlyphBaseline) * 100, right.Rect.Y, 2);
    }

    [Fact]
    public void RunsOfOneStyleAreDrawnTogetherAndColoursApply()
    {
        var canvas = NewCanvas();
        var text = Label(canvas, "one two <color=#FF0000>three</color> four", new Vector2(3000, 200));
        text.Color = new Color(1, 1, 1, 0.5f);
        var commands = TextCommands(Draw());
        // Words of the same style share a command, spaces included, and a new command starts where
        // the style changes.
        Assert.Equal(new[] { "one two ", "three", " four" }, commands.Select(c => c.TextSpan.ToString()));
        // The tag replaces the label's colour but not its alpha, so the red is drawn at 0.5.
        Assert.Equal(new Color(1, 0, 0, 0.5f), commands[1].Color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), commands[2].Color);
    }

    [Fact]
    public void TextOnATurnedElementIsDrawnTurnedAboutItsRunStart()
    {
        var canvas = NewCanvas();
        var text = Label(canvas, "aa", new Vector2(400, 200));
        text.Alignment = Alignment.UpperLeft;
        text.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2); // a quarter turn anticlockwise
        var command = Assert.Single(TextCommands(Draw()));
        Assert.Equal(-90, command.Rotation, 3); // the screen measures clockwise
        // The run starts at the element's turned top-left corner: (-200, 100) turned is (-100, -200) from the centre.
        Assert.Equal(540 - 100 + (TextLayout.AscentRatio - TextLayout.GlyphBaseline) * 100, command.Rect.X, 2);
        Assert.Equal(960 + 200, command.Rect.Y, 2);
    }

    [Fact]
    public void ScaledTextKeepsTheGlyphsOfItsRestingSize()
    {
        var canvas = NewCanvas();
        var text = Label(canvas, "aa", new Vector2(400, 200));
        Assert.Equal(0, Assert.Single(TextCommands(Draw())).GlyphSize);
        text.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1); // half way through a pop
        var popping = Assert.Single(TextCommands(Draw()));
        Assert.Equal(50, popping.FontSize, 3);
        // The text is drawn at 50 with glyphs made for 100, so an animated scale does not ask for
        // new glyphs at each step. At rest GlyphSize is 0.
        Assert.Equal(100, popping.GlyphSize, 3);
    }

    [Fact]
    public void EllipsisCutsTheLastLineThatFits()
    {
        var canvas = NewCanvas();
        // A height of 130 holds one line of 117 but not two, which would need 234.
        var text = Label(canvas, "aaaa aaaa aaaa", new Vector2(560, 130));
        text.Overflow = TextOverflow.Ellipsis;
        var commands = TextCommands(Draw());
        Assert.Equal(2, commands.Count);
        // "aaaa aaaa" (531) and the dots (62) would not fit in 560: the second word loses a letter.
        Assert.Equal("aaaa aaa", commands[0].TextSpan.ToString());
        Assert.Equal(TextLayout.Ellipsis, commands[1].TextSpan.ToString());
        // The dots fit inside the rectangle (left edge 260).
        Assert.True(commands[1].Rect.X + 62 <= 260 + 560 + 0.01f);

        text.Overflow = TextOverflow.Truncate;
        // Truncating drops whole lines and adds no dots, so the first line keeps the space it was
        // wrapped at.
        Assert.Equal(new[] { "aaaa aaaa " }, TextCommands(Draw()).Select(c => c.TextSpan.ToString()));
        // Both wrapped lines are drawn although the second passes the bottom of the rectangle.
        text.Overflow = TextOverflow.Overflow;
        Assert.Equal(2, TextCommands(Draw()).Count);
    }

    [Fact]
    public void ALinkIsFoundUnderThePointer()
    {
        var canvas = NewCanvas();
        var text = Label(canvas, "read the <link=\"terms\">terms</link> here", new Vector2(1000, 200));
        text.Alignment = Alignment.MiddleLeft;
        Layout();
        // The link starts after "read the ", measured from the left edge at x = -500.
        float termsStart = -500 + NullRenderer.EstimateText("read the ", 100, 0).X;
        // The canvas scale is 1 here, so adding the window centre of 540 turns the canvas x into a
        // pixel. Another 60 puts the point inside the word.
        Assert.True(text.FindLinkAt(new Vector2(540 + termsStart + 60, 960), out var id));
        Assert.Equal("terms", id);
        // The rectangle's left edge is at pixel 40, so x = 90 falls on the first word: over the
        // text, but not over the link.
        Assert.False(text.FindLinkAt(new Vector2(540 - 450, 960), out _));
    }
}
