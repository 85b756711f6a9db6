using System.Numerics;

namespace Roomrise.Game.Ads;

/// <summary>
/// A bubble view of the catalogue: one picture button that shows the default entry, a random ready game, or the
/// more-games picture, chosen afresh each time it is enabled. It may drift over the screen, a step of
/// (<see cref="horizontalSpeed"/>, <see cref="verticalSpeed"/>) screen pixels a frame, turning back from a band of
/// <see cref="offset"/> pixels along each edge. The bounce tests the pivot and does not undo the step that
/// crossed the band, so a bubble put more than a step inside the band trembles there. Given an
/// <see cref="Area"/>, it drifts inside that instead, the whole bubble kept in it: a screen keeps it off its
/// buttons and labels so, and a tap meant for one of them reaches it.
/// </summary>
public sealed class AdVisible : Behaviour
{
    public Image? adImg;
    public Text? adText;
    public Button? adBtn;
    public bool BubbleMovement = true;
    public RectTransform? selfRect;
    public float horizontalSpeed = 1f;
    public float verticalSpeed = 1f;
    public int offset = 50;
    public float screenWidth, screenHeight;
    /// <summary>
    /// Where the bubble drifts, when set: a rectangle of its parent in reference pixels about the parent's centre
    /// (where the bubble is anchored), which the whole bubble stays inside, turning back at its edges.
    /// </summary>
    public Rect? Area;

    // the tap actions this view added, removed again when it is disabled
    private readonly List<Action> added = new();

    protected override void Awake()
    {
        selfRect = GetComponent<RectTransform>();
        screenWidth = Screen.width;
        screenHeight = Screen.height;
    }

    protected override void OnEnable()
    {
        var ads = LoadAds.Instance;
        if (ads is null) return;
        if (ads.adRoot.Count == 0)
        {
            if (adImg is not null) adImg.sprite = ads.defaultImg;
            if (adText is not null) adText.text = ads.defaultGameName;
            string url = ads.defaultUrl;
            AddTap(() => OnClickAds(url));
        }
        else if (ads.AdScroller)
        {
            if (adImg is not null) adImg.sprite = ads.MoreGameImg;
            AddTap(() => LoadAds.Instance?.OpenMoreGameScroll());
        }
        else
        {
            int index = Picker(Engine).Next(ads.adRoot.Count);
            var entry = ads.adRoot[index];
            if (adImg is not null) adImg.sprite = entry.GameImg;
            if (adText is not null) adText.text = entry.GameName;
            AddTap(() =>
            {
                var now = LoadAds.Instance;
                if (now is not null && index < now.adRoot.Count) OnClickAds(now.adRoot[index].GameUrl);
            });
        }
    }

    // the pick has a random source of its own: when the pictures arrive depends on the network, and drawing from
    // the game's shared source at such moments would make a seeded run play differently from its replay
    private static Random? picker;
    private static GameEngine? pickerOwner;

    private static Random Picker(GameEngine engine)
    {
        if (picker is null || pickerOwner != engine)
        {
            picker = engine.Options.Seed is int seed ? new Random(seed) : new Random();
            pickerOwner = engine;
        }
        return picker;
    }

    private void AddTap(Action action)
    {
        if (adBtn is null) return;
        adBtn.onClick.AddListener(action);
        added.Add(action);
    }

    protected override void OnDisable()
    {
        if (adBtn is not null)
            foreach (var action in added) adBtn.onClick.RemoveListener(action);
        added.Clear();
    }

    protected override void Update()
    {
        if (!BubbleMovement || selfRect is null) return;
        if (Area is { } area)
        {
            DriftIn(area);
            return;
        }
        Move(new Vector2(horizontalSpeed, verticalSpeed));
        var at = ScreenPosition;
        if (at.X > screenWidth - offset || at.X < offset) horizontalSpeed = -horizontalSpeed;
        if (at.Y > screenHeight - offset || at.Y < offset) verticalSpeed = -verticalSpeed;
    }

    private void DriftIn(Rect area)
    {
        var canvas = Canvas.Of(gameObject);
        float scale = canvas is null || canvas.scaleFactor <= 0 ? 1f : canvas.scaleFactor;
        var half = selfRect!.sizeDelta / 2f;
        var at = selfRect.anchoredPosition + new Vector2(horizontalSpeed, verticalSpeed) / scale;
        horizontalSpeed = Bounce(ref at.X, area.xMin + half.X, area.xMax - half.X, horizontalSpeed);
        verticalSpeed = Bounce(ref at.Y, area.yMin + half.Y, area.yMax - half.Y, verticalSpeed);
        selfRect.anchoredPosition = at;
    }

    /// <summary>Keeps <paramref name="v"/> within [min, max] (their middle when the bubble is wider), turning the speed back at an edge.</summary>
    private static float Bounce(ref float v, float min, float max, float speed)
    {
        if (max < min) { v = (min + max) / 2f; return speed; }
        if (v > max) { v = max; return -MathF.Abs(speed); }
        if (v < min) { v = min; return MathF.Abs(speed); }
        return speed;
    }

    /// <summary>The pivot in game-view pixels (origin bottom-left, y up).</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var corners = new Vector3[4];
            selfRect!.GetWorldCorners(corners);
            var p = selfRect.pivot;
            return new Vector2(corners[0].X + (corners[2].X - corners[0].X) * p.X, corners[0].Y + (corners[2].Y - corners[0].Y) * p.Y);
        }
    }

    /// <summary>Moves the view by game-view pixels.</summary>
    public void Move(Vector2 pixels)
    {
        var canvas = Canvas.Of(gameObject);
        float scale = canvas is null ? 1f : canvas.scaleFactor;
        transform.position += new Vector3(pixels / scale, 0f);
    }

    /// <summary>Opens a game's address (http and https only; anything else is refused and logged).</summary>
    public void OnClickAds(string url)
    {
        Log.Info("url " + url);
        if (!Device.OpenURL(url)) FadingNotice.Say(FadingNotice.PageNotOpened);
    }
}
