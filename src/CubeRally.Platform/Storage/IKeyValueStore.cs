namespace CubeRally.Platform.Storage;

/// <summary>
/// Named integers and strings that survive restarts. Every set is durable
/// before it returns; there is no flush.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    int GetInt(string key, int fallback = 0);
    string GetString(string key, string fallback = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
}
