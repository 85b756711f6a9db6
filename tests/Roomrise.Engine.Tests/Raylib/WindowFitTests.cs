namespace Roomrise.Engine.Tests.Raylib;

/// <summary>The player's window: its first size from the monitor's work area, and a remembered place taken again only where it still fits.</summary>
public class WindowFitTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-window-fit-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    // the monitor's whole size, its work area, the first window expected
    [Theory]
    [InlineData(1366, 768, 0, 0, 1366, 768, 389, 691)]      // a laptop with no panel: 90 % of the height, 9:16
    [InlineData(1366, 768, 0, 0, 1366, 736, 372, 662)]      // a panel along the bottom takes its share
    [InlineData(1920, 1080, 0, 27, 1920, 1053, 533, 947)]   // a panel along the top
    [InlineData(1280, 1024, 0, 0, 1280, 1024, 518, 921)]
    [InlineData(3840, 2160, 0, 0, 3840, 2160, 1094, 1944)]  // a large screen: a large window
    [InlineData(768, 1366, 0, 0, 768, 1366, 691, 1229)]     // a monitor turned upright
    [InlineData(1000, 1000, 0, 0, 300, 1000, 300, 533)]     // a narrow work area: as wide as it, still 9:16
    [InlineData(800, 480, 0, 0, 800, 450, 270, 480)]        // 90 % of the work area is too small: 270 x 480, which the screen holds
    [InlineData(320, 240, 0, 0, 320, 240, 135, 240)]        // a screen smaller than that: the screen's height, in shape
    public void The_first_window_fills_most_of_the_work_areas_height_in_the_views_shape(
        int screenW, int screenH, int workX, int workY, int workW, int workH, int w, int h)
    {
        var size = WindowFit.FittedSize(new ScreenRect(workX, workY, workW, workH), screenW, screenH);
        Assert.Equal((w, h), size);
        Assert.True(size.width <= screenW && size.height <= screenH, "larger than the screen");
    }

    [Fact]
    public void The_first_window_is_centred_in_its_monitors_work_area()
    {
        var monitors = new[]
        {
            new ScreenArea(new ScreenRect(0, 0, 1920, 1080), new ScreenRect(0, 27, 1920, 1053)),
            new ScreenArea(new ScreenRect(1920, 0, 1366, 768), new ScreenRect(1920, 0, 1366, 768)),
        };
        Assert.Equal(new WindowPlace(693, 80, 533, 947, 0), WindowFit.Fitted(monitors, 0));
        Assert.Equal(new WindowPlace(1920 + 488, 38, 389, 691, 1), WindowFit.Fitted(monitors, 1));
    }

    private static readonly ScreenArea[] TwoMonitors =
    {
        new(new ScreenRect(0, 0, 1366, 768), new ScreenRect(0, 0, 1366, 768)),
        new(new ScreenRect(1366, -200, 1080, 1920), new ScreenRect(1366, -200, 1080, 1920)), // upright, to the right, higher
    };

    public static TheoryData<string, WindowPlace?, bool> Remembered => new()
    {
        { "none remembered", null, false },
        { "on the first monitor", new WindowPlace(100, 30, 450, 700, 0), true },
        { "on the second monitor", new WindowPlace(1500, -100, 600, 1000, 1), true },
        { "filling the first monitor exactly", new WindowPlace(0, 0, 1366, 768, 0), true },
        { "the smallest window", new WindowPlace(10, 10, 180, 320, 0), true },
        { "a monitor no longer connected", new WindowPlace(100, 30, 450, 700, 2), false },
        { "a negative monitor", new WindowPlace(100, 30, 450, 700, -1), false },
        { "partly off its monitor", new WindowPlace(1200, 30, 450, 700, 0), false },
        { "on the second monitor's ground but said to be on the first", new WindowPlace(1500, -100, 600, 1000, 0), false },
        { "taller than its monitor", new WindowPlace(0, 0, 450, 800, 0), false },
        { "smaller than a window may be", new WindowPlace(10, 10, 100, 320, 0), false },
        { "no size", new WindowPlace(10, 10, 0, 0, 0), false },
        { "a negative size", new WindowPlace(500, 500, -300, -300, 0), false },
        { "far off every screen", new WindowPlace(-40000, 90000, 450, 700, 0), false },
    };

    [Theory]
    [MemberData(nameof(Remembered))]
    public void A_remembered_place_is_taken_again_only_while_it_lies_on_a_connected_monitor(string what, WindowPlace? remembered, bool kept)
    {
        var place = WindowFit.Choose(remembered, TwoMonitors, 0, 180, 320);
        Assert.True(kept ? place == remembered : place == WindowFit.Fitted(TwoMonitors, 0), $"{what}: {place}");
    }

    [Fact]
    public void Without_a_usable_place_the_window_is_fitted_on_the_primary_monitor()
    {
        Assert.Equal(WindowFit.Fitted(TwoMonitors, 1), WindowFit.Choose(null, TwoMonitors, 1, 180, 320));
        Assert.Equal(WindowFit.Fitted(TwoMonitors, 1), WindowFit.Choose(new WindowPlace(0, 0, 50, 50, 0), TwoMonitors, 1, 180, 320));
    }

    [Theory]
    [InlineData(100, 30, 450, 700, 0)]
    [InlineData(1300, 30, 450, 700, 1)]   // more than half on the second
    [InlineData(1100, 30, 450, 700, 0)]   // more than half on the first
    [InlineData(1300, -190, 100, 100, 1)] // its centre on neither: the one it overlaps most
    [InlineData(-5000, -5000, 100, 100, 0)] // on none: the first
    public void A_window_is_on_the_monitor_that_holds_its_centre(int x, int y, int w, int h, int monitor)
    {
        Assert.Equal(monitor, WindowFit.MonitorOf(new ScreenRect(x, y, w, h), TwoMonitors));
    }

    // what the settings file holds (its "int" and "string" objects), and the place read from it
    [Theory]
    [InlineData("""{"int":{"Window.X":100,"Window.Y":30,"Window.Width":450,"Window.Height":700,"Window.Monitor":0}}""", "100,30,450,700,0")]
    [InlineData("""{"int":{"Window.X":0,"Window.Y":1,"Window.Width":450,"Window.Height":700,"Window.Monitor":1}}""", "0,1,450,700,1")] // 0 and 1 are values like any
    [InlineData("""{"int":{"Window.X":100,"Window.Y":30,"Window.Width":450,"Window.Height":700}}""", null)] // the monitor missing
    [InlineData("""{"int":{"Window.X":100,"Window.Y":30,"Window.Height":700,"Window.Monitor":0},"string":{"Window.Width":"wide"}}""", null)] // not an integer
    [InlineData("""{"int":{"Window.X":100,"Window.Y":30,"Window.Width":450,"Window.Monitor":0},"float":{"Window.Height":700.5}}""", null)]
    [InlineData("""{"int":{}}""", null)]
    public void The_settings_keep_the_place_in_five_integer_keys_and_a_missing_or_mistyped_one_leaves_it_unknown(string json, string? expected)
    {
        File.WriteAllText(Path.Combine(dir, "settings.json"), json);
        using var store = SettingsStore.Open(dir);
        var place = WindowPlaceKeys.Read(store);
        Assert.Equal(expected, place is { } p ? $"{p.X},{p.Y},{p.Width},{p.Height},{p.Monitor}" : null);
    }

    [Fact]
    public void A_place_written_is_read_back_from_the_file()
    {
        var place = new WindowPlace(-1200, 45, 389, 691, 2);
        using (var store = SettingsStore.Open(dir)) WindowPlaceKeys.Write(store, place);
        using var again = SettingsStore.Open(dir);
        Assert.Equal(place, WindowPlaceKeys.Read(again));
        Assert.Equal(389, again.GetInt("Window.Width"));
    }
}
