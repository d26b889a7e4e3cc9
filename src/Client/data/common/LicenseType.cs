namespace TidecallClient.Data.Common;

/// <summary>Kind of a region's licence.</summary>
public enum LicenseType
{
    Basic = 0,
    Pro = 1,
}
