/*
 * Uses reflection to guard what the shipped assemblies may contain or refer to; each theory takes
 * a type only to find its assembly.
 */
using System.Reflection;

namespace Curbside.Game.Tests;

public sealed class LayeringTests
{
    [Theory]
    [InlineData(typeof(Curbside.Engine.Core.GameEngine))]
    [InlineData(typeof(GameApp))]
    public void Engine_and_game_never_reference_the_window_backend(Type anyType)
    {
        // The compiled reference list holds only assemblies whose types are used, so a project
        // reference nobody uses goes unnoticed.
        var references = anyType.Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain("Raylib-cs", references);
        Assert.DoesNotContain("Curbside.Engine.Raylib", references);
    }

    [Theory]
    [InlineData(typeof(Curbside.Engine.Core.GameEngine))]
    [InlineData(typeof(GameApp))]
    [InlineData(typeof(Curbside.Sdk.Simulation.AnalyticsLog))]
    public void Test_recorders_live_in_the_test_fixtures_not_in_what_ships(Type anyType)
    {
        // Matches by name prefix, including nested and non-public types.
        var recorders = anyType.Assembly.GetTypes().Where(t => t.Name.StartsWith("Recording", StringComparison.Ordinal) || t.Name.StartsWith("MemoryLog", StringComparison.Ordinal));
        Assert.Empty(recorders);
    }
}
