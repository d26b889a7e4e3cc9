namespace SharedContracts.Enums;

/// <summary>The platform a client runs on; the values are not consecutive.</summary>
public enum RuntimePlatform
{
    OSXEditor = 0,
    WindowsEditor = 7,
    IPhonePlayer = 8,
    Android = 11,
}
