using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace TeskDunmo.Foundation;

/// <summary>JSON settings shared by the SDK: texts that look like dates stay texts.</summary>
public static class SdkJson
{
    public static JsonSerializerSettings Settings { get; } = new()
    {
        DateParseHandling = DateParseHandling.None,
    };

    public static JsonSerializer Serializer { get; } = JsonSerializer.Create(Settings);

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

    public static T? Deserialize<T>(string text, JsonSerializerSettings? settings = null) =>
        JsonConvert.DeserializeObject<T>(text, settings ?? Settings);

    public static string Serialize(object? value) => JsonConvert.SerializeObject(value, Formatting.None, Settings);
}
