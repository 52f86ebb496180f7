/*
 * Converts the position and eulerAngles vectors of transform keys to and from JSON; a malformed
 * array raises JsonException, which TimelineAsset.FromJson turns into InvalidDataException.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Curbside.Engine.Timeline;

/// <summary>Writes a vector as a three-number array, [x, y, z], which is how level files spell positions.</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException("Expected a vector as an array of three numbers, [x, y, z].");
        Span<float> v = stackalloc float[3];
        var n = 0;
        // Stops on the closing bracket without reading past it, because the serializer requires a
        // converter to finish on the last token of its value.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The count is checked before the store, so a fourth number throws here instead of
            // indexing past the span.
            if (reader.TokenType != JsonTokenType.Number || n >= 3)
                throw new JsonException("Expected a vector as an array of three numbers, [x, y, z].");
            v[n++] = reader.GetSingle();
        }
        if (n != 3) throw new JsonException($"Expected three numbers in a vector, found {n}.");
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
