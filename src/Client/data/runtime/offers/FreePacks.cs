using Kavel.Repository.Client;
using TidecallClient.Data.Meta;

namespace TidecallClient.Data.Runtime;

/// <summary>The shop's free pack: where the player is in the free-pack sequence and when the pack can be claimed.</summary>
public class UserShopFreePack : UserData, IEquatable<UserShopFreePack>
{
    public UserShopFreePack()
    {
    }

    public UserShopFreePack(string userId, string id, int currentIndex, long unlockTimetamp, VirtualItemReference freePack)
    {
        UserId = userId;
        Id = id;
        CurrentIndex = currentIndex;
        UnlockTimetamp = unlockTimetamp;
        FreePack = freePack;
    }

    /// <summary>The index of the current pack in the free-pack sequence.</summary>
    public int CurrentIndex { get; }

    /// <summary>The server time stamp at which the pack becomes claimable.</summary>
    public long UnlockTimetamp { get; }

    public VirtualItemReference? FreePack { get; }

    public bool Equals(UserShopFreePack? other) =>
        other is not null
        && string.Equals(Id, other.Id, StringComparison.Ordinal)
        && string.Equals(UserId, other.UserId, StringComparison.Ordinal)
        && CurrentIndex == other.CurrentIndex
        && UnlockTimetamp == other.UnlockTimetamp
        && ReferenceEquals(FreePack, other.FreePack);

    public override bool Equals(object? obj) => Equals(obj as UserShopFreePack);

    public override int GetHashCode() => HashCode.Combine(Id, CurrentIndex, UnlockTimetamp);

    public override object Clone() => this;
}

/// <summary>The home screen's free packs, one unlock time stamp per pack.</summary>
public class UserHomeFreePack : UserData, IEquatable<UserHomeFreePack>
{
    public UserHomeFreePack()
    {
        UnlockTimetamps = new List<long>();
    }

    public UserHomeFreePack(string id, string userId, IEnumerable<long> unlockTimetamps, VirtualItemReference freePack)
    {
        Id = id;
        UserId = userId;
        UnlockTimetamps = unlockTimetamps.ToList();
        FreePack = freePack;
    }

    /// <summary>Server time stamps; a pack is claimable once its stamp is below the server's current one.</summary>
    public List<long> UnlockTimetamps { get; }

    public VirtualItemReference? FreePack { get; }

    public bool Equals(UserHomeFreePack? other) =>
        other is not null
        && string.Equals(Id, other.Id, StringComparison.Ordinal)
        && string.Equals(UserId, other.UserId, StringComparison.Ordinal)
        && ReferenceEquals(UnlockTimetamps, other.UnlockTimetamps)
        && ReferenceEquals(FreePack, other.FreePack);

    public override bool Equals(object? obj) => Equals(obj as UserHomeFreePack);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Id);

    public override object Clone() => this;
}
