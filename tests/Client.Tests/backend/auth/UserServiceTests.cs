/*
 * Pins down when UserService calls CurrentUserUpdated: after the new value is stored, and only if
 * the assigned object is not the one already held.
 */
using BackendAPI.Domain.Entities;
using BackendAPI.Services;

namespace Tidecall.Client.Tests.Backend.Auth;

public sealed class UserServiceTests
{
    [Fact]
    public void Setting_a_user_notifies_once_per_other_object_compared_by_identity()
    {
        var service = new UserService();
        var seen = new List<User?>();
        service.CurrentUserUpdated = () => seen.Add(service.CurrentUser);
        var first = new User { UserId = "player" };
        // Carries the same UserId as the first but is another object, so assigning it must still
        // notify.
        var equal = new User { UserId = "player" };

        service.CurrentUser = first;
        service.CurrentUser = first;
        service.CurrentUser = equal;
        service.CurrentUser = null;
        service.CurrentUser = null;

        // Five assignments give three notifications, because the two repeats are skipped.
        Assert.Equal([first, equal, null], seen);
    }

    [Fact]
    public void Without_a_handler_setting_only_stores_and_handlers_combine_as_plain_callbacks()
    {
        var service = new UserService();
        var user = new User();
        service.CurrentUser = user;
        Assert.Same(user, service.CurrentUser);

        var calls = new List<string>();
        Action first = () => calls.Add("first");
        service.CurrentUserUpdated += first;
        service.CurrentUserUpdated += () => calls.Add("second");
        service.CurrentUserUpdated -= first;
        // Going from a user to null is a change, so the one remaining handler runs.
        service.CurrentUser = null;

        Assert.Equal(["second"], calls);
    }
}
