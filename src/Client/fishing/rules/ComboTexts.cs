namespace FishingLogic;

/// <summary>Translation keys of the combo praise, shown by the heads-up panel.</summary>
internal static class ComboTexts
{
    public const string Nice = "Nice";
    public const string Great = "Great";
    public const string Awesome = "Awesome";
    public const string Fantastic = "Fantastic";
    public const string Incredible = "Incredible";
}
