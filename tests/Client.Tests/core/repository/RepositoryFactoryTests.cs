/*
 * Checks that the factory hands out the repository registered in the container and lets the
 * container's error through when there is none.
 */
using Kavel.Repository.Client;

namespace Tidecall.Client.Tests.Core.Repository;

public sealed class RepositoryFactoryTests
{
    [Fact]
    public void Repository_of_a_type_is_the_single_repository_the_container_holds_for_it()
    {
        var notes = new InMemoryRepository<Note>();
        var resolver = new DictionaryResolver().Add<IRepository<Note>>(notes);
        var factory = new RepositoryFactory(resolver);

        Assert.Same(notes, factory.RepositoryOf<Note>());
        Assert.Same(notes, factory.RepositoryOf<Note>());
        // Two entries for two calls show that the factory asks the container each time and keeps
        // no cache of its own.
        Assert.Equal(new[] { typeof(IRepository<Note>), typeof(IRepository<Note>) }, resolver.Resolved);
    }

    [Fact]
    public void A_type_without_a_repository_fails_with_the_container_error()
    {
        var factory = new RepositoryFactory(new DictionaryResolver());

        var error = Assert.Throws<InvalidOperationException>(() => factory.RepositoryOf<Profile>());

        // The message holds the type in its runtime notation, with the arity after a backtick.
        Assert.Contains("IRepository`1[Tidecall.Client.Tests.Core.Repository.Profile]", error.Message);
    }
}
