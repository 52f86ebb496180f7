/*
 * Builds a JSON Schema from the LevelData type with the .NET schema exporter, using the loader's
 * own serializer options so that both see the same properties. During the export a callback visits
 * the nodes, swaps enumerations for their level words and turns validation attributes into schema
 * keywords. Build then moves the result under a root that opens with the title and description,
 * and Text writes that tree as indented JSON.
 */
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Schema;

namespace Curbside.Game.Content;

/// <summary>
/// The JSON Schema of the level format, made from the same field definitions the loader checks against, so the
/// published file cannot drift from what the game accepts (a test compares the two).
/// </summary>
public static class LevelSchema
{
    public static JsonNode Build()
    {
        var options = new JsonSchemaExporterOptions
        {
            TreatNullObliviousAsNonNullable = true,
            TransformSchemaNode = static (context, node) =>
            {
                // A nullable enumeration is unwrapped first; otherwise IsEnum would be false for
                // it and its words would be missing.
                var type = Nullable.GetUnderlyingType(context.TypeInfo.Type) ?? context.TypeInfo.Type;
                if (type.IsEnum)
                {
                    // The enumerations use a custom converter, which the exporter cannot look
                    // into, so the node is replaced whole: District becomes a string limited to
                    // suburb, downtown and industrial.
                    var words = new JsonArray([.. LevelWords.Of(type).Select(w => (JsonNode)w)]);
                    node = new JsonObject { ["type"] = "string", ["enum"] = words };
                }
                // The attributes are read from properties, so a node without one, such as the
                // root, leaves here with no limits added.
                if (node is not JsonObject o || context.PropertyInfo?.AttributeProvider is not { } provider) return node;
                foreach (var a in provider.GetCustomAttributes(inherit: true))
                    switch (a)
                    {
                        case DescriptionAttribute d: o["description"] = d.Description; break;
                        case RangeAttribute r:
                            o[r.MinimumIsExclusive ? "exclusiveMinimum" : "minimum"] = Number(r.Minimum);
                            o[r.MaximumIsExclusive ? "exclusiveMaximum" : "maximum"] = Number(r.Maximum);
                            break;
                        case LengthAttribute l: Limits(o, l.MinimumLength, l.MaximumLength); break;
                        case MaxLengthAttribute m: Limits(o, null, m.Length); break;
                        case MinLengthAttribute m: Limits(o, m.Length, null); break;
                        case AllowedValuesAttribute v: o["enum"] = new JsonArray([.. v.Values.Select(x => JsonValue.Create(x?.ToString()))]); break;
                        case RegularExpressionAttribute x: o["pattern"] = x.Pattern; break;
                    }
                return node;
            },
        };
        var schema = LevelLoader.Options.GetJsonSchemaAsNode(typeof(LevelData), options).AsObject();
        var root = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["title"] = "Curbside level",
            ["description"] = "One level of Curbside. Distances are metres, headings degrees (0 faces north, positive turns left). " +
                              "The game also checks what a schema cannot say: node names that match, a route that can be driven.",
        };
        // A JsonNode can have only one parent, so each value is detached before the root takes it.
        // The loop runs over a copy because removing entries would break an enumeration of the
        // object itself.
        foreach (var (key, value) in schema.ToList())
        {
            schema.Remove(key);
            root[key] = value;
        }
        return root;
    }

    /// <summary>The schema as the shipped file writes it.</summary>
    public static string Text() => Build().ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n";

    /// <summary>
    /// RangeAttribute holds its bounds as objects, int or double by constructor, so both go through
    /// one conversion.
    /// </summary>
    private static JsonNode Number(object value) => JsonValue.Create(Convert.ToDouble(value, CultureInfo.InvariantCulture));

    private static void Limits(JsonObject o, int? min, int? max)
    {
        // The type may be one word or a list such as ["array","null"], so its JSON text is
        // searched. A minimum of 2 becomes minItems on a list and minLength on a string.
        var array = o["type"]?.ToJsonString().Contains("array", StringComparison.Ordinal) == true;
        if (min is { } lo) o[array ? "minItems" : "minLength"] = lo;
        if (max is { } hi) o[array ? "maxItems" : "maxLength"] = hi;
    }
}
