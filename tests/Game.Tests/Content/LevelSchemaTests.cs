/*
 * Holds the level format's descriptions together: the schema text generated by LevelSchema, the
 * schema file that is shipped, the loader's own checks and the shipped levels. The schema file
 * must equal the generated text, and good and bad levels must get the same verdict from schema and
 * loader.
 */
using System.Text.Json;
using Curbside.Game.Content;
using Json.Schema;

namespace Curbside.Game.Tests.Content;

/// <summary>The published schema, the loader and the shipped levels agree.</summary>
public sealed class LevelSchemaTests
{
    // The shipped file in the source tree, so a stale copy fails here rather than in a player's editor.
    private static readonly string SourceSchema = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Game", "content", "levels", "level.schema.json"));

    [Fact]
    public void The_shipped_schema_is_the_one_the_loader_s_fields_make()
    {
        var made = LevelSchema.Text();
        // Setting the variable rewrites the source file before it is compared.
        if (Environment.GetEnvironmentVariable("CURBSIDE_WRITE_LEVEL_SCHEMA") == "1") File.WriteAllText(SourceSchema, made);
        Assert.True(File.Exists(SourceSchema), $"{SourceSchema} is missing");
        // Line endings are evened out, so a checkout with CRLF still matches.
        Assert.True(made == File.ReadAllText(SourceSchema).ReplaceLineEndings("\n"),
            "level.schema.json is out of date: run the tests once with CURBSIDE_WRITE_LEVEL_SCHEMA=1 and commit the file");
        Assert.Equal(made, File.ReadAllText(LevelLoader.SchemaPath).ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// Parsed on first use and then shared by the tests.
    /// </summary>
    private static readonly Lazy<JsonSchema> Schema = new(() => JsonSchema.FromText(File.ReadAllText(LevelLoader.SchemaPath)));

    /// <summary>
    /// Comments and trailing commas are accepted in the JSON. The list format gives flat details,
    /// from which the failure message below is built.
    /// </summary>
    private static EvaluationResults Evaluate(string json) =>
        Schema.Value.Evaluate(JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }).RootElement,
            new EvaluationOptions { OutputFormat = OutputFormat.List });

    [Fact]
    public void Every_shipped_level_passes_both_the_schema_and_the_loader()
    {
        var files = LevelLoader.ShippedFiles().ToList();
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            Assert.Empty(LevelLoader.Check(file));
            var result = Evaluate(File.ReadAllText(file));
            Assert.True(result.IsValid, $"{file}: " + string.Join("; ", (result.Details ?? []).Where(d => d.Errors is not null).SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}"))));
        }
    }

    /// <summary>
    /// Uses BrokenFields alone, since BrokenLevels holds mistakes a schema cannot express. The
    /// expected field is ignored: a refusal is enough.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelCheckerTests.BrokenFields), MemberType = typeof(LevelCheckerTests))]
    public void What_the_schema_can_say_it_refuses_as_the_loader_does(string path, string json, string _)
    {
        var level = LevelCheckerTests.Broken(path, json);
        Assert.NotEmpty(LevelLoader.CheckText(level, "x.json"));
        Assert.False(Evaluate(level).IsValid, $"the schema lets {path} = {json} through");
    }
}
