using System.Globalization;
using System.Numerics;
using OffroadStunts.Platform.Rendering;

namespace OffroadStunts.Platform.UI;

/// <summary>
/// A one-line text field. A press focuses it; typed text (any characters, emoji included) is appended,
/// Backspace removes the last character as the player sees it, Enter confirms (runs <see cref="OnSubmit"/>
/// and lets go of the focus). The text is drawn clipped to the box, its end in view while it overflows.
/// </summary>
public sealed class TextInput : Selectable
{
    private string _text = "";
    private string? _shownWithCaret;

    public string Text
    {
        get => _text;
        set
        {
            string v = Limit(value ?? "");
            if (v == _text)
            {
                return;
            }
            _text = v;
            _shownWithCaret = null;
            OnValueChanged.Invoke(v, GameObject.Name);
        }
    }

    public string Placeholder { get; set; } = "";

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public float FontSize { get; set; } = 24;

    public Color TextColor { get; set; } = new(0.1f, 0.1f, 0.1f);

    public Color PlaceholderColor { get; set; } = new(0.45f, 0.45f, 0.45f);

    public bool IsFocused { get; internal set; }

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Enter was pressed: the confirmed text.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    public void SetTextWithoutNotify(string value)
    {
        _text = Limit(value ?? "");
        _shownWithCaret = null;
    }

    /// <summary>Appends typed text; control characters (newlines, tabs) are dropped.</summary>
    public void Type(string typed)
    {
        var kept = new System.Text.StringBuilder(typed.Length);
        foreach (char c in typed)
        {
            if (!char.IsControl(c))
            {
                kept.Append(c);
            }
        }
        if (kept.Length > 0)
        {
            Text = _text + kept;
        }
    }

    /// <summary>Removes the last text element (a whole emoji, a letter with its accents).</summary>
    public void Backspace()
    {
        if (_text.Length == 0)
        {
            return;
        }
        var info = new StringInfo(_text);
        Text = info.SubstringByTextElements(0, info.LengthInTextElements - 1);
    }

    public void Submit()
    {
        IsFocused = false;
        OnSubmit.Invoke(_text, GameObject.Name);
    }

    private string Limit(string v)
    {
        if (CharacterLimit <= 0)
        {
            return v;
        }
        var info = new StringInfo(v);
        return info.LengthInTextElements <= CharacterLimit ? v : info.SubstringByTextElements(0, CharacterLimit);
    }

    internal override void Activate(Vector2 screenPoint)
    {
        // The router gives the focus; nothing else happens on a press.
    }

    internal override void Emit(UiDrawList list, float scale)
    {
        var box = ScreenRect.Inset(6 * scale);
        bool empty = _text.Length == 0;
        string shown;
        if (IsFocused)
        {
            _shownWithCaret ??= _text + "|";
            shown = _shownWithCaret;
        }
        else
        {
            shown = empty ? Placeholder : _text;
        }
        if (shown.Length == 0)
        {
            return;
        }
        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Rect = box,
            Clip = box,
            Color = empty && !IsFocused ? PlaceholderColor : TextColor,
            Text = shown,
            FontSize = FontSize * scale,
            Alignment = TextAlignment.MiddleLeft,
            KeepEnd = true,
        });
    }
}
