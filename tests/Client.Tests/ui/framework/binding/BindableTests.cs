/*
 * Checks how handlers are bound to a Bindable or a BindableTrigger and when they run. First and
 * Second write what they receive to one list, so a single comparison covers the values, the number
 * of calls and their order.
 */
using UI.MVVM;

namespace Tidecall.Client.Tests.Ui.Framework.Binding;

public sealed class BindableTests
{
    private readonly List<string> _heard = [];

    private void First(int value) => _heard.Add("first " + value);

    private void Second(int value) => _heard.Add("second " + value);

    [Fact]
    public void Every_set_notifies_the_handlers_in_binding_order_even_with_the_same_value()
    {
        var bindable = new Bindable<int>();
        // Set before anything is bound: the value is not replayed to handlers bound later, so 1 is
        // missing from the result.
        bindable.SetPropertyValue(1);

        bindable.BindTo(First);
        bindable.BindTo(Second);
        bindable.SetPropertyValue(2);
        bindable.SetPropertyValue(2);

        Assert.Equal(["first 2", "second 2", "first 2", "second 2"], _heard);
    }

    [Fact]
    public void Binding_errors_name_the_handler_and_change_nothing()
    {
        var bindable = new Bindable<int>();
        bindable.BindTo(First);

        // Each mention of First makes a new delegate that equals the others by target and method,
        // so a repeated binding has to be recognised by equality and not by reference.
        var twice = Assert.Throws<MethodBindingException>(() => bindable.BindTo(First));
        var none = Assert.Throws<MethodBindingException>(() => bindable.BindTo(null!));
        var unbindNone = Assert.Throws<MethodBindingException>(() => bindable.Unbind(null!));
        bindable.SetPropertyValue(1);

        Assert.Equal("BindableTests.First has already been bound. Binding BindableTests.First multiple times is not allowed", twice.Message);
        Assert.Equal("Binding property to a null reference is not allowed", none.Message);
        Assert.Equal("Unbinding property from a null reference is not allowed", unbindNone.Message);
        Assert.Equal(["first 1"], _heard);
        Assert.Equal("Binding property to a null reference is not allowed",
            Assert.Throws<MethodBindingException>(() => new BindableTrigger().BindTo(null!)).Message);
        Assert.Equal("Binding property to a null reference is not allowed",
            Assert.Throws<MethodBindingException>(() => new BindableList<Record>().BindTo(null!)).Message);
    }

    [Fact]
    public void Unbinding_a_handler_never_bound_is_silent_and_binding_it_afterwards_works()
    {
        var bindable = new Bindable<int>();

        // This must leave nothing behind that would cancel the binding made next.
        bindable.Unbind(First);
        bindable.BindTo(First);
        bindable.SetPropertyValue(3);
        bindable.Unbind(First);
        bindable.SetPropertyValue(4);

        Assert.Equal(["first 3"], _heard);
    }

    [Fact]
    public void A_throwing_handler_reaches_the_setter_and_stops_the_later_handlers()
    {
        var bindable = new Bindable<int>();
        bindable.BindTo(First);
        bindable.BindTo(_ => throw new InvalidOperationException("handler failed"));
        bindable.BindTo(Second);

        // Handlers run inside the set, so the exception leaves through SetPropertyValue, and
        // Second, bound last, isn't reached.
        Assert.Throws<InvalidOperationException>(() => bindable.SetPropertyValue(5));

        Assert.Equal(["first 5"], _heard);
    }

    [Fact]
    public void A_trigger_runs_a_handler_once_per_binding()
    {
        var trigger = new BindableTrigger();
        trigger.Trigger();
        int calls = 0;
        void Count() => calls++;

        trigger.BindTo(Count);
        // Unlike a Bindable, a trigger accepts the same handler again and calls it for each
        // binding. The Trigger call before any binding simply does nothing.
        trigger.BindTo(Count);
        trigger.Trigger();

        Assert.Equal(2, calls);
    }

    internal sealed class Record : Kavel.Repository.Client.Item
    {
        public override object Clone() => this;
    }
}
