namespace Tolvo.Engine.UI;

/// <summary>
/// A single-line text input. A press on it focuses it; typing edits <see cref="text"/> (calling
/// <see cref="onValueChanged"/> on every change); Enter, Escape or a press elsewhere ends the edit
/// (calling <see cref="onEndEdit"/>). Its text and placeholder are shown by two child labels.
/// </summary>
public sealed class InputField : Selectable
{
    [SerializeField]
    private string value = "";

    public Text? textComponent;

    public Text? placeholder;

    /// <summary>Longest text accepted, in whole characters (<see cref="TextElements"/>); 0 for no limit.</summary>
    public int characterLimit;

    public UIEvent<string> onValueChanged = new();

    public UIEvent<string> onEndEdit = new();

    public bool isFocused { get; internal set; }

    public int caretPosition { get; internal set; }

    /// <summary>Setting the text from code calls <see cref="onValueChanged"/> when it changes.</summary>
    public string text
    {
        get => value;
        set => SetText(value ?? "", notify: true);
    }

    /// <summary>Sets the text without calling the change listeners.</summary>
    public void SetTextWithoutNotify(string newText) => SetText(newText ?? "", notify: false);

    public void ActivateInputField() => Game.Current.UI.Focus(this);

    public void DeactivateInputField() => Game.Current.UI.Unfocus(this);

    internal void Insert(string typed)
    {
        var clean = new string(typed.Where(c => !char.IsControl(c)).ToArray());
        if (clean.Length == 0)
        {
            return;
        }

        var at = TextElements.Snap(value, caretPosition);
        if (characterLimit > 0)
        {
            // Whole characters only: what is typed at the limit is cut between characters, never inside one.
            var room = characterLimit - TextElements.Count(value);
            if (room <= 0)
            {
                return;
            }

            clean = TextElements.Truncate(clean, room);
            while (clean.Length > 0 && TextElements.Count(value.Insert(at, clean)) > characterLimit)
            {
                clean = clean[..TextElements.Previous(clean, clean.Length)];
            }
        }

        if (clean.Length == 0)
        {
            return;
        }

        SetText(value.Insert(at, clean), notify: true);
        caretPosition = at + clean.Length;
    }

    internal void Backspace()
    {
        var at = TextElements.Snap(value, caretPosition);
        if (at == 0)
        {
            return;
        }

        var start = TextElements.Previous(value, at);
        SetText(value.Remove(start, at - start), notify: true);
        caretPosition = start;
    }

    internal void DeleteForward()
    {
        var at = TextElements.Snap(value, caretPosition);
        var end = TextElements.Next(value, at);
        if (end > at)
        {
            SetText(value.Remove(at, end - at), notify: true);
            caretPosition = at;
        }
    }

    /// <summary>Moves the caret one whole character back or forward.</summary>
    internal void StepCaret(int direction)
    {
        var at = TextElements.Snap(value, caretPosition);
        caretPosition = direction < 0 ? TextElements.Previous(value, at) : TextElements.Next(value, at);
    }

    internal void MoveCaret(int to) => caretPosition = TextElements.Snap(value, Math.Clamp(to, 0, value.Length));

    internal void RefreshLabels(bool caretVisible)
    {
        if (textComponent is not null)
        {
            textComponent.text = value;
            textComponent.caretIndex = isFocused && caretVisible ? Math.Clamp(caretPosition, 0, value.Length) : -1;
        }

        if (placeholder is not null)
        {
            placeholder.gameObject.SetActive(value.Length == 0 && !isFocused);
        }
    }

    private void SetText(string newText, bool notify)
    {
        if (characterLimit > 0 && newText.Length > characterLimit)
        {
            newText = TextElements.Truncate(newText, characterLimit);
        }

        if (newText == value)
        {
            return;
        }

        value = newText;
        caretPosition = TextElements.Snap(value, Math.Min(caretPosition, value.Length));
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }
}
