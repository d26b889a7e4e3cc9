namespace SharedContracts.Requests;

/// <summary>Takes the result of a licence draw.</summary>
public class ChangeLicensePerkSlotRequest
{
    public ChangeLicensePerkSlotRequest(Guid slot)
    {
        Slot = slot;
    }

    /// <summary>The value the draw returned.</summary>
    public Guid Slot { get; }
}
