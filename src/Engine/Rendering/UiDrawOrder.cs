using System.Numerics;

namespace Curbside.Engine.Rendering;

/// <summary>
/// Reorders a run of UI commands so those drawn from the same texture come together, without changing what any
/// pixel shows: a command may move ahead of another only when their rectangles do not overlap. Every change of
/// texture ends one of the backend's draws, so a HUD that alternates panels and labels costs one draw per
/// texture and layer instead of one per command.
/// </summary>
public static class UiDrawOrder
{
    /// <summary>
    /// Fills <paramref name="order"/> with the indices 0..n−1 of <paramref name="commands"/> in drawing order, where
    /// <paramref name="keys"/> names each command's texture. Commands must not include clips (split the list at
    /// them). <paramref name="layers"/> is scratch of the same length.
    /// </summary>
    public static void Order(ReadOnlySpan<UiCommand> commands, ReadOnlySpan<int> keys, Span<int> order, Span<int> layers)
    {
        var n = commands.Length;
        for (var i = 0; i < n; i++)
        {
            var bi = BoundsOf(commands[i]);
            var layer = 0;
            for (var j = 0; j < i; j++)
            {
                if (!Overlap(bi, BoundsOf(commands[j]))) continue;
                // Under something of another texture: a layer above it. Of the same texture: drawn in order anyway.
                layer = Math.Max(layer, layers[j] + (keys[j] == keys[i] ? 0 : 1));
            }
            layers[i] = layer;
            order[i] = i;
        }
        // Stable insertion sort by (layer, first index of the key in that layer, index): short lists.
        for (var i = 1; i < n; i++)
        {
            var item = order[i];
            var j = i - 1;
            while (j >= 0 && Before(item, order[j], keys, layers)) { order[j + 1] = order[j]; j--; }
            order[j + 1] = item;
        }
    }

    private static bool Before(int a, int b, ReadOnlySpan<int> keys, ReadOnlySpan<int> layers)
    {
        if (layers[a] != layers[b]) return layers[a] < layers[b];
        if (keys[a] == keys[b]) return a < b;
        return FirstOfKey(a, keys, layers) < FirstOfKey(b, keys, layers);
    }

    private static int FirstOfKey(int i, ReadOnlySpan<int> keys, ReadOnlySpan<int> layers)
    {
        for (var k = 0; k < i; k++)
            if (keys[k] == keys[i] && layers[k] == layers[i]) return k;
        return i;
    }

    // What a command may cover: text can spill out of its box a little, a turned command sweeps its circle.
    private static Vector4 BoundsOf(in UiCommand c)
    {
        var min = c.Position;
        var max = c.Position + c.Size;
        if (c.Kind == UiCommandKind.Text)
        {
            min -= new Vector2(c.FontSize);
            max += new Vector2(c.FontSize);
        }
        if (c.RotationDegrees != 0f)
        {
            var centre = (min + max) * 0.5f;
            var r = (max - min).Length() * 0.5f;
            min = centre - new Vector2(r);
            max = centre + new Vector2(r);
        }
        return new Vector4(min, max.X, max.Y);
    }

    private static bool Overlap(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;
}
