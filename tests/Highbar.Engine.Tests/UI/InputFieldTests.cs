/*
 * Drives an input field with scripted taps and keys and checks its value, caret, focus and events.
 * Field builds one at the centre of the window, and TypeInto focuses it there before sending text.
 * Scripted keys are followed by a Frame before the result is read, whereas values set from code
 * are checked at once.
 */
using System.Numerics;
using Highbar.Engine.Input;
using Highbar.Engine.UI;

namespace Highbar.Engine.Tests.UI;

public class InputFieldTests : UITest
{
    /// <summary>
    /// The frame run before returning lets the new field settle, so that a tap at Center can find
    /// it.
    /// </summary>
    private InputField Field(InputContentType type)
    {
        var canvas = NewCanvas();
        var field = UIFactory.CreateInputField("Field", canvas.Transform, new Vector2(600, 100), "Amount", type);
        Frame();
        return field;
    }

    private void TypeInto(InputField field, string keys)
    {
        // A field already being edited is not tapped again, so typing carries on in the same edit.
        // Focus is not asserted here, because one test expects the tap to be refused.
        if (!field.IsFocused) Tap(Center);
        Script.Type(keys);
        Frame();
    }

    /// <summary>
    /// Content type, keys typed, text kept. A minus counts only at the front, so "-4-5x" gives
    /// "-45" and "7-" gives "7"; a second decimal point is dropped, so "3.1.4" gives "3.14".
    /// </summary>
    public static TheoryData<InputContentType, string, string> Typing => new()
    {
        { InputContentType.IntegerNumber, "12a3", "123" },
        { InputContentType.IntegerNumber, "-4-5x", "-45" },
        { InputContentType.IntegerNumber, "7-", "7" },
        { InputContentType.DecimalNumber, "3.1.4", "3.14" },
        { InputContentType.DecimalNumber, "-0.5e", "-0.5" },
        { InputContentType.Alphanumeric, "ab 1!", "ab1" },
        { InputContentType.Standard, "Hi there!", "Hi there!" },
    };

    [Theory]
    [MemberData(nameof(Typing))]
    public void TypedCharactersAreFilteredByTheContentType(InputContentType type, string typed, string expected)
    {
        var field = Field(type);
        TypeInto(field, typed);
        Assert.True(field.IsFocused);
        Assert.Equal(expected, field.Value);
        Assert.Equal(expected, field.TextComponent!.Value);
    }

    [Fact]
    public void AValueSetFromCodeIsFilteredToo()
    {
        var field = Field(InputContentType.IntegerNumber);
        field.Value = "x9y8";
        Assert.Equal("98", field.Value);
        Assert.True(field.TryGetInt(out int n));
        Assert.Equal(98, n);
        field.CharacterLimit = 3;
        // The limit cuts the end off, keeping the first three characters.
        field.Value = "12345";
        Assert.Equal("123", field.Value);
    }

    [Fact]
    public void EditingKeysMoveTheCaretAndChangeTheText()
    {
        var field = Field(InputContentType.Standard);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        TypeInto(field, "abc");
        // The caret goes from 3 to 2, so Backspace removes the "b" before it and leaves the caret
        // at 1.
        Script.TapKey(Key.Left);
        Frame();
        Script.TapKey(Key.Backspace);
        Frame();
        Assert.Equal("ac", field.Value);
        Assert.Equal(1, field.CaretPosition);
        Script.TapKey(Key.Home);
        Frame();
        Script.Type("X");
        Frame();
        Assert.Equal("Xac", field.Value);
        Script.TapKey(Key.End);
        Frame();
        Script.TapKey(Key.Delete); // nothing after the caret
        Frame();
        // Three letters typed in one frame make one event. Caret moves and the Delete that removes
        // nothing make none.
        Assert.Equal(new[] { "abc", "ac", "Xac" }, changes);
    }

    [Fact]
    public void EnterEndsTheEditAndEscapeRestoresTheText()
    {
        var field = Field(InputContentType.IntegerNumber);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        TypeInto(field, "25");
        Script.TapKey(Key.Enter);
        Frame();
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "25" }, ended);

        TypeInto(field, "99");
        // The new edit continues after the existing text, so "99" is appended to "25".
        Assert.Equal("2599", field.Value);
        Script.TapKey(Key.Escape);
        Frame();
        Assert.Equal("25", field.Value);
        // Escape goes back to the text this edit began with, not to empty, and still raises the
        // end event, carrying the restored value.
        Assert.Equal(new[] { "25", "25" }, ended);
    }

    [Fact]
    public void APressElsewhereEndsTheEditAndTheSpaceBarTypesWhileFocused()
    {
        var field = Field(InputContentType.Standard);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        Assert.True(InputSystem.Current.SpaceBarIsFinger);
        TypeInto(field, "a b");
        // While the field has focus the space bar must stop acting as a finger, or the space in "a
        // b" would be a press instead of a character.
        Assert.False(InputSystem.Current.SpaceBarIsFinger);
        Assert.Equal("a b", field.Value);
        // The field covers x from 240 to 840 around the centre, so this point is well outside it.
        Tap(new Vector2(100, 100));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "a b" }, ended);
        Assert.True(InputSystem.Current.SpaceBarIsFinger);
    }

    [Fact]
    public void ThePlaceholderShowsOnlyWhileEmpty()
    {
        var field = Field(InputContentType.Standard);
        Assert.True(field.Placeholder!.Enabled);
        // Setting the value from code updates the placeholder immediately, with no frame in
        // between.
        field.Value = "x";
        Assert.False(field.Placeholder.Enabled);
    }

    [Fact]
    public void ANonInteractableFieldTakesNoFocus()
    {
        var field = Field(InputContentType.Standard);
        field.Interactable = false;
        // The tap inside this helper is refused, so the keys that follow have no focused field to
        // go to.
        TypeInto(field, "abc");
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Value);
    }
}
