namespace Tidecall.Client.Ui.Components.Lists;

/// <summary>What a row holder of a grouped grid shows now.</summary>
public enum GridViewHolderType
{
    Undefined = 0,
    DataRow = 1,
    Header = 2,
}
