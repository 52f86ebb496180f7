using System.Reflection;

namespace Curbside.Game.Tests;

public sealed class LayeringTests
{
    [Theory]
    [InlineData(typeof(Curbside.Engine.Core.GameEngine))]
    [InlineData(typeof(GameApp))]
    public void Engine_and_game_never_reference_the_window_backend(Type anyType)
    {
        var references = anyType.Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain("Raylib-cs", references);
        Assert.DoesNotContain("Curbside.Engine.Raylib", references);
    }
}
