using System.Text.Json;
using System.Text.Json.Serialization;

namespace Curbside.Game.Content;

/// <summary>The sky a level is played under.</summary>
[JsonConverter(typeof(LevelWordConverter<LevelSky>))]
public enum LevelSky { Day, Dusk, Night }

/// <summary>The kind of town a level's street is dressed as: building sizes, styles, colours and ground.</summary>
[JsonConverter(typeof(LevelWordConverter<District>))]
public enum District { Suburb, Downtown, Industrial }

/// <summary>The look of a building: its details on top of the walls.</summary>
[JsonConverter(typeof(LevelWordConverter<BuildingStyle>))]
public enum BuildingStyle { House, Shop, Tower, Depot, Warehouse }

/// <summary>What a playground is.</summary>
[JsonConverter(typeof(LevelWordConverter<PlaygroundKind>))]
public enum PlaygroundKind { Park, School }

/// <summary>Which side of the truck a pickup's bins stand on.</summary>
[JsonConverter(typeof(LevelWordConverter<KerbSide>))]
public enum KerbSide { Right, Left }

/// <summary>
/// Reads an enumeration from the level files' lower-case words ("night", "warehouse"), exactly as written; any
/// other word is refused with the words allowed, so the loader's list and the builder's cases are one list.
/// </summary>
public sealed class LevelWordConverter<T> : JsonConverter<T> where T : struct, Enum
{
    private static readonly (string Word, T Value)[] Words =
        [.. Enum.GetValues<T>().Select(v => (v.ToString().ToLowerInvariant(), v))];

    private static string Allowed => string.Join(", ", Words.Select(w => w.Word));

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String) throw new JsonException($"must be one of {Allowed}");
        var text = reader.GetString();
        foreach (var (word, value) in Words)
            if (string.Equals(word, text, StringComparison.Ordinal)) return value;
        throw new JsonException($"'{text}' is not one of {Allowed}");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString().ToLowerInvariant());
}

/// <summary>The words of an enumeration as the level files write them.</summary>
public static class LevelWords
{
    public static string[] Of(Type enumType) => [.. Enum.GetNames(enumType).Select(n => n.ToLowerInvariant())];
}
