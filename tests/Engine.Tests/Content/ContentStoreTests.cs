/*
 * Checks how a content store picks the factory for a key and what a load reports when there is
 * none. The store points at a folder these tests never fill, so content comes from the registered
 * factories.
 */
using Tidecall.Engine.Content;

namespace Tidecall.Engine.Tests.Content;

public sealed class ContentStoreTests
{
    private readonly ContentStore _store = new(Path.Combine(Path.GetTempPath(), "tidecall-no-content"));

    private sealed record Picture(string Key);

    private sealed record Model(string Key);

    [Fact]
    public void Keys_without_an_entry_are_made_by_the_longest_matching_prefix_of_the_asked_type()
    {
        _store.RegisterPrefix("", key => new Picture("any:" + key));
        _store.RegisterPrefix("P_", key => new Picture("fish:" + key));
        _store.RegisterPrefix("P_", key => new Model(key));
        _store.Register("P_special", () => new Picture("own entry"));

        // P_bass matches both prefixes and the longer one wins; Picture and Model factories share
        // P_ without clashing, as the asked type chooses.
        Assert.Equal(new Picture("fish:P_bass"), _store.Load<Picture>("P_bass").Result);
        Assert.Equal(new Picture("any:coin_M"), _store.Load<Picture>("coin_M").Result);
        Assert.Equal(new Model("P_bass"), _store.Load<Model>("P_bass").Result);
        Assert.Equal(new Picture("own entry"), _store.Load<Picture>("P_special").Result);
        // Loads are counted by key across types: once as Picture, once as Model.
        Assert.Equal(2, _store.ReferenceCount("P_bass"));
    }

    [Fact]
    public void A_prefix_factory_that_answers_none_leaves_the_key_not_found()
    {
        _store.RegisterPrefix("P_", key => key == "P_known" ? new Model(key) : null);

        Assert.Equal(ContentStatus.Succeeded, _store.Load<Model>("P_known").Status);
        // The load itself does not throw: a null from the factory comes back as a failure on the
        // handle.
        var missing = _store.Load<Model>("P_unknown");
        Assert.Equal(ContentStatus.Failed, missing.Status);
        Assert.IsType<ContentNotFoundException>(missing.Failure);
        Assert.IsType<ContentNotFoundException>(_store.Load<Model>("other").Failure);
        Assert.IsType<ContentNotFoundException>(_store.Load<Picture>("P_known").Failure);
    }
}
