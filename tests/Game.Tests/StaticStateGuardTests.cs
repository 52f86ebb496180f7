using System.Reflection;
using System.Runtime.CompilerServices;
using Curbside.Engine.Core;

namespace Curbside.Game.Tests;

/// <summary>
/// Class-wide state that nobody forgets leaks from one run (or test) into the next. Every type of ours that keeps a
/// writable static field must register a reset, or be named here with the reason it may keep its value.
/// </summary>
public sealed class StaticStateGuardTests
{
    private static readonly Dictionary<string, string> Allowed = new(StringComparer.Ordinal)
    {
        ["Curbside.Engine.Core.GameEngine"] = "the running engine sets and clears itself; a host makes a new one",
        ["Curbside.Engine.Core.Log"] = "the entry point sets the sinks and level before the host exists and closes them after it",
        ["Curbside.Engine.Persistence.PreferenceStore"] = "the entry point opens the player's save before the host; forgetting it would drop the save",
        ["Curbside.Engine.Persistence.FolderSync"] = "a fact about the machine's C library, the same for the whole process",
        ["Curbside.Engine.Persistence.SafeFile"] = "a fact about the runtime's native library, the same for the whole process",
        ["Curbside.Engine.Rendering.TextMetrics"] = "the window renderer installs its measurer for its life and puts the old one back",
        ["Curbside.Engine.UI.UiSprites"] = "a cache of pictures made from constants; the same in every run",
        ["Curbside.Game.Content.LevelLoader"] = "the level folder is chosen before the host is built and put back by whoever chose it",
        ["Curbside.Game.Content.MenuArt"] = "a cache of pictures made from constants; the same in every run",
        ["Curbside.Game.Ads.StarArt"] = "a cache of pictures made from constants; the same in every run",
        ["Zenfold.Singleton`1"] = "each closed type registers itself from its own static constructor",
        ["Zenfold.SingletonPresistent`1"] = "each closed type registers itself from its own static constructor",
    };

    private static readonly Assembly[] Ours =
    [
        typeof(GameEngine).Assembly,
        typeof(Curbside.Sdk.Simulation.AnalyticsLog).Assembly,
        typeof(GameApp).Assembly,
    ];

    [Fact]
    public void Every_writable_static_field_is_reset_between_runs_or_allowed_with_a_reason()
    {
        var holders = Ours.SelectMany(a => a.GetTypes())
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false))
            .Where(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Any(f => !f.IsInitOnly && !f.IsLiteral))
            .ToList();
        // Registration happens in static constructors, so wake each holder first.
        foreach (var t in holders.Where(t => !t.ContainsGenericParameters)) RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        var owners = StaticState.Owners.ToHashSet(StringComparer.Ordinal);

        var unguarded = holders
            .Where(t => !owners.Contains(t.Name) && !Allowed.ContainsKey(t.FullName!))
            .Select(t => t.FullName)
            .ToList();

        Assert.Empty(unguarded);
        // A name left here after its type went would let a new type of that name through unchecked.
        Assert.DoesNotContain(Allowed.Keys, name => holders.All(t => t.FullName != name));
    }
}
