using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;

namespace Curbside.Engine.Tests.Vehicles;

public sealed class DriveBindingsTests
{
    public static TheoryData<string?, string, int> Stored() => new()
    {
        // text, what it reads back as (only the entries that differ from the defaults), problems
        { null, "", 0 },
        { "Throttle=I,K;Horn=J", "Throttle=I,K;Horn=J", 0 },
        { "Throttle=I;Horn=NoSuchKey", "Throttle=I", 1 },
        { "Fly=F;Camera=V", "Camera=V", 1 },
        { "garbage", "", 1 },
        // Two actions claiming one key: the first keeps it, the other falls back to its default.
        { "Horn=J;Gear=J", "Horn=J", 1 },
        { "Horn=Escape", "", 1 },
        { "Horn=5", "", 1 },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_stored_key_map_keeps_every_entry_it_understands(string? text, string expected, int problems)
    {
        var b = DriveBindings.Parse(text, out var found);
        Assert.Equal(problems, found.Count);
        var defaults = new DriveBindings().ToString().Split(';');
        var differs = b.ToString().Split(';').Where(e => !defaults.Contains(e));
        Assert.Equal(expected, string.Join(";", differs));
        // What is stored reads back the same.
        Assert.Equal(b.ToString(), DriveBindings.Parse(b.ToString(), out var again).ToString());
        Assert.Empty(again);
    }

    [Fact]
    public void A_new_main_key_is_taken_off_the_action_that_had_it()
    {
        var b = new DriveBindings();
        b.SetMainKey(DriveAction.Horn, KeyCode.W);
        Assert.Equal([KeyCode.W], b.KeysFor(DriveAction.Horn));
        Assert.Equal([KeyCode.UpArrow], b.KeysFor(DriveAction.Throttle));
        // An action left keyless gets its default back where that key is free.
        b.SetMainKey(DriveAction.Gear, KeyCode.Space);
        Assert.Equal([KeyCode.Space], b.KeysFor(DriveAction.Gear));
        Assert.Empty(b.KeysFor(DriveAction.Handbrake));
        b.SetMainKey(DriveAction.Handbrake, KeyCode.Escape);
        Assert.Empty(b.KeysFor(DriveAction.Handbrake));
        b.ResetToDefaults();
        Assert.Equal(new DriveBindings().ToString(), b.ToString());
    }
}
