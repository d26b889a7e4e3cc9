using System.Text.Json;
using Microsoft.AspNetCore.SignalR;
using SharedContracts.Messaging;

namespace Tidecall.LocalBackend.Realtime;

/// <summary>
/// The real-time hub the game keeps one connection to. It tells each new connection its id through
/// "NewConnectionInfo"; the backend pushes channel messages to a player through <see cref="HubMessenger"/>.
/// Clients may join and leave groups and send to groups they joined and to themselves; they cannot reach
/// other players, so no client can forge a push for someone else.
/// </summary>
internal sealed class GameHub : Hub
{
    /// <summary>Where the hub listens; only web-socket connections without the negotiation step are let in.</summary>
    public const string Path = "/hub";

    public const string NewConnectionInfoMethod = "NewConnectionInfo";

    private const int MaxNameLength = 128;
    private const string GroupsKey = "groups";

    public override Task OnConnectedAsync() =>
        Clients.Caller.SendAsync(NewConnectionInfoMethod, new CloudMessageConnectionInfo(Context.ConnectionId, true));

    public async Task JoinGroup(string groupName)
    {
        CheckName(groupName, "group");
        await Groups.AddToGroupAsync(Context.ConnectionId, groupName);
        JoinedGroups().Add(groupName);
    }

    public async Task LeaveGroup(string groupName)
    {
        CheckName(groupName, "group");
        JoinedGroups().Remove(groupName);
        await Groups.RemoveFromGroupAsync(Context.ConnectionId, groupName);
    }

    public Task SendToGroup(string channelName, string groupName, JsonElement data)
    {
        CheckName(channelName, "channel");
        if (!JoinedGroups().Contains(groupName))
        {
            throw new HubException($"This connection has not joined the group \"{groupName}\".");
        }
        return Clients.Group(groupName).SendAsync(channelName, data);
    }

    public Task SendToUser(string channelName, string userId, JsonElement data)
    {
        CheckName(channelName, "channel");
        if (!string.Equals(userId, Context.UserIdentifier, StringComparison.OrdinalIgnoreCase))
        {
            throw new HubException("A client can only send to its own player.");
        }
        return Clients.User(Context.UserIdentifier!).SendAsync(channelName, data);
    }

    public Task SendToConnection(string channelName, string connectionId, JsonElement data)
    {
        CheckName(channelName, "channel");
        if (connectionId != Context.ConnectionId)
        {
            throw new HubException("A client can only send to its own connection.");
        }
        return Clients.Caller.SendAsync(channelName, data);
    }

    public Task Broadcast(string channelName, JsonElement data) =>
        throw new HubException("Only the backend broadcasts to every player.");

    private HashSet<string> JoinedGroups()
    {
        if (Context.Items.TryGetValue(GroupsKey, out var groups) && groups is HashSet<string> set)
        {
            return set;
        }
        var joined = new HashSet<string>(StringComparer.Ordinal);
        Context.Items[GroupsKey] = joined;
        return joined;
    }

    private static void CheckName(string? name, string what)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength)
        {
            throw new HubException($"A {what} name must have between 1 and {MaxNameLength} characters.");
        }
    }
}
