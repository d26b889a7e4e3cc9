/*
 * Checks the push and pop rules of BackstackProvider through short step strings. Run plays the
 * steps and gathers what each pop returned, Entries then reads the stack from the top down, and
 * both are compared with the case's expected text.
 */
using UI.MVVM;

namespace Tidecall.Client.Tests.Ui.Framework.Navigation;

public sealed class BackstackProviderTests
{
    /// <summary>Pushes "item:type" steps (S standard, T single-top, I single-instance) or "pop" onto an empty stack.</summary>
    private static (BackstackProvider<string> Stack, List<string> Popped) Run(string steps)
    {
        var stack = new BackstackProvider<string>();
        var popped = new List<string>();
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "pop")
            {
                // A pop returns the entry that is on top afterwards, not the one removed: with b
                // on a it gives a. With the root alone it returns the root and keeps it.
                popped.Add(stack.PopBack());
                continue;
            }
            // A step such as "b:I" splits into the item "b" and the type 'I'.
            var (item, type) = (step[..^2], step[^1]);
            stack.PushToBackstack(item, type switch
            {
                'S' => BackstackRequestType.Standard,
                'T' => BackstackRequestType.SingleTop,
                _ => BackstackRequestType.SingleInstance,
            });
        }
        return (stack, popped);
    }

    /// <summary>The entries from the top down, read by popping a copy down to its root.</summary>
    private static string Entries(BackstackProvider<string> stack)
    {
        // Reading takes the passed stack itself down to its root, so it comes last in a test. The
        // loop stops at one entry because another pop would return the root again.
        var entries = new List<string> { stack.Peek() };
        for (int i = stack.Count; i > 1; i--)
        {
            entries.Add(stack.PopBack());
        }
        return string.Join(" ", entries);
    }

    [Theory]
    [InlineData("a:S a:S", "a a", "")]
    [InlineData("a:S a:S pop", "a", "a")]
    [InlineData("a:S b:T b:T", "b a", "")]
    [InlineData("a:S b:S a:T", "a b a", "")]
    [InlineData("a:T", "a", "")]
    [InlineData("a:I", "a", "")]
    [InlineData("a:S b:S b:I", "b a", "")]
    [InlineData("a:S b:S c:S d:S b:I", "b a", "")]
    [InlineData("a:S b:S c:I", "c b a", "")]
    [InlineData("a:S pop", "a", "a")]
    [InlineData("a:S b:S pop", "a", "a")]
    public void Pushes_and_pops_leave_the_expected_entries(string steps, string topDown, string popped)
    {
        var (stack, pops) = Run(steps);

        Assert.Equal(popped, string.Join(" ", pops));
        Assert.Equal(topDown, Entries(stack));
    }

    [Fact]
    public void An_empty_stack_fails_to_peek_and_pop_and_stays_empty()
    {
        var stack = new BackstackProvider<string>();

        Assert.Throws<InvalidOperationException>(() => stack.Peek());
        Assert.Throws<InvalidOperationException>(() => stack.PopBack());
        Assert.Equal(0, stack.Count);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_request_type_outside_the_three_fails_naming_its_number_and_changes_nothing(int type)
    {
        // The entry pushed first lets the last check show that the failed push left the stack as
        // it was.
        var (stack, _) = Run("a:S");

        var error = Assert.Throws<InvalidOperationException>(() => stack.PushToBackstack("b", (BackstackRequestType)type));

        Assert.Equal($"No handler found for backstack {type}. Make sure to create and register proper handler", error.Message);
        Assert.Equal("a", Entries(stack));
    }
}
