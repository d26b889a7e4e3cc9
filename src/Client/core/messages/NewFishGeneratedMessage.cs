using TidecallClient.Data.Runtime;

namespace InGameMessages;

/// <summary>The cast reply's catch has been stored: the fishing scene builds and spawns its fish.</summary>
public sealed class NewFishGeneratedMessage(CurrentCatch currentCatch) : IMessage
{
    public CurrentCatch CurrentCatch { get; } = currentCatch;
}
