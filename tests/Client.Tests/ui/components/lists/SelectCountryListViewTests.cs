/*
 * Checks the country list against the flags that come with the build: text, sprite, highlight and
 * spacing of each row in sight. Flags loads the records through the repository and its
 * initializer, and the test feeds them to the list through a bound list. Rows are matched to
 * records by their item index, so the list must be given the flags in the same order the test
 * holds them.
 */
using Actions.Initialize;
using Kavel.Repository.Client;
using Player;
using Tidecall.Client.Tests.Core.Repository;
using Tidecall.Client.Ui.Components.Lists;
using Tidecall.Engine.Content;
using TidecallClient.Services.Implementations;
using UI.MVVM;

namespace Tidecall.Client.Tests.Ui.Components.Lists;

public sealed class SelectCountryListViewTests : IDisposable
{
    private readonly ListFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>The build's flags, seeded as the game seeds them, ordered by name.</summary>
    internal static List<FlagInfo> Flags(ContentStore content)
    {
        // The factory is given the resolver while it is still empty; the repository is added once
        // it exists.
        var resolver = new DictionaryResolver();
        var factory = new RepositoryFactory(resolver);
        var repository = new InMemoryRepository<FlagInfo>(new InitializeFlagInfoRepository(factory, content));
        resolver.Add<IRepository<FlagInfo>>(repository);
        return new FlagInfoService(repository).AllFlagInfosOrderdByName.ToList();
    }

    [Fact]
    public void Each_row_shows_its_flag_and_name_one_under_the_other_and_only_the_selected_one_is_highlighted()
    {
        var list = _fixture.Add(new SelectCountryListLayout());
        var flags = Flags(_fixture.Host.Runtime.Content);
        var bound = new BindableList<FlagInfo>();
        bound.BindTo(list.UpdateContent);
        bound.UpdateList(flags);
        _fixture.Host.Step();

        // Single throws unless exactly one flag has this code, so a missing or doubled record
        // fails here.
        list.SelectItem(flags.Single(flag => flag.CountryCode == "BR"));

        // Guards the loop below, which would pass without checking anything if no rows were in
        // sight.
        Assert.True(list.VisibleHolderCount >= 10, $"{list.VisibleHolderCount} rows in sight");
        float? previousBottom = null;
        for (int k = 0; k < list.VisibleHolderCount; k++)
        {
            var row = (PlayerCardCountryViewHolder)list.GetVisibleHolder(k);
            var flag = flags[row.ItemIndex];
            Assert.Equal(flag.FlagName, row._countryNameText!.Text);
            Assert.Equal("Flag_" + flag.CountryCode, row._countryImage!.Sprite!.Key);
            Assert.Equal(flag.CountryCode == "BR", row._selectedBackground!.ActiveSelf);
            var rect = row.Root.WorldRect;
            Assert.Equal(PlayerCardCountryViewHolderLayout.RowHeight, rect.Height, 3);
            Assert.Equal(list.GetVisibleHolder(0).Root.WorldRect.X, rect.X, 3);
            if (previousBottom is { } bottom)
            {
                // Y points up, so a row's top is Y + height and must lie one spacing below the
                // bottom of the row before it. The first row has none above and skips this.
                Assert.Equal(bottom - Tidecall.Client.Ui.Theme.Theme.Spacing.XS, rect.Y + rect.Height, 3);
            }
            previousBottom = rect.Y;
        }
    }
}
