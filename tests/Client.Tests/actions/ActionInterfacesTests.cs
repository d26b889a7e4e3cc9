/*
 * Checks the contract of the action interfaces and how a container shares their implementations.
 * For the first part, one nested class implements nine interface shapes and hands out tasks that
 * the test completes by hand, which makes overlapping calls observable. A shape name from the data
 * picks the interface through which the operation is started. The second part binds two small
 * actions with different lifetimes and compares the instances that two holders receive.
 */
using Kavel.Actions;
using Tidecall.Engine.Injection;

namespace Tidecall.Client.Tests.Actions;

public sealed class ActionInterfacesTests
{
    /// <summary>
    /// One operation per interface of the family: each call records its arguments and waits for the test
    /// to finish it, so that calls in flight can be told apart.
    /// </summary>
    private sealed class Operation :
        IAction, IAction<int>, IAction<int, string>, IAction<int, string, bool>, IAction<int, string, bool, Guid>,
        IDataAction<string>, IDataAction<string, int>, IDataAction<string, int, string>, IDataAction<string, int, string, bool>
    {
        /// <summary>
        /// Kept in starting order: index 0 belongs to the first call and index 1 to the second,
        /// which is how the test picks the one to finish.
        /// </summary>
        public List<(string Arguments, TaskCompletionSource<string> Completion)> Calls { get; } = new();

        /// <summary>
        /// The implementations are explicit because some shapes differ only in their return type,
        /// such as IAction and IDataAction&lt;string&gt;, both without parameters. A caller has to
        /// go through the interface to reach one.
        /// </summary>
        Task IAction.ExecuteAsync() => Run();

        Task IAction<int>.ExecuteAsync(int arg1) => Run(arg1);

        Task IAction<int, string>.ExecuteAsync(int arg1, string arg2) => Run(arg1, arg2);

        Task IAction<int, string, bool>.ExecuteAsync(int arg1, string arg2, bool arg3) => Run(arg1, arg2, arg3);

        Task IAction<int, string, bool, Guid>.ExecuteAsync(int arg1, string arg2, bool arg3, Guid arg4) => Run(arg1, arg2, arg3, arg4);

        Task<string> IDataAction<string>.ExecuteAsync() => Run();

        Task<string> IDataAction<string, int>.ExecuteAsync(int arg1) => Run(arg1);

        Task<string> IDataAction<string, int, string>.ExecuteAsync(int arg1, string arg2) => Run(arg1, arg2);

        Task<string> IDataAction<string, int, string, bool>.ExecuteAsync(int arg1, string arg2, bool arg3) => Run(arg1, arg2, arg3);

        /// <summary>
        /// Records the arguments as one comma-separated text and returns a task that stays open
        /// until the test completes it. The values 3, "fjord" and true become "3,fjord,True"; no
        /// arguments give an empty text.
        /// </summary>
        private Task<string> Run(params object[] arguments)
        {
            var completion = new TaskCompletionSource<string>();
            Calls.Add((string.Join(",", arguments), completion));
            return completion.Task;
        }
    }

    /// <summary>
    /// Fixed so that the expected text for the four-argument shape can be written into the data.
    /// </summary>
    private static readonly Guid Duel = Guid.Parse("00000000-0000-0000-0000-000000000007");

    /// <summary>
    /// Pairs each shape with the argument text that Run must record for it. A new shape needs a row
    /// here and an arm in Start.
    /// </summary>
    public static TheoryData<string, string> Calls => new()
    {
        { "IAction", "" },
        { "IAction<T1>", "3" },
        { "IAction<T1,T2>", "3,fjord" },
        { "IAction<T1,T2,T3>", "3,fjord,True" },
        { "IAction<T1,T2,T3,T4>", "3,fjord,True," + Duel },
        { "IDataAction<R>", "" },
        { "IDataAction<R,T1>", "3" },
        { "IDataAction<R,T1,T2>", "3,fjord" },
        { "IDataAction<R,T1,T2,T3>", "3,fjord,True" },
    };

    /// <summary>
    /// The arguments here must stay in step with the expected texts in Calls. The last arm takes
    /// any name not listed above it, so a row without its own arm would start the three-argument
    /// data action.
    /// </summary>
    private static Task Start(Operation operation, string shape) => shape switch
    {
        "IAction" => ((IAction)operation).ExecuteAsync(),
        "IAction<T1>" => ((IAction<int>)operation).ExecuteAsync(3),
        "IAction<T1,T2>" => ((IAction<int, string>)operation).ExecuteAsync(3, "fjord"),
        "IAction<T1,T2,T3>" => ((IAction<int, string, bool>)operation).ExecuteAsync(3, "fjord", true),
        "IAction<T1,T2,T3,T4>" => ((IAction<int, string, bool, Guid>)operation).ExecuteAsync(3, "fjord", true, Duel),
        "IDataAction<R>" => ((IDataAction<string>)operation).ExecuteAsync(),
        "IDataAction<R,T1>" => ((IDataAction<string, int>)operation).ExecuteAsync(3),
        "IDataAction<R,T1,T2>" => ((IDataAction<string, int, string>)operation).ExecuteAsync(3, "fjord"),
        _ => ((IDataAction<string, int, string, bool>)operation).ExecuteAsync(3, "fjord", true),
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public async Task Two_calls_in_flight_run_the_operation_twice_with_their_arguments_and_end_on_their_own(string shape, string arguments)
    {
        var operation = new Operation();

        var first = Start(operation, shape);
        var second = Start(operation, shape);
        // The later call is finished first. If both calls shared one task, the first would now be
        // complete too, and the checks below would fail.
        operation.Calls[1].Completion.SetResult("second");

        Assert.Equal([arguments, arguments], operation.Calls.Select(call => call.Arguments));
        Assert.True(second.IsCompletedSuccessfully);
        Assert.False(first.IsCompleted);

        // Failing the first call after the second has succeeded shows that neither outcome reaches
        // the other.
        operation.Calls[0].Completion.SetException(new global::SharedContracts.Exceptions.InsufficientFundsException());
        await Assert.ThrowsAsync<global::SharedContracts.Exceptions.InsufficientFundsException>(() => first);
        // Run creates a Task<string> for every shape, so the result is also checked for those
        // whose interface promises only a Task.
        if (second is Task<string> withResult)
        {
            Assert.Equal("second", await withResult);
        }
    }

    private sealed class ReloadEverything : IAction<bool>
    {
        public Task ExecuteAsync(bool arg1) => Task.CompletedTask;
    }

    private sealed class ToggleSound : IAction
    {
        public Task ExecuteAsync() => Task.CompletedTask;
    }

    /// <summary>
    /// Takes both actions by their concrete types, so they have to be bound to themselves and not
    /// only to their interfaces.
    /// </summary>
    private sealed class Holder(ToggleSound toggle, ReloadEverything reload)
    {
        public ToggleSound Toggle { get; } = toggle;

        public ReloadEverything Reload { get; } = reload;
    }

    [Fact]
    public void A_transient_action_is_new_for_each_holder_and_a_shared_loader_is_the_same_for_all()
    {
        var binder = new Binder();
        binder.BindInterfacesAndSelfTo<ToggleSound>().AsTransient();
        binder.BindInterfacesAndSelfTo<ReloadEverything>().AsSingle();
        // Transient, so that the two resolves build two holders; a shared holder would make the
        // toggles the same object whatever their own lifetime.
        binder.Bind<Holder>().AsTransient();
        using var container = binder.Build();

        var first = container.Resolve<Holder>();
        var second = container.Resolve<Holder>();

        Assert.NotSame(first.Toggle, second.Toggle);
        Assert.Same(first.Reload, second.Reload);
        // The interface and the concrete type must lead to one shared instance, otherwise holders
        // and interface users would each have their own loader.
        Assert.Same(first.Reload, container.Resolve<IAction<bool>>());
    }
}
