namespace TidecallClient.Data.Common;

/// <summary>Level of the season pass, ordered: a higher pass includes the lower ones.</summary>
public enum SeasonPassType
{
    Free = 0,
    Pro = 1,
    Champion = 2,
}
