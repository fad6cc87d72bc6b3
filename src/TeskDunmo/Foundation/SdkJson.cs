using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace TeskDunmo.Foundation;

/// <summary>JSON settings shared by the SDK: texts that look like dates stay texts.</summary>
public static class SdkJson
{
    /// <summary>The shared settings: date-like texts are not turned into dates.</summary>
    public static JsonSerializerSettings Settings { get; } = new()
    {
        DateParseHandling = DateParseHandling.None,
    };

    /// <summary>A serializer made with <see cref="Settings"/>, for token conversions.</summary>
    public static JsonSerializer Serializer { get; } = JsonSerializer.Create(Settings);

    /// <summary>One JSON value from the text, comments after it allowed; any other text after it throws.</summary>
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

    /// <summary>The text read as <typeparamref name="T"/>, with the shared settings unless others are given.</summary>
    public static T? Deserialize<T>(string text, JsonSerializerSettings? settings = null) =>
        JsonConvert.DeserializeObject<T>(text, settings ?? Settings);

    /// <summary>The value as compact JSON with the shared settings.</summary>
    public static string Serialize(object? value) => JsonConvert.SerializeObject(value, Formatting.None, Settings);
}
