namespace UI.MVVM.PlayerCardScreen;

/// <summary>The player card's pages by tab index; each page's <c>TabIndex</c> is the same number.</summary>
public static class PlayerCardTabs
{
    public const int LicensesTab = 0;
    public const int StatsTab = 1;
    public const int ProgressTab = 2;
    public const int AccountTab = 3;
    public const int SettingsTab = 4;
}
