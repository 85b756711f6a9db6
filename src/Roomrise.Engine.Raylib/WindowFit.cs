namespace Roomrise.Engine.Raylib;

/// <summary>A rectangle of the desktop in pixels (origin top-left, y down).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public bool Contains(ScreenRect r) => r.X >= X && r.Y >= Y && r.Right <= Right && r.Bottom <= Bottom;

    public bool Contains(int x, int y) => x >= X && y >= Y && x < Right && y < Bottom;

    /// <summary>The part both share, or null when they share none.</summary>
    public ScreenRect? Intersect(ScreenRect o)
    {
        int l = Math.Max(X, o.X), t = Math.Max(Y, o.Y), r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        return r > l && b > t ? new ScreenRect(l, t, r - l, b - t) : null;
    }
}

/// <summary>One monitor: its whole rectangle, and the part of it the desktop's panels and docks leave to windows.</summary>
public readonly record struct ScreenArea(ScreenRect Bounds, ScreenRect WorkArea);

/// <summary>Where the window is: its drawing area's top-left and size (window coordinates) and the monitor it is on.</summary>
public readonly record struct WindowPlace(int X, int Y, int Width, int Height, int Monitor)
{
    public ScreenRect Rect => new(X, Y, Width, Height);
}

/// <summary>
/// How big the player's window is and where it goes. The first window fills about 90 % of its monitor's work area
/// in height, in the view's 9:16 shape, never larger than the screen and never smaller than 270 x 480 unless the
/// screen is; a place remembered from an earlier run is taken again when it still lies on a connected monitor.
/// </summary>
public static class WindowFit
{
    /// <summary>The share of the work area's height the first window takes.</summary>
    public const double HeightShare = 0.9;
    /// <summary>The smallest first window, unless the screen itself is smaller.</summary>
    public const int SmallestWidth = 270, SmallestHeight = 480;
    /// <summary>The view's shape, width to height.</summary>
    public const int ShapeWidth = 9, ShapeHeight = 16;

    /// <summary>The first window's size on a monitor with that work area and that whole size.</summary>
    public static (int width, int height) FittedSize(ScreenRect workArea, int screenWidth, int screenHeight)
    {
        double h = Math.Floor(workArea.Height * HeightShare);
        double w = h * ShapeWidth / ShapeHeight;
        if (w > workArea.Width)
        {
            w = workArea.Width;
            h = w * ShapeHeight / ShapeWidth;
        }
        if (w < SmallestWidth || h < SmallestHeight) (w, h) = (SmallestWidth, SmallestHeight);
        // never larger than the screen, still in shape
        double shrink = Math.Min(1, Math.Min(screenWidth / w, screenHeight / h));
        w *= shrink;
        h *= shrink;
        return (Math.Max(1, (int)Math.Round(w)), Math.Max(1, (int)Math.Round(h)));
    }

    /// <summary>The first window on that monitor: fitted, and centred in its work area.</summary>
    public static WindowPlace Fitted(IReadOnlyList<ScreenArea> monitors, int monitor)
    {
        var m = monitors[monitor];
        var (w, h) = FittedSize(m.WorkArea, m.Bounds.Width, m.Bounds.Height);
        var work = m.WorkArea;
        int x = work.X + Math.Max(0, (work.Width - w) / 2), y = work.Y + Math.Max(0, (work.Height - h) / 2);
        return new WindowPlace(x, y, w, h, monitor);
    }

    /// <summary>
    /// The window's place at the start: the remembered one when it is whole and lies on a monitor that is still
    /// connected (that monitor's index, the window no smaller than <paramref name="smallestWidth"/> x
    /// <paramref name="smallestHeight"/>, all of it on that monitor); otherwise the fitted one on <paramref name="primary"/>.
    /// </summary>
    public static WindowPlace Choose(WindowPlace? remembered, IReadOnlyList<ScreenArea> monitors, int primary, int smallestWidth, int smallestHeight)
    {
        if (monitors.Count == 0) throw new ArgumentException("there is no monitor to place the window on", nameof(monitors));
        if (remembered is { } r && r.Monitor >= 0 && r.Monitor < monitors.Count
            && r.Width >= smallestWidth && r.Height >= smallestHeight && monitors[r.Monitor].Bounds.Contains(r.Rect))
            return r;
        return Fitted(monitors, Math.Clamp(primary, 0, monitors.Count - 1));
    }

    /// <summary>The monitor a window is on: the one holding its centre (else the one it overlaps most, else the first).</summary>
    public static int MonitorOf(ScreenRect window, IReadOnlyList<ScreenArea> monitors)
    {
        int cx = window.X + window.Width / 2, cy = window.Y + window.Height / 2;
        for (int i = 0; i < monitors.Count; i++)
            if (monitors[i].Bounds.Contains(cx, cy)) return i;
        int best = 0;
        long most = 0;
        for (int i = 0; i < monitors.Count; i++)
        {
            long area = monitors[i].Bounds.Intersect(window) is { } s ? (long)s.Width * s.Height : 0;
            if (area > most) (best, most) = (i, area);
        }
        return best;
    }
}

/// <summary>
/// The window's place as the settings store keeps it between runs: five integer keys. A key that is missing, or
/// holds something other than an integer, leaves the place unknown (the window then takes its fitted place);
/// values that make no place on a connected monitor are refused by <see cref="WindowFit.Choose"/>.
/// </summary>
public static class WindowPlaceKeys
{
    public const string X = "Window.X", Y = "Window.Y", Width = "Window.Width", Height = "Window.Height", Monitor = "Window.Monitor";

    /// <summary>The place the store remembers, or null when any of its keys is missing or not an integer.</summary>
    public static WindowPlace? Read(ISettingsStore store)
    {
        if (!TryInt(store, X, out int x) || !TryInt(store, Y, out int y) || !TryInt(store, Width, out int w)
            || !TryInt(store, Height, out int h) || !TryInt(store, Monitor, out int m))
            return null;
        return new WindowPlace(x, y, w, h, m);
    }

    public static void Write(ISettingsStore store, WindowPlace place)
    {
        store.SetInt(X, place.X);
        store.SetInt(Y, place.Y);
        store.SetInt(Width, place.Width);
        store.SetInt(Height, place.Height);
        store.SetInt(Monitor, place.Monitor);
    }

    // a missing key (or one of another type) reads as the default, whichever it is: two defaults tell it apart
    private static bool TryInt(ISettingsStore store, string key, out int value)
    {
        value = store.GetInt(key, 0);
        return value == store.GetInt(key, 1);
    }
}
