/*
 * Checks that a picture made with a drawing callback puts off drawing until its pixels are read,
 * and that a result of the wrong size is reported with the picture's name.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.Tests.Rendering;

public sealed class PictureTests
{
    [Fact]
    public void A_picture_drawn_later_is_drawn_once_on_the_first_read_of_its_pixels()
    {
        var draws = 0;
        var picture = Picture.Later("later", 2, 1, (x, y) =>
        {
            draws++;
            return x == 0 ? Color.White : Color.Clear;
        });
        Assert.False(picture.IsDrawn);
        Assert.Equal(0, draws);
        Assert.Equal((2, 1), (picture.Width, picture.Height));

        Assert.Equal(Color.White, picture.GetPixel(0, 0));
        Assert.Equal(Color.Clear, picture.GetPixel(1, 0));
        Assert.True(picture.IsDrawn);
        _ = picture.Pixels;
        // The callback runs once per pixel, so two calls for a 2 × 1 picture mean one drawing,
        // even after three reads.
        Assert.Equal(2, draws);
        Assert.True(new Picture("now", 1, 1).IsDrawn);
    }

    [Fact]
    public void A_picture_drawn_later_at_the_wrong_size_says_which()
    {
        // The wrong size goes unnoticed here and throws when Pixels is read.
        var picture = Picture.Later("odd", 2, 2, () => new byte[4]);
        var ex = Assert.Throws<InvalidOperationException>(() => picture.Pixels);
        Assert.Contains("'odd'", ex.Message, StringComparison.Ordinal);
    }
}
