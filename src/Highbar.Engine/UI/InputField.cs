using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;

namespace Highbar.Engine.UI;

/// <summary>Which characters a text field takes.</summary>
public enum InputContentType
{
    Standard,
    /// <summary>Digits, with a minus sign only at the start.</summary>
    IntegerNumber,
    /// <summary>Digits and one decimal point, with a minus sign only at the start.</summary>
    DecimalNumber,
    /// <summary>Letters and digits.</summary>
    Alphanumeric,
}

/// <summary>
/// A one-line text field. A press focuses it (and places the caret); typed characters that
/// its content type accepts are inserted at the caret; backspace, delete, the arrows, home
/// and end edit and move (held keys repeat); enter submits and escape restores the text it
/// had when focused. Leaving the field (enter, escape, a press elsewhere) ends the edit.
/// While a field has focus the space bar types a space instead of acting as the finger.
/// </summary>
public sealed class InputField : Selectable
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.04f;

    private string text = "";
    private string textWhenFocused = "";
    private int caret;
    private bool focused;
    private float focusTime;
    private Key repeatKey;
    private float repeatAt;
    private bool spaceWasFinger;
    private Image? caretImage;

    /// <summary>Shows the text; the field writes into it.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown instead while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; }

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Caret blinks per second; 0 keeps it lit.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public float CaretWidth { get; set; } = 4;

    public Color CaretColor { get; set; } = new(0.16f, 0.17f, 0.25f);

    /// <summary>Every change of the text while editing (and when set from code).</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>The edit ended, by enter, escape or leaving the field.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Enter was pressed.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    public bool IsFocused => focused;

    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    /// <summary>The text; a value set from code is filtered by the content type like typing.</summary>
    public string Value
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Parses an integer field; false when it holds no number.</summary>
    public bool TryGetInt(out int number) =>
        int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out number);

    public bool TryGetFloat(out float number) =>
        float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out number);

    /// <summary>Whether a character may go in at a position of the current text.</summary>
    public bool Accepts(char c, int position) => Accepts(text, c, position);

    private bool Accepts(string current, char c, int position)
    {
        if (char.IsControl(c)) return false;
        if (CharacterLimit > 0 && current.Length >= CharacterLimit) return false;
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                if (char.IsAsciiDigit(c)) return !(position == 0 && current.Length > 0 && current[0] == '-');
                return c == '-' && position == 0 && !current.Contains('-');
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return !(position == 0 && current.Length > 0 && current[0] == '-');
                if (c == '-') return position == 0 && !current.Contains('-');
                return c == '.' && !current.Contains('.') && !(position == 0 && current.Length > 0 && current[0] == '-');
            case InputContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            default:
                return true;
        }
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        string filtered = value;
        if (ContentType != InputContentType.Standard || CharacterLimit > 0)
        {
            filtered = "";
            for (int i = 0; i < value.Length; i++)
                if (Accepts(filtered, value[i], filtered.Length)) filtered += value[i];
        }
        if (filtered == text) return;
        text = filtered;
        caret = Math.Min(caret, text.Length);
        Show();
        if (notify) OnValueChanged.Invoke(text);
    }

    public override void OnPointerDown(PointerEventData pointer)
    {
        base.OnPointerDown(pointer);
        if (!IsInteractable()) return;
        EventSystem.Focus(this);
        if (TextComponent is not null && TextComponent.RectTransform.WorldToLocal(pointer.Position, out var local))
            caret = Math.Clamp(TextComponent.IndexAt(local), 0, text.Length);
        focusTime = Time.RealTime;
    }

    /// <summary>Focuses the field from code, caret at the end.</summary>
    public void Activate()
    {
        if (!IsInteractable()) return;
        EventSystem.Focus(this);
    }

    public void Deactivate()
    {
        if (focused) EventSystem.Focus(null);
    }

    internal void OnFocusGained()
    {
        focused = true;
        textWhenFocused = text;
        caret = text.Length;
        focusTime = Time.RealTime;
        repeatKey = Key.None;
        var input = InputSystem.Current;
        spaceWasFinger = input.SpaceBarIsFinger;
        input.SpaceBarIsFinger = false;
        Show();
    }

    internal void OnFocusLost()
    {
        if (!focused) return;
        focused = false;
        InputSystem.Current.SpaceBarIsFinger = spaceWasFinger;
        Show();
        OnEndEdit.Invoke(text);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Deactivate();
    }

    /// <summary>Called by the event system each frame while the field has focus.</summary>
    internal void ProcessKeyboard()
    {
        if (!IsInteractable())
        {
            Deactivate();
            return;
        }
        var typed = PlayerInput.TypedText;
        if (typed.Length > 0)
        {
            string before = text;
            for (int i = 0; i < typed.Length; i++)
            {
                char c = typed[i];
                if (!Accepts(text, c, caret)) continue;
                text = text.Insert(caret, c.ToString());
                caret++;
            }
            Changed(before);
        }
        if (Pressed(Key.Backspace) && caret > 0)
        {
            string before = text;
            text = text.Remove(caret - 1, 1);
            caret--;
            Changed(before);
        }
        if (Pressed(Key.Delete) && caret < text.Length)
        {
            string before = text;
            text = text.Remove(caret, 1);
            Changed(before);
        }
        if (Pressed(Key.Left) && caret > 0) Moved(caret - 1);
        if (Pressed(Key.Right) && caret < text.Length) Moved(caret + 1);
        if (PlayerInput.GetKeyDown(Key.Home)) Moved(0);
        if (PlayerInput.GetKeyDown(Key.End)) Moved(text.Length);
        if (PlayerInput.GetKeyDown(Key.Enter))
        {
            OnSubmit.Invoke(text);
            Deactivate();
        }
        else if (PlayerInput.GetKeyDown(Key.Escape))
        {
            string before = text;
            text = textWhenFocused;
            caret = Math.Min(caret, text.Length);
            Changed(before);
            Deactivate();
        }
    }

    private void Changed(string before)
    {
        focusTime = Time.RealTime; // the caret stays lit while typing
        if (text == before) return;
        Show();
        OnValueChanged.Invoke(text);
    }

    private void Moved(int to)
    {
        caret = to;
        focusTime = Time.RealTime;
    }

    /// <summary>A key that went down this frame, or is held long enough to repeat.</summary>
    private bool Pressed(Key key)
    {
        float now = Time.RealTime;
        if (PlayerInput.GetKeyDown(key))
        {
            repeatKey = key;
            repeatAt = now + RepeatDelay;
            return true;
        }
        if (repeatKey == key && PlayerInput.GetKey(key) && now >= repeatAt)
        {
            repeatAt = now + RepeatInterval;
            return true;
        }
        return false;
    }

    /// <summary>Puts the text into the label, shows or hides the placeholder.</summary>
    private void Show()
    {
        if (TextComponent is not null)
        {
            TextComponent.RichText = false;
            TextComponent.Value = text;
        }
        if (Placeholder is not null) Placeholder.Enabled = text.Length == 0;
    }

    protected override void OnStart() => Show();

    protected override void OnLateUpdate()
    {
        if (TextComponent is null) return;
        bool lit = focused && (CaretBlinkRate <= 0 || (Time.RealTime - focusTime) * CaretBlinkRate * 2 % 2 < 1);
        if (!lit)
        {
            if (caretImage is not null) caretImage.Enabled = false;
            return;
        }
        var image = CaretImage();
        image.Enabled = true;
        image.Color = CaretColor;
        var point = TextComponent.CaretPoint(caret, out float height);
        var rt = image.RectTransform;
        rt.SizeDelta = new Vector2(CaretWidth, height * 0.86f);
        rt.Transform.LocalPosition = new Vector3(point.X, point.Y + height * 0.5f, 0);
    }

    private Image CaretImage()
    {
        if (caretImage is not null && caretImage) return caretImage;
        var o = new SceneObject("Caret", TextComponent!.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(CaretWidth, 40), Vector2.Zero);
        o.AddComponent<LayoutElement>().IgnoreLayout = true;
        caretImage = o.AddComponent<Image>();
        caretImage.RaycastTarget = false;
        caretImage.Color = CaretColor;
        return caretImage;
    }
}
