using System.Numerics;

namespace Roomrise.Engine.Services.Ads;

/// <summary>
/// A banner strip at an anchored or custom position. It appears once loaded unless hidden; positions are
/// in the network's points (see <see cref="AdNetwork.PixelsPerPoint"/>), a custom one measured from the
/// top-left corner of the screen.
/// </summary>
public sealed class BannerView : AdBase
{
    // guarded by Network.Gate
    private AdPosition position;
    private int customX, customY;
    private bool hidden;

    public BannerView(string adUnitId, AdSize size, AdPosition position) : base(adUnitId)
    {
        Size = size;
        this.position = position == AdPosition.Custom ? AdPosition.Bottom : position;
        Network.AddBanner(this);
    }

    public BannerView(string adUnitId, AdSize size, int x, int y) : base(adUnitId)
    {
        Size = size;
        position = AdPosition.Custom;
        customX = x;
        customY = y;
        Network.AddBanner(this);
    }

    public AdSize Size { get; }

    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public AdPosition Position { get { lock (Network.Gate) return position; } }
    public (int x, int y) CustomPosition { get { lock (Network.Gate) return (customX, customY); } }

    /// <summary>Loaded, not hidden and not destroyed: the strip is on the screen.</summary>
    public bool IsVisible { get { lock (Network.Gate) return LoadedLocked && !hidden; } }

    public void Show() { lock (Network.Gate) hidden = false; }
    public void Hide() { lock (Network.Gate) hidden = true; }

    public void SetPosition(AdPosition anchor)
    {
        if (anchor == AdPosition.Custom) throw new ArgumentException("a custom position takes x and y", nameof(anchor));
        lock (Network.Gate) position = anchor;
    }

    /// <summary>Moves the banner to x, y points from the top-left corner of the screen.</summary>
    public void SetPosition(int x, int y)
    {
        lock (Network.Gate)
        {
            position = AdPosition.Custom;
            customX = x;
            customY = y;
        }
    }

    /// <summary>Width in screen pixels as the network reports it: 0 until an ad has loaded.</summary>
    public float GetWidthInPixels() => IsLoaded() ? PixelSize().X : 0;

    /// <summary>Height in screen pixels as the network reports it: 0 until an ad has loaded.</summary>
    public float GetHeightInPixels() => IsLoaded() ? PixelSize().Y : 0;

    /// <summary>The strip's size in game-view pixels, loaded or not.</summary>
    public Vector2 PixelSize()
    {
        float ppp = Network.PixelsPerPoint;
        if (!Size.IsSmart) return new Vector2(Size.Width * ppp, Size.Height * ppp);
        float heightPoints = Network.ViewHeight / ppp;
        int h = heightPoints <= 400 ? 32 : heightPoints <= 720 ? 50 : 90;
        return new Vector2(Network.ViewWidth, h * ppp);
    }

    /// <summary>The strip in game-view pixels: lower-left corner (origin bottom-left, y up) and size.</summary>
    public (Vector2 min, Vector2 size) PixelRect()
    {
        var size = PixelSize();
        float W = Network.ViewWidth, H = Network.ViewHeight, ppp = Network.PixelsPerPoint;
        AdPosition at;
        int cx, cy;
        lock (Network.Gate) { at = position; cx = customX; cy = customY; }
        float left = (W - size.X) / 2, right = W - size.X, top = H - size.Y;
        var min = at switch
        {
            AdPosition.Top => new Vector2(left, top),
            AdPosition.Bottom => new Vector2(left, 0),
            AdPosition.TopLeft => new Vector2(0, top),
            AdPosition.TopRight => new Vector2(right, top),
            AdPosition.BottomLeft => new Vector2(0, 0),
            AdPosition.BottomRight => new Vector2(right, 0),
            AdPosition.Center => new Vector2(left, (H - size.Y) / 2),
            _ => new Vector2(cx * ppp, H - cy * ppp - size.Y),
        };
        return (min, size);
    }

    /// <summary>The player tapped the strip: opening, leaving the application, closed (nothing is opened).</summary>
    public void Click()
    {
        if (!IsVisible || Network.Replaying) return;
        Network.Clock.Schedule(0, () =>
        {
            RaiseOpening();
            Raise(OnAdLeavingApplication, EventArgs.Empty);
            RaiseClosed();
        });
    }
}
