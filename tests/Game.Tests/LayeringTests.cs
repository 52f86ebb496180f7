using System.Reflection;

namespace Curbside.Game.Tests;

public sealed class LayeringTests
{
    [Theory]
    [InlineData(typeof(Curbside.Engine.Core.GameEngine))]
    [InlineData(typeof(GameApp))]
    public void Engine_and_game_never_reference_the_window_backend(Type anyType)
    {
        // This lists direct references; one reached through another assembly does not appear.
        var references = anyType.Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain("Raylib-cs", references);
        Assert.DoesNotContain("Curbside.Engine.Raylib", references);
    }

    // Arrows point down only: the engine knows neither the stand-ins nor the game, the stand-ins never the game.
    [Theory]
    [InlineData(typeof(Curbside.Engine.Core.GameEngine), "Curbside.Sdk")]
    [InlineData(typeof(Curbside.Engine.Core.GameEngine), "Curbside.Game")]
    [InlineData(typeof(Curbside.Sdk.Simulation.AnalyticsLog), "Curbside.Game")]
    [InlineData(typeof(Curbside.Sdk.Simulation.AnalyticsLog), "Curbside.Engine.Raylib")]
    public void Lower_layers_never_reference_the_ones_above(Type anyType, string above) =>
        Assert.DoesNotContain(above, anyType.Assembly.GetReferencedAssemblies().Select(a => a.Name));

    // The compiler drops references nothing uses, so the project files are read too.
    [Theory]
    [InlineData("src/Engine/Engine.csproj", "Sdk.csproj")]
    [InlineData("src/Engine/Engine.csproj", "Game.csproj")]
    [InlineData("src/Engine/Engine.csproj", "Engine.Raylib.csproj")]
    [InlineData("src/Sdk/Sdk.csproj", "Game.csproj")]
    [InlineData("src/Sdk/Sdk.csproj", "Engine.Raylib.csproj")]
    [InlineData("src/Game/Game.csproj", "Engine.Raylib.csproj")]
    public void Lower_projects_never_name_the_ones_above(string project, string above)
    {
        // Tests run from a build output folder, so the walk climbs until it meets the solution
        // file. Without one, root ends as null and the next assertion fails.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Curbside.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var text = File.ReadAllText(Path.Combine(root.FullName, project));
        // Both slash styles are made equal first. The leading separator ties the match to the
        // start of a file name, so "Sdk.csproj" is found in "../Sdk/Sdk.csproj" but not in
        // "Other.Sdk.csproj".
        Assert.DoesNotContain(Path.DirectorySeparatorChar + above, text.Replace('/', Path.DirectorySeparatorChar).Replace('\\', Path.DirectorySeparatorChar));
    }

    [Theory]
    [InlineData(typeof(Curbside.Engine.Core.GameEngine))]
    [InlineData(typeof(GameApp))]
    [InlineData(typeof(Curbside.Sdk.Simulation.AnalyticsLog))]
    public void Test_recorders_live_in_the_test_fixtures_not_in_what_ships(Type anyType)
    {
        // GetTypes also returns internal and nested types, so a hidden recorder is found too.
        var recorders = anyType.Assembly.GetTypes().Where(t => t.Name.StartsWith("Recording", StringComparison.Ordinal) || t.Name.StartsWith("MemoryLog", StringComparison.Ordinal));
        Assert.Empty(recorders);
    }
}
