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
    public Button? CloseButton => panel.IsAlive() && panel!.activeSelf ? closeRect?.GetComponent<Button>() : null;

    /// <summary>Brings the drawing in line with the network, and takes the pointer for the shown ad.</summary>
    public void Update(AdNetwork network, InputFrame input)
    {
        // the tap first, so a closed ad is gone from the very frame it was closed in
        if (network.ShownAd is not null && panel.IsAlive() && panel!.activeSelf) TakePointer(network, input);
        var ad = network.ShownAd;
        if (ad is not null) ShowPanel(ad, network.ShownAdSecondsLeft);
        else if (panel.IsAlive() && panel!.activeSelf)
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

    private static Canvas MakeCanvas(string name, int order)
    {
        var go = new GameObject(name);
        EngineObject.DontDestroyOnLoad(go);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        return c;
    }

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
        panel = new GameObject(PanelName, parent);
        var rt = panel.AddComponent<RectTransform>();
        rt.Stretch();
        panel.AddComponent<Image>().color = Backdrop;

        MakeText("TestAdTitle", panel.transform, new Vector2(0, 330), new Vector2(1000, 170), "Test ad", 120, Color.white, bold: true);
        unitText = MakeText("TestAdUnitId", panel.transform, new Vector2(0, 170), new Vector2(1000, 90), "", 44, Pale);
        kindText = MakeText("TestAdKind", panel.transform, new Vector2(0, 60), new Vector2(1000, 90), "", 56, Pale);
        countdownText = MakeText("TestAdCountdown", panel.transform, new Vector2(0, -160), new Vector2(1000, 140), "", 76, Color.white, bold: true);

        var close = new GameObject(AdNetwork.CloseButtonName, panel.transform);
        closeRect = close.AddComponent<RectTransform>();
        closeRect.Set(new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-150, -120), new Vector2(240, 140));
        close.AddComponent<Image>().color = Color.white;
        close.AddComponent<Button>();
        MakeLabel(close.transform, "Close", 60);
    }

    /// <summary>A button's black bold label over its whole rectangle; taps go through it to the button.</summary>
    private static void MakeLabel(Transform button, string text, int fontSize)
    {
        var label = new GameObject("Text", button);
        label.AddComponent<RectTransform>().Stretch();
        var t = label.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.bold = true;
        t.color = Color.black;
        t.raycastTarget = false;
    }

    private static Text MakeText(string name, Transform parent, Vector2 position, Vector2 size, string text, int fontSize, Color color, bool bold = false)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.bold = bold;
        t.raycastTarget = false;
        return t;
    }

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
            if (strip is null)
            {
                strip = BuildStrip(c.transform, banner);
                strips.Add((banner, strip));
            }
            var (min, size) = banner.PixelRect();
            var position = min / scale;
            var refSize = size / scale;
            if (strip.anchoredPosition != position || strip.sizeDelta != refSize)
                strip.Set(Vector2.Zero, Vector2.Zero, position, refSize);
        }
    }

    private static RectTransform BuildStrip(Transform parent, BannerView banner)
    {
        var go = new GameObject(BannerName, parent);
        var rt = go.AddComponent<RectTransform>();
        go.AddComponent<Image>().color = BannerColor;
        go.AddComponent<Button>().onClick.AddListener(banner.Click);
        MakeLabel(go.transform, "Test banner", 56);
        return rt;
    }
}
