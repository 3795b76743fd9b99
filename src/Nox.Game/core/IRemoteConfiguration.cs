namespace Nox.Game.Core;

/// <summary>The read side of the remote key/value configuration: typed getters with defaults.</summary>
public interface IRemoteConfiguration
{
    int GetInt(string key, int defValue);

    float GetFloat(string key, float defValue);

    double GetDouble(string key, double defValue);

    long GetLong(string key, long defValue);

    string GetString(string key, string defValue);

    bool GetBool(string key, bool defValue);
}
