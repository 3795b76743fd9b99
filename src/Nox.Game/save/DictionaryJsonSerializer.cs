using Cubefall.Engine;

namespace Nox.Game.DictionaryJson;

/// <summary>
/// A save dictionary to JSON text and back, for callers that must not fail: every problem is logged
/// as an error line and gives an empty text or null.
/// </summary>
public static class DictionaryJsonSerializer
{
    public static string DictionaryToJson(IDictionary<string, object?>? dictionary)
    {
        if (dictionary is null || dictionary.Count == 0)
        {
            ConsoleLog.LogError("dictionary is null or empty");
            return "";
        }

        try
        {
            return Json.Serialize(dictionary);
        }
        catch (Exception e)
        {
            LogException(e);
            return "";
        }
    }

    /// <summary>The dictionary of a JSON text; null for no text, a broken text (logged) or a text whose value is not an object.</summary>
    public static IDictionary<string, object?>? DictionaryToJson(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }

        try
        {
            return Json.Deserialize(json) as IDictionary<string, object?>;
        }
        catch (Exception e)
        {
            LogException(e);
            return null;
        }
    }

    private static void LogException(Exception e) =>
        ConsoleLog.LogError("Exception. Message: " + e.Message + ". Stacktrace: " + e.StackTrace);
}
