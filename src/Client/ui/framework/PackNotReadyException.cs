namespace MVVM.FreePack.Exceptions;

/// <summary>A free pack was claimed before it was ready: the backend granted nothing.</summary>
public class PackNotReadyException : Exception
{
    public PackNotReadyException()
        : base("Pack_Not_Ready")
    {
    }

    public PackNotReadyException(string message)
        : base(message)
    {
    }

    public PackNotReadyException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
