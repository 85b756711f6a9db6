using System.Numerics;

namespace Roomrise.Engine.Services.Ads;

/// <summary>
/// Draws the network's test ads with the engine's widgets, on a canvas of its own above every other
/// (kept across scene loads): the shown full-screen ad on "TestAdCanvas" ("TestAdOverlay": "Test ad", the
/// ad unit id, the countdown and the close button "TestAdCloseButton"), and under it, on "TestBannerCanvas",
/// a strip "Test banner" for each banner on the screen ("TestBanner"). The close tap is taken here, as the game under the ad is paused
/// and the widgets take no taps then.
/// </summary>
internal sealed class TestAdOverlay
{
    public const string CanvasName = "TestAdCanvas";
    public const string BannerCanvasName = "TestBannerCanvas";
    public const string PanelName = "TestAdOverlay";
    public const string BannerName = "TestBanner";
    private const int SortingOrder = 32000;

    private static readonly Color Backdrop = new(0.07f, 0.08f, 0.12f, 1f);
    private static readonly Color Pale = new(0.75f, 0.78f, 0.85f);
    private static readonly Color BannerColor = new(0.98f, 0.84f, 0.22f);

    private Canvas? canvas, bannerCanvas;
    private GameObject? panel;
    private Text? unitText, kindText, countdownText;
    private RectTransform? closeRect;
    private FullScreenAd? drawnAd;
    private int drawnSecond = -1;
    private bool pressOnClose, pressOnAd;
    private readonly List<(BannerView banner, RectTransform strip)> strips = new();
    private readonly List<BannerView> visible = new();

    /// <summary>The close button, or null while no full-screen ad shows.</summary>
    public Button? CloseButton => panel.IsAlive() && panel.activeSelf ? closeRect?.GetComponent<Button>() : null;

    /// <summary>Brings the drawing in line with the network, and takes the pointer for the shown ad.</summary>
    public void Update(AdNetwork network, InputFrame input)
    {
        // the tap first, so a closed ad is gone from the very frame it was closed in
        if (network.ShownAd is not null && panel.IsAlive() && panel.activeSelf) TakePointer(network, input);
        var ad = network.ShownAd;
        if (ad is not null) ShowPanel(ad, network.ShownAdSecondsLeft);
        else if (panel.IsAlive() && panel.activeSelf)
        {
            panel.SetActive(false);
            drawnAd = null;
            pressOnClose = pressOnAd = false;
        }
        network.CollectVisibleBanners(visible);
        SyncBanners();
    }

    private void TakePointer(AdNetwork network, InputFrame input)
    {
        var at = input.PointerPosition;
        if (input.PointerDown)
        {
            pressOnClose = closeRect is not null && closeRect.ContainsScreenPoint(at);
            pressOnAd = !pressOnClose;
        }
        if (!input.PointerUp) return;
        bool onClose = closeRect is not null && closeRect.ContainsScreenPoint(at);
        if (pressOnClose && onClose) network.CloseShownAd();
        else if (pressOnAd && !onClose) network.ClickShownAd();
        pressOnClose = pressOnAd = false;
    }

    private Canvas EnsureCanvas()
    {
        if (canvas.IsAlive()) return canvas!;
        canvas = MakeCanvas(CanvasName, SortingOrder);
        panel = null;
        return canvas;
    }

    private Canvas EnsureBannerCanvas()
    {
        if (bannerCanvas.IsAlive()) return bannerCanvas!;
        bannerCanvas = MakeCanvas(BannerCanvasName, SortingOrder - 1);
        strips.Clear();
        return bannerCanvas;
    }

    private static Canvas MakeCanvas(string name, int order) => WidgetFactory.CreateCanvas(name, order, keepAcrossLoads: true);

    private void ShowPanel(FullScreenAd ad, double secondsLeft)
    {
        var c = EnsureCanvas();
        if (!panel.IsAlive()) BuildPanel(c.transform);
        if (!panel!.activeSelf) panel.SetActive(true);
        if (!ReferenceEquals(drawnAd, ad))
        {
            drawnAd = ad;
            drawnSecond = -1;
            unitText!.text = ad.AdUnitId;
            kindText!.text = ad is RewardedAd ? "Rewarded video" : "Interstitial";
        }
        int second = (int)Math.Ceiling(secondsLeft - 1e-6);
        if (second == drawnSecond) return;
        drawnSecond = second;
        countdownText!.text = second > 0
            ? (ad is RewardedAd ? $"Reward in {second}" : $"Ends in {second}")
            : (ad is RewardedAd ? "Reward earned: close the ad" : "Ad finished");
    }

    private void BuildPanel(Transform parent)
    {
        panel = WidgetFactory.CreateStretched(PanelName, parent).gameObject;
        panel.AddComponent<Image>().color = Backdrop;

        MakeText("TestAdTitle", panel.transform, new Vector2(0, 330), new Vector2(1000, 170), "Test ad", 120, Color.white, bold: true);
        unitText = MakeText("TestAdUnitId", panel.transform, new Vector2(0, 170), new Vector2(1000, 90), "", 44, Pale);
        kindText = MakeText("TestAdKind", panel.transform, new Vector2(0, 60), new Vector2(1000, 90), "", 56, Pale);
        // one line for the longest of its texts ("Reward earned: close the ad"), which left a word alone at 76
        countdownText = MakeText("TestAdCountdown", panel.transform, new Vector2(0, -160), new Vector2(1040, 140), "", 60, Color.white, bold: true);

        var close = WidgetFactory.CreateButton(AdNetwork.CloseButtonName, panel.transform, new Vector2(1, 1), new Vector2(-150, -120), new Vector2(240, 140),
            Color.white, "Close", ButtonLabel(60));
        closeRect = close.GetComponent<RectTransform>();
    }

    /// <summary>A button's black bold label over its whole rectangle; taps go through it to the button.</summary>
    private static TextStyle ButtonLabel(int fontSize) => TextStyle.BoldLabel(fontSize, Color.black);

    private static Text MakeText(string name, Transform parent, Vector2 position, Vector2 size, string text, int fontSize, Color color, bool bold = false) =>
        WidgetFactory.CreateText(name, parent, WidgetFactory.Center, position, size, text, new TextStyle(fontSize, color) { Bold = bold, RaycastTarget = false });

    private void SyncBanners()
    {
        // strips of banners that went away
        for (int i = strips.Count - 1; i >= 0; i--)
        {
            var (banner, strip) = strips[i];
            if (visible.Contains(banner) && strip.IsAlive()) continue;
            if (strip.IsAlive()) EngineObject.Destroy(strip.gameObject);
            strips.RemoveAt(i);
        }
        if (visible.Count == 0) return;
        var c = EnsureBannerCanvas();
        float scale = c.scaleFactor;
        foreach (var banner in visible)
        {
            RectTransform? strip = null;
            foreach (var (b, s) in strips) if (ReferenceEquals(b, banner)) { strip = s; break; }
            bool fresh = strip is null;
            if (strip is null)
            {
                strip = BuildStrip(c.transform, banner);
                strips.Add((banner, strip));
            }
            var (min, size) = banner.PixelRect();
            var position = min / scale;
            var refSize = size / scale;
            if (fresh || strip.anchoredPosition != position || strip.sizeDelta != refSize)
                strip.Set(Vector2.Zero, Vector2.Zero, position, refSize);
        }
    }

    private static RectTransform BuildStrip(Transform parent, BannerView banner)
    {
        // placed by the caller, from the banner's own rectangle
        var button = WidgetFactory.CreateButton(BannerName, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, BannerColor, "Test banner", ButtonLabel(56));
        button.onClick.AddListener(banner.Click);
        return button.GetComponent<RectTransform>()!;
    }
}
