using Tidecall.Engine.Input;

namespace Tidecall.Engine.UI;

/// <summary>
/// A one-line text field. A click focuses it; while focused, typed characters are appended (up to
/// <see cref="CharacterLimit"/> when it is above 0), Backspace removes the last one, and Enter, Escape or a press
/// elsewhere ends the edit. The typed text is shown literally (never as markup) in <see cref="TextComponent"/>;
/// <see cref="Placeholder"/> shows while the field is empty.
/// </summary>
public class TextInput : Behaviour, IPointerClickHandler
{
    private string _text = string.Empty;

    public TextLabel? TextComponent { get; set; }

    public Graphic? Placeholder { get; set; }

    public int CharacterLimit { get; set; }

    /// <summary>Which typed characters the field takes; none takes every printable one. Text set by code is not filtered.</summary>
    public Func<char, bool>? CharacterValidation { get; set; }

    public bool Interactable { get; set; } = true;

    public bool IsFocused { get; private set; }

    /// <summary>Raised with the new text at every change, typed or set.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when an edit ends.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    public string Text
    {
        get => _text;
        set => SetText(value ?? string.Empty, notify: true);
    }

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string text) => SetText(text ?? string.Empty, notify: false);

    public void ActivateInput()
    {
        if (Interactable && CanvasGroup.AllowsInteraction(GameObject))
        {
            IsFocused = true;
        }
    }

    public void DeactivateInput()
    {
        if (!IsFocused)
        {
            return;
        }
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInput();

    protected internal override void Start() => Refresh();

    protected internal override void OnDisable() => DeactivateInput();

    protected internal override void Update()
    {
        if (!IsFocused)
        {
            return;
        }
        var input = Runtime.Input;
        if (input.PointerDownThisFrame && !IsUnderThis(EventSystem.Get(Runtime).LastPressedObject))
        {
            DeactivateInput();
            return;
        }
        string text = _text;
        foreach (char c in input.TextThisFrame)
        {
            if (!char.IsControl(c) && (CharacterValidation == null || CharacterValidation(c)) && (CharacterLimit <= 0 || text.Length < CharacterLimit))
            {
                text += c;
            }
        }
        if (input.GetKeyDown(Key.Backspace) && text.Length > 0)
        {
            text = text[..^1];
        }
        SetText(text, notify: true);
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape))
        {
            DeactivateInput();
        }
    }

    private bool IsUnderThis(GameObject? obj)
    {
        for (var current = obj?.Transform; current != null; current = current.Parent)
        {
            if (current == Transform)
            {
                return true;
            }
        }
        return false;
    }

    private void SetText(string text, bool notify)
    {
        if (CharacterLimit > 0 && text.Length > CharacterLimit)
        {
            text = text[..CharacterLimit];
        }
        if (text == _text)
        {
            return;
        }
        _text = text;
        Refresh();
        if (notify)
        {
            OnValueChanged.Invoke(text);
        }
    }

    private void Refresh()
    {
        TextComponent?.SetLiteralText(_text);
        if (Placeholder != null)
        {
            Placeholder.Enabled = _text.Length == 0;
        }
    }
}
