using Tidecall.Engine;
using Tidecall.Engine.UI;

namespace Kavel.Localization.Runtime;

/// <summary>
/// Sits beside a label whose text code composes from translations (a title, a button text in capitals, a name
/// inside a sentence) and composes it again after every language change, so it never stays in the language it
/// was first shown in. A text written to the label by other code since the last composition is left alone.
/// </summary>
public sealed class ComposedTranslation : Behaviour
{
    private Func<string>? _compose;
    private string? _shown;
    private TextLabel? _label;
    private LocalizationManager? _manager;
    private bool _subscribed;

    /// <summary>The translator whose changes are followed; the engine's own unless a test hands in its own first.</summary>
    internal LocalizationManager Manager
    {
        get => _manager ??= GameObject.Runtime is { } runtime ? LocalizationManager.InstanceIn(runtime) : LocalizationManager.Instance;
        set => _manager = value;
    }

    /// <summary>Shows what <paramref name="compose"/> gives now and after every language change.</summary>
    public void Show(Func<string> compose)
    {
        ArgumentNullException.ThrowIfNull(compose);
        _compose = compose;
        if (!_subscribed)
        {
            Manager.OnLanguageChanged += OnLanguageChanged;
            _subscribed = true;
        }
        Apply();
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            Manager.OnLanguageChanged -= OnLanguageChanged;
            _subscribed = false;
        }
    }

    private void OnLanguageChanged()
    {
        if (_label != null && !_label.IsDestroyed && string.Equals(_label.Text, _shown, StringComparison.Ordinal))
        {
            Apply();
        }
    }

    private void Apply()
    {
        _label ??= GetComponent<TextLabel>();
        if (_label == null || _compose == null)
        {
            return;
        }
        try
        {
            _label.Text = _compose();
            _shown = _label.Text;
        }
        catch (Exception error)
        {
            GameObject.Runtime?.Log.Error($"Error composing a translated text: {error.Message} ({GameObject.Name})");
        }
    }
}
