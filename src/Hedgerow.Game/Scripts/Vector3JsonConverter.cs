/*
 * Maps a 3D vector to and from a JSON array of exactly three numbers, x first; any other shape
 * stops the read with an exception that carries the reader's path.
 */
using System.Numerics;
using Newtonsoft.Json;

namespace Hedgerow.Game.Scripts;

/// <summary>Reads and writes a 3D vector as [x, y, z], the short form content authors type.</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 ReadJson(JsonReader reader, Type objectType, Vector3 existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        if (reader.TokenType != JsonToken.StartArray) throw new JsonSerializationException($"Expected [x, y, z] at {reader.Path}");
        Span<float> v = stackalloc float[3];
        int count = 0;
        while (reader.Read() && reader.TokenType != JsonToken.EndArray)
        {
            // The count is tested before the store, so the 4 in [1, 2, 3, 4] throws here instead
            // of indexing past the three slots.
            if (reader.TokenType is not (JsonToken.Integer or JsonToken.Float) || count == 3)
                throw new JsonSerializationException($"Expected [x, y, z] at {reader.Path}");
            v[count++] = Convert.ToSingle(reader.Value, System.Globalization.CultureInfo.InvariantCulture);
        }
        // Catches arrays that close too early, such as [] or [1, 2], which would otherwise leave
        // zeros in the missing axes.
        if (count != 3) throw new JsonSerializationException($"Expected [x, y, z] at {reader.Path}");
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void WriteJson(JsonWriter writer, Vector3 value, JsonSerializer serializer)
    {
        writer.WriteStartArray();
        writer.WriteValue(value.X);
        writer.WriteValue(value.Y);
        writer.WriteValue(value.Z);
        writer.WriteEndArray();
    }
}
