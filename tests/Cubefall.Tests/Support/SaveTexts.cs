using System.Text;
using Nox.Game.DictionaryJson;

namespace Cubefall.Tests.Support;

/// <summary>The saved game's text (Base64 of UTF-8 of JSON) made from a dictionary and read back.</summary>
public static class SaveTexts
{
    public static IDictionary<string, object?> Decode(string base64) =>
        (IDictionary<string, object?>)Json.Deserialize(Encoding.UTF8.GetString(Convert.FromBase64String(base64)))!;

    public static string Encode(IDictionary<string, object?> data) =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes(DictionaryJsonSerializer.DictionaryToJson(data)));
}
