namespace Tidecall.EndToEnd.Tests.App;

/// <summary>
/// Tests that switch the game's language run on their own: each game has its own localization manager, but code
/// translating outside a frame reads through the manager of the game named last, which may be theirs.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LanguageChangingCollection
{
    public const string Name = "LanguageChanging";
}
