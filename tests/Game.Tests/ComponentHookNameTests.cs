using System.Reflection;
using Curbside.Engine.Core;

namespace Curbside.Game.Tests;

/// <summary>
/// The engine calls only the hooks a component overrides. A method that looks like a hook but is not one (a
/// hidden copy, a slip in the name, a message this engine never sends) would sit there silently, never run.
/// </summary>
public sealed class ComponentHookNameTests
{
    // Messages other engines send that ours does not: a method by one of these names would never be called.
    private static readonly string[] NeverSent =
    [
        "OnTriggerStay", "OnCollisionStay", "OnTriggerEnter2D", "OnTriggerExit2D", "OnCollisionEnter2D",
        "OnCollisionExit2D", "OnBecameVisible", "OnBecameInvisible", "OnGUI", "OnValidate", "OnMouseDown",
        "OnMouseUp", "OnMouseEnter", "OnMouseExit", "OnPreRender", "OnPostRender", "OnRenderObject",
    ];

    private static readonly string[] Hooks = typeof(Component)
        .GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly)
        .Where(m => m.IsVirtual && m.GetBaseDefinition() == m)
        .Select(m => m.Name)
        .ToArray();

    [Fact]
    public void No_component_declares_a_method_that_only_looks_like_a_hook()
    {
        Assert.Contains("Update", Hooks);
        var suspects = new[] { typeof(GameEngine).Assembly, typeof(Curbside.Sdk.Simulation.AnalyticsLog).Assembly, typeof(GameApp).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => t.IsSubclassOf(typeof(Component)))
            .SelectMany(t => t.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(m => m.GetBaseDefinition() == m && !m.IsSpecialName && LooksLikeAHook(m.Name))
            .Select(m => $"{m.DeclaringType!.FullName}.{m.Name}")
            .ToList();

        Assert.Empty(suspects);
    }

    [Theory]
    [InlineData("Update", true)]
    [InlineData("LateUpdte", true)]
    [InlineData("lateUpdate", true)]
    [InlineData("OnTriggerStay", true)]
    [InlineData("UpdateSpeed", false)]
    [InlineData("OnEnabled", true)]
    [InlineData("Restart", false)]
    public void The_check_tells_a_near_miss_from_an_ordinary_name(string name, bool suspect) =>
        Assert.Equal(suspect, LooksLikeAHook(name));

    private static bool LooksLikeAHook(string name) =>
        NeverSent.Contains(name, StringComparer.OrdinalIgnoreCase)
        || Hooks.Any(h => string.Equals(h, name, StringComparison.OrdinalIgnoreCase) || (h.Length >= 6 && Distance(h, name) == 1));

    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (var i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (var j = 0; j <= b.Length; j++) d[0, j] = j;
        for (var i = 1; i <= a.Length; i++)
            for (var j = 1; j <= b.Length; j++)
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
        return d[a.Length, b.Length];
    }
}
