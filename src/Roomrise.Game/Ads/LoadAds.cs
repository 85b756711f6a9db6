using System.Collections;

namespace Roomrise.Game.Ads;

/// <summary>
/// Fetches the catalogue of other games once per program run: the document, then its pictures strictly one
/// request at a time (bubble, then game picture, entry by entry), growing <see cref="adRoot"/> by one ready entry
/// at a time and telling the more-games button when the last one is in. It lives on an object that survives
/// scene loads, so the menu's and the level's views share one set of entries. A failure freezes what was reached;
/// the game never waits for any of it. An empty <see cref="AdJsonUrl"/> asks for nothing at all.
/// </summary>
public sealed class LoadAds : Singleton<LoadAds>
{
    /// <summary>The address given for this run (--catalogue); empty: no catalogue, no traffic.</summary>
    public static string CatalogueUrl = "";

    public const string ErrorLine = "----------- Error Occurred ----------";
    public const string NoAddressLine = "no catalogue address set: the catalogue of other games is not requested";

    public AdInfoRoot? adInfoRoot;
    public readonly List<AdsData> adRoot = new();
    public int downloadCount;
    public string AdJsonUrl = "";
    public bool AdScroller;
    public Sprite? MoreGameImg;
    public AdScroller? AdScrollObj;
    public Sprite? defaultImg;
    public string defaultGameName = "";
    public string defaultUrl = "";
    public GameObject? MoreGame;
    public bool loaded;

    private bool fetched;
    private WebGetRequest? inFlight;

    protected override void Start()
    {
        if (fetched) return;
        fetched = true;
        if (string.IsNullOrWhiteSpace(AdJsonUrl))
        {
            Log.Info(NoAddressLine);
            return;
        }
        StartCoroutine(Utils.DownLoadJson(AdJsonUrl, new AdInfoRoot(), OnCatalogue, Track));
    }

    private void Track(WebGetRequest request) => inFlight = request;

    private void OnCatalogue(AdInfoRoot? root, bool success)
    {
        inFlight = null;
        if (!success)
        {
            Log.Error(ErrorLine);
            return;
        }
        adInfoRoot = root;
        downloadCount = 0;
        if (root?.AdsInfo is not { Length: > 0 }) return;
        DownloadImages();
    }

    private void DownloadImages()
    {
        var entries = adInfoRoot!.AdsInfo!;
        // a null in the array is read as an entry with nothing set: its empty address fails like any other
        var entry = entries[downloadCount] ?? new AdsInfo();
        StartCoroutine(Utils.GetTextureRequest(entry.BubbleUrl, entry.BubbleWidth, entry.BubbleHight, bubble =>
            StartCoroutine(Utils.GetTextureRequest(entry.ImgUrl, entry.ImgWidth, entry.ImgHight, game =>
            {
                inFlight = null;
                adRoot.Add(new AdsData(entry.GameName ?? "", entry.BubbleWidth, entry.BubbleHight, bubble,
                    entry.ImgWidth, entry.ImgHight, game, entry.GameUrl ?? ""));
                downloadCount++;
                if (downloadCount < entries.Length) DownloadImages();
                else if (MoreGamesButtonScript.Instance.IsAlive()) MoreGamesButtonScript.Instance.AreAdsLoaded = true;
            }, Track)), Track));
    }

    /// <summary>Makes the scroller's spots the first time, one per entry ready now, then shows the scroller.</summary>
    public void OpenMoreGameScroll()
    {
        if (!AdScrollObj.IsAlive()) return;
        if (!loaded)
            AdScrollObj.CreateAdSpot(adRoot.Count, () =>
            {
                loaded = true;
                ImgAndUrlLink();
            });
        VisibleAdSpot();
    }

    private void VisibleAdSpot() => AdScrollObj!.gameObject.SetActive(true);

    private void ImgAndUrlLink()
    {
        var items = AdScrollObj!.ItemList;
        for (int j = 0; j < items.Count && j < adRoot.Count; j++)
        {
            var spot = items[j].GetComponent<AdSpot>();
            if (spot is null) continue;
            var entry = adRoot[j];
            if (spot.AdImg is not null) spot.AdImg.sprite = entry.GameImg;
            if (spot.AdText is not null) spot.AdText.text = entry.GameName;
            string url = entry.GameUrl; // the address as it is now
            spot.AdBttn?.onClick.AddListener(() =>
            {
                if (!Device.OpenURL(url)) FadingNotice.Say(FadingNotice.PageNotOpened);
            });
        }
    }

    /// <summary>Shows <see cref="MoreGame"/> 2 s from now.</summary>
    public void AdStartAfterFewSecond() => StartCoroutine(ShowMoreGameLater());

    private IEnumerator ShowMoreGameLater()
    {
        yield return new WaitForSeconds(2f);
        if (MoreGame.IsAlive()) MoreGame.SetActive(true);
    }

    protected override void OnDestroy()
    {
        // a request still running is released, not left to its time-out
        inFlight?.Dispose();
        inFlight = null;
    }
}
