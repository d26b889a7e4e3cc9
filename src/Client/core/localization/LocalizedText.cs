using Tidecall.Engine;
using Tidecall.Engine.UI;

namespace Kavel.Localization.Runtime;

/// <summary>
/// Sits beside a rich-text label and shows the translation of its key, translating again when the
/// language changes and keeping the last placeholder substitution across changes.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    private string _localizationKey = string.Empty;
    private TextLabel? _label;
    private string _originalText = string.Empty;
    private string? _currentText;
    private string? _previousLocalizationKey;
    private Func<string, string>? _modifyTextFunc;
    private string? _placeholder;
    private string? _placeholderValue;
    private bool _showsPlaceholderValue;
    private LocalizationManager? _manager;
    private bool _subscribed;

    /// <summary>Editor flag; not read at run time.</summary>
    public bool LocalizationEnabled { get; set; } = true;

    /// <summary>The key is given by code later: an empty key shows nothing instead of an error text.</summary>
    public bool InitializeAtRuntime { get; set; }

    public string LocalizationKey
    {
        get => _localizationKey;
        set => _localizationKey = value ?? string.Empty;
    }

    /// <summary>The translator; its engine's own unless a test hands in its own before the object goes live.</summary>
    internal LocalizationManager Manager
    {
        get => _manager ??= GameObject.Runtime is { } runtime ? LocalizationManager.InstanceIn(runtime) : LocalizationManager.Instance;
        set => _manager = value;
    }

    protected override void Awake()
    {
        _label = GetComponent<TextLabel>();
        UpdateText();
        Manager.OnLanguageChanged += OnLanguageChanged;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            Manager.OnLanguageChanged -= OnLanguageChanged;
            _subscribed = false;
        }
    }

    /// <summary>Sets the key and shows its plain translation; an earlier substitution stays stored.</summary>
    public void SetLocalizationKey(string key)
    {
        LocalizationKey = key;
        UpdateText();
    }

    /// <summary>
    /// Shows the translation passed through <paramref name="modifyTextFunc"/>. The function always gets the
    /// untouched translation, so calling again with new values replaces the tokens afresh.
    /// </summary>
    public void ReplacePlaceholderValues(Func<string, string> modifyTextFunc)
    {
        try
        {
            UpdateText();
            _modifyTextFunc = modifyTextFunc;
            _placeholder = null;
            _placeholderValue = null;
            ApplyModification();
        }
        catch (Exception error)
        {
            Log("Error replacing placeholder: " + error.Message);
        }
    }

    /// <summary>
    /// Shows the translation with every <paramref name="placeholder"/> replaced by <paramref name="value"/>, kept
    /// across language changes like any substitution. The same value again (a countdown's text that stays the same
    /// from one tick to the next) leaves the label as it is, without making its text again.
    /// </summary>
    public void ReplacePlaceholderValue(string placeholder, string value)
    {
        try
        {
            if (_showsPlaceholderValue && _placeholder == placeholder && _placeholderValue == value
                && _localizationKey == _previousLocalizationKey && _label != null && _label.Text == _currentText)
            {
                return;
            }
            UpdateText();
            _modifyTextFunc = null;
            _placeholder = placeholder;
            _placeholderValue = value;
            ApplyModification();
        }
        catch (Exception error)
        {
            Log("Error replacing placeholder: " + error.Message);
        }
    }

    /// <summary>Translates again in the new language and applies the stored substitution.</summary>
    public void OnLanguageChanged()
    {
        try
        {
            _previousLocalizationKey = null;
            UpdateText();
            if (_modifyTextFunc != null || _placeholder != null)
            {
                ApplyModification();
            }
        }
        catch (Exception error)
        {
            Log("Error changing language: " + error.Message);
        }
    }

    /// <summary>Shows the key's translation unless nothing changed since the last time.</summary>
    public void UpdateText()
    {
        if (InitializeAtRuntime && string.IsNullOrEmpty(_localizationKey))
        {
            return;
        }
        if (_localizationKey == _previousLocalizationKey && _label != null && _label.Text == _currentText)
        {
            return;
        }
        try
        {
            _label ??= GetComponent<TextLabel>()
                ?? throw new InvalidOperationException($"{GameObject.Name} has no text label.");
            _originalText = Manager.GetTranslationForLanguage(_localizationKey, Manager.CurrentLanguageCode);
            _label.Text = _originalText;
            _currentText = _label.Text;
            _showsPlaceholderValue = false;
            _previousLocalizationKey = _localizationKey;
        }
        catch (Exception error)
        {
            Log("Error setting localization: " + error.Message);
        }
    }

    private void ApplyModification()
    {
        if (_label == null)
        {
            return;
        }
        _label.Text = _modifyTextFunc != null
            ? _modifyTextFunc(_originalText)
            : _originalText.Replace(_placeholder!, _placeholderValue, StringComparison.Ordinal);
        _currentText = _label.Text;
        _showsPlaceholderValue = _modifyTextFunc == null;
    }

    private void Log(string message) => GameObject.Runtime?.Log.Error($"{message} ({GameObject.Name})");
}
