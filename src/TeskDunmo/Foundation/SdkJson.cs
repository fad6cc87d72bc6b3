using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace TeskDunmo.Foundation;

/// <summary>JSON settings shared by the SDK: texts that look like dates stay texts.</summary>
public static class SdkJson
{
    /// <summary>The settings.</summary>
    public static JsonSerializerSettings Settings { get; } = new()
    {
        DateParseHandling = DateParseHandling.None,
    };

    /// <summary>The serializer.</summary>
    public static JsonSerializer Serializer { get; } = JsonSerializer.Create(Settings);

    /// <summary>Parses it.</summary>
    public static JToken Parse(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
        var token = JToken.ReadFrom(reader);
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment)
            {
                throw new JsonReaderException("Additional text found after the JSON value.");
            }
        }

        return token;
    }

    /// <summary>Deserialize.</summary>
    public static T? Deserialize<T>(string text, JsonSerializerSettings? settings = null) =>
        JsonConvert.DeserializeObject<T>(text, settings ?? Settings);

    /// <summary>Serializes it.</summary>
    public static string Serialize(object? value) => JsonConvert.SerializeObject(value, Formatting.None, Settings);
}
