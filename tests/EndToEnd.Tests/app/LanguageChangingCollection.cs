namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// Tests that switch the game's language run on their own: the localization manager of the latest game in the
/// process is the one every label reads through, so a switch would show another test's game in that language.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LanguageChangingCollection
{
    public const string Name = "LanguageChanging";
}
