using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.Tests.Rendering;

public sealed class UiDrawOrderTests
{
    private static UiCommand Box(float x, float y, float w = 100, float h = 50) =>
        new() { Kind = UiCommandKind.Rect, Position = new Vector2(x, y), Size = new Vector2(w, h), Color = Color.White };

    private static int[] Order(UiCommand[] commands, int[] keys)
    {
        var order = new int[commands.Length];
        UiDrawOrder.Order(commands, keys, order, new int[commands.Length]);
        return order;
    }

    [Fact]
    public void Panels_and_their_labels_group_by_texture_where_nothing_overlaps()
    {
        // Three buttons side by side, each a panel (texture 1) with a label on it (texture 2).
        UiCommand[] hud = [Box(0, 0), Box(10, 10, 80, 30), Box(200, 0), Box(210, 10, 80, 30), Box(400, 0), Box(410, 10, 80, 30)];
        Assert.Equal([0, 2, 4, 1, 3, 5], Order(hud, [1, 2, 1, 2, 1, 2]));
    }

    [Fact]
    public void A_command_never_moves_ahead_of_one_it_covers()
    {
        // A label, then a dialog over it, then the dialog's own label: three layers, drawn as given.
        UiCommand[] cmds = [Box(0, 0), Box(-50, -50, 400, 300), Box(20, 20)];
        Assert.Equal([0, 1, 2], Order(cmds, [2, 1, 2]));
        // Overlapping commands of one texture keep their order among themselves (and join up past others).
        UiCommand[] same = [Box(0, 0), Box(300, 0), Box(50, 10)];
        Assert.Equal([0, 2, 1], Order(same, [1, 2, 1]));
        // A turned bar reaches beyond its unturned box and so still counts as covering.
        var turned = Box(0, 100, 200, 10);
        turned.RotationDegrees = 90f;
        UiCommand[] bars = [Box(90, 0, 20, 20), turned, Box(300, 300, 10, 10)];
        Assert.Equal([0, 2, 1], Order(bars, [2, 1, 2]));
    }
}
