using Kavel.Repository.Client;

namespace TidecallClient.Data.Runtime.Transit;

/// <summary>Whether the player started the game for the first time.</summary>
public class NewPlayerInfo : Item, IMemoryItem
{
    public NewPlayerInfo()
    {
    }

    public NewPlayerInfo(bool isNewPlayer)
    {
        IsNewPlayer = isNewPlayer;
    }

    public bool IsNewPlayer { get; }

    public override object Clone() => this;
}
