using System.Globalization;
using Tidecall.Engine.UI;

namespace Kavel.Localization.Runtime;

/// <summary>Reaches the <see cref="LocalizedText"/> beside a rich-text label.</summary>
public static class TextLabelExtensions
{
    /// <summary>Sets the label's localization key and shows its translation.</summary>
    public static void SetLocalizationKey(this TextLabel? label, string key)
    {
        if (TryGetLocalizedText(label, out var localized))
        {
            localized.LocalizationKey = key;
            localized.UpdateText();
        }
    }

    /// <summary>Shows the translation passed through a substitution function.</summary>
    public static void ReplacePlaceholderValues(this TextLabel? label, Func<string, string> modifyTextFunc)
    {
        if (TryGetLocalizedText(label, out var localized))
        {
            localized.ReplacePlaceholderValues(modifyTextFunc);
        }
    }

    /// <summary>
    /// Replaces every occurrence of one token in the translation. Each call replaces the stored
    /// substitution, so several tokens go through <see cref="ReplacePlaceholderValues"/> together.
    /// </summary>
    public static void ReplacePlaceholderValue(this TextLabel? label, string placeholder, string value)
    {
        if (TryGetLocalizedText(label, out var localized))
        {
            localized.ReplacePlaceholderValue(placeholder, value);
        }
    }

    /// <summary>The same with an integer written in plain decimal digits.</summary>
    public static void ReplacePlaceholderValue(this TextLabel? label, string placeholder, int value) =>
        label.ReplacePlaceholderValue(placeholder, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Shows a text composed by code from translations and composes it again after every language change, for a
    /// label without a localization key of its own.
    /// </summary>
    public static void SetComposedText(this TextLabel? label, Func<string> compose)
    {
        if (label == null || label.IsDestroyed)
        {
            LocalizationManager.ErrorLog?.Error("The text label to localize is null or destroyed.");
            return;
        }
        (label.GetComponent<ComposedTranslation>() ?? label.AddComponent<ComposedTranslation>()).Show(compose);
    }

    private static bool TryGetLocalizedText(TextLabel? label, out LocalizedText localized)
    {
        localized = null!;
        if (label == null || label.IsDestroyed)
        {
            LocalizationManager.ErrorLog?.Error("The text label to localize is null or destroyed.");
            return false;
        }
        var found = label.GetComponent<LocalizedText>();
        if (found == null)
        {
            label.GameObject.Runtime?.Log.Error("LocalizedText component not found on " + label.GameObject.Name
                + ". Make sure you have enabled Localization on the component");
            return false;
        }
        localized = found;
        return true;
    }
}
