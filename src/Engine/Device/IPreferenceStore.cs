namespace Tidecall.Engine.Device;

/// <summary>The device's key-value store of text entries.</summary>
public interface IPreferenceStore
{
    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Removes every entry.</summary>
    void DeleteAll();

    /// <summary>Writes the entries to the device.</summary>
    void Save();
}
