using Curbside.Engine.Platform;

namespace Curbside.Engine.Tests.Platform;

public sealed class WindowPlacementTests
{
    [Theory]
    // A display smaller than the window: the window takes the display, so no control is off-screen.
    [InlineData(1280, 720, null, null, 1024, 600, 0, 0, 1024, 600)]
    // A large display: the window keeps its size, centred.
    [InlineData(1280, 720, null, null, 1920, 1080, 320, 180, 1280, 720)]
    // Last run's place comes back; a place now partly off the display is pulled back onto it.
    [InlineData(1100, 650, 40, 30, 1920, 1080, 40, 30, 1100, 650)]
    [InlineData(1100, 650, 1500, 900, 1920, 1080, 820, 430, 1100, 650)]
    [InlineData(1100, 650, -300, -20, 1920, 1080, 0, 0, 1100, 650)]
    // A window shrunk to nothing last time opens at the smallest size the screens are laid out for.
    [InlineData(100, 50, 10, 10, 1920, 1080, 10, 10, 640, 360)]
    public void The_window_opens_inside_the_display(int w, int h, int? x, int? y, int dw, int dh, int ex, int ey, int ew, int eh) =>
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh), WindowPlacement.Fit(w, h, x, y, dw, dh));

    [Fact]
    public void The_placement_survives_a_run_and_a_damaged_file_is_ignored()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var path = Path.Combine(dir.FullName, "window.txt");
            Assert.Null(WindowPlacement.Load(path));
            new WindowPlacement(-1920, 40, 1100, 650).Save(path);
            Assert.Equal(new WindowPlacement(-1920, 40, 1100, 650), WindowPlacement.Load(path));
            foreach (var bad in new[] { "", "1 2 3", "a b c d", "0 0 0 600", "0 0 1024 600 7" })
            {
                File.WriteAllText(path, bad);
                Assert.Null(WindowPlacement.Load(path));
            }
        }
        finally { dir.Delete(true); }
    }
}
