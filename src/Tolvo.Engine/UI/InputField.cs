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

    /// <summary>Longest text accepted; 0 for no limit.</summary>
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

        var room = characterLimit > 0 ? characterLimit - value.Length : int.MaxValue;
        if (room <= 0)
        {
            return;
        }

        if (clean.Length > room)
        {
            clean = clean[..room];
        }

        var at = Math.Clamp(caretPosition, 0, value.Length);
        SetText(value.Insert(at, clean), notify: true);
        caretPosition = at + clean.Length;
    }

    internal void Backspace()
    {
        var at = Math.Clamp(caretPosition, 0, value.Length);
        if (at == 0)
        {
            return;
        }

        SetText(value.Remove(at - 1, 1), notify: true);
        caretPosition = at - 1;
    }

    internal void DeleteForward()
    {
        var at = Math.Clamp(caretPosition, 0, value.Length);
        if (at < value.Length)
        {
            SetText(value.Remove(at, 1), notify: true);
        }
    }

    internal void MoveCaret(int to) => caretPosition = Math.Clamp(to, 0, value.Length);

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
            newText = newText[..characterLimit];
        }

        if (newText == value)
        {
            return;
        }

        value = newText;
        caretPosition = Math.Min(caretPosition, value.Length);
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }
}
