/*
 * Checks when the container calls Initialize on the single instances it holds. Each service writes
 * to one shared Journal as it is created or initialized, and the test compares the whole list, so
 * a missing, repeated or misplaced call fails it.
 */
using Tidecall.Engine.Injection;

namespace Tidecall.Engine.Tests.Injection;

public sealed class IInitializableTests
{
    public sealed class Journal
    {
        public List<string> Entries { get; } = [];
    }

    public sealed class EagerService
    {
        public EagerService(Journal journal) => journal.Entries.Add("created eager service");
    }

    public sealed class FirstSetUp : IInitializable
    {
        private readonly Journal _journal;

        public FirstSetUp(Journal journal)
        {
            _journal = journal;
            journal.Entries.Add("created first");
        }

        public void Initialize() => _journal.Entries.Add("initialized first");
    }

    public sealed class SecondSetUp(Journal journal) : IInitializable
    {
        public void Initialize() => journal.Entries.Add("initialized second");
    }

    public sealed class TransientSetUp(Journal journal) : IInitializable
    {
        public void Initialize() => journal.Entries.Add("initialized transient");
    }

    [Fact]
    public void Single_instances_are_initialized_once_in_binding_order_after_every_eager_instance_exists()
    {
        var journal = new Journal();
        var binder = new Binder();
        binder.Bind<Journal>().FromInstance(journal).AsSingle();
        binder.BindInterfacesAndSelfTo<FirstSetUp>().AsSingle().Eager();
        // Neither eager nor bound to IInitializable, yet Build must still create and initialize
        // it.
        binder.Bind<SecondSetUp>().AsSingle();
        // Must leave no entry: a transient has no one instance that Build could initialize.
        binder.Bind<TransientSetUp>().AsTransient();
        binder.Bind<EagerService>().AsSingle().Eager();

        using var container = binder.Build();
        // Resolving after Build must add nothing to the journal, since Initialize has already run.
        container.Resolve<IInitializable>();
        container.Resolve<FirstSetUp>();

        Assert.Equal(new[] { "created first", "created eager service", "initialized first", "initialized second" }, journal.Entries);
    }
}
