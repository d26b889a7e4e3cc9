namespace SharedContracts.Enums;

/// <summary>A way of signing in. Its name is what log lines print and what the device stores as the last method.</summary>
public enum AuthenticationMethod
{
    None = 0,
    Apple = 1,
    Google = 2,
    DeviceId = 3,
}
