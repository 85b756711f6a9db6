using System.Collections;
using System.Numerics;

namespace Roomrise.Game.Library;

/// <summary>
/// A horizontal row of equal-width items, one item per page, moved between by dragging with the pointer (more
/// than 60 screen units turns a page, less springs back), by the two arrow buttons or from code. Optional page
/// dots (the current one white) and a selection frame that travels with the current item. Items are copies of
/// <see cref="ItemPrefab"/> made by <see cref="Display"/>; every selection is reported to <see cref="PageSelCB"/>.
/// The component sits on the menu's own screen rectangle; <see cref="PageRootT"/>'s parent has its origin at
/// that rectangle's centre.
/// </summary>
public sealed class ScrollingMenu : Behaviour
{
    private static readonly Color DotOn = new(1, 1, 1, 1);
    private static readonly Color DotOff = new(0.6f, 0.6f, 0.6f, 1);

    /// <summary>Index of the current page.</summary>
    public int CurrPageId { get; set; }
    /// <summary>The page dots, in creation order; only ever added to.</summary>
    public List<Image> PageDotImageList = new();
    /// <summary>Template of one page dot (an image); none: no dots.</summary>
    public Template? dotPrefab;
    /// <summary>The pages: every child of <see cref="PageRootT"/>, in child order, collected after creation.</summary>
    public List<GameObject> ItemList { get; private set; } = new();
    /// <summary>The row holding the items; its local x is what scrolls.</summary>
    public Transform PageRootT = null!;
    /// <summary>Parent of the page dots.</summary>
    public Transform? DotRootT;
    /// <summary>Shown while a drag is under way, hidden otherwise.</summary>
    public GameObject? InputMask;
    public EaseType PageEaseType = EaseType.easeOutBack;
    /// <summary>An animated page change runs; input is ignored meanwhile.</summary>
    public bool IsPageScrollingOn;
    /// <summary>Pointer position at the start of the drag; zero: no drag.</summary>
    public Vector3 DragOrigin;
    public bool IsTouched;
    public float ItemW;
    public float PageGap = 2;
    public float PageXOffset;
    public float ScrollPanelW;
    public Transform? SelectedPageFrame;
    public Template ItemPrefab = null!;
    public GameObject ButtonScrollLeft = null!;
    public GameObject ButtonScrollRight = null!;
    /// <summary>The frame's parent at the time of <see cref="Display"/>, to which <see cref="Clean"/> returns it.</summary>
    public Transform? SelectedPageFrameParent;
    public Action<int>? PageSelCB;
    /// <summary>While set, drags are ignored.</summary>
    public bool IsLocked;

    public int NumPages => ItemList.Count;

    /// <summary>Builds <paramref name="nItems"/> pages one frame later and shows <paramref name="startPage"/>.</summary>
    public void Display(int nItems, int startPage = 0, Action? onPageSetUpAction = null, Action<int>? pageSelCB = null)
    {
        if (SelectedPageFrame is not null) SelectedPageFrameParent = SelectedPageFrame.parent;
        StartCoroutine(CreatePanelInNextFrame(nItems, OnCreation));
        PageSelCB = pageSelCB;
        IsLocked = false;

        void OnCreation()
        {
            CurrPageId = startPage;
            PageSelCB?.Invoke(CurrPageId);
            StartCoroutine(GoToPage(CurrPageId, true));
            onPageSetUpAction?.Invoke();
        }
    }

    /// <summary>Waits a frame, then makes the items and dots, measures and lays out the row.</summary>
    public IEnumerator CreatePanelInNextFrame(int nItems, Action? onCreationAction)
    {
        yield return null;
        for (int i = 0; i < nItems; i++)
        {
            var item = Instantiate(ItemPrefab, PageRootT);
            item.transform.localPosition = Vector3.Zero;
            item.transform.localScale = Vector3.One;
            if (dotPrefab is not null)
            {
                var dot = DotRootT is null ? Instantiate(dotPrefab) : Instantiate(dotPrefab, DotRootT);
                var image = dot.GetComponent<Image>();
                if (image is not null) PageDotImageList.Add(image);
            }
        }
        ScrollPanelW = GetComponent<RectTransform>()?.rect.width ?? 0;
        PageXOffset = ScrollPanelW * 0.5f;
        ItemList = new List<GameObject>();
        for (int i = 0; i < PageRootT.childCount; i++) ItemList.Add(PageRootT.GetChild(i).gameObject);
        var first = ItemList[0];
        ItemW = first.GetComponent<RectTransform>()?.rect.width ?? 0;
        float y0 = first.transform.localPosition.Y;
        for (int i = 0; i < ItemList.Count; i++)
            ItemList[i].transform.localPosition = new Vector3(ItemW * 0.5f + i * (ItemW + PageGap), y0, 0);
        DragOrigin = Input.mousePosition;
        IsTouched = false;
        InputMask?.SetActive(false);
        onCreationAction?.Invoke();
    }

    /// <summary>The row's local x that shows page <paramref name="pageId"/>.</summary>
    private float RowX(int pageId) => PageOffset(pageId) - (ItemW + PageGap) * pageId;

    /// <summary>Where page <paramref name="pageId"/>'s item sits: PageGap inside the left edge (first), inside the right edge (last), else centred.</summary>
    public float PageOffset(int pageId)
    {
        if (pageId == 0) return PageGap - PageXOffset;
        if (pageId == NumPages - 1) return ScrollPanelW * 0.5f - ItemW - PageGap;
        return -ItemW * 0.5f;
    }

    protected override void Update()
    {
        if (IsPageScrollingOn || IsLocked) return;
        var pointer = Input.mousePosition;
        if (Input.PointerWentDown)
        {
            DragOrigin = pointer;
            IsTouched = true;
            InputMask?.SetActive(false);
        }
        if (Input.GetMouseButtonUp(0) && DragOrigin != Vector3.Zero)
        {
            float dx = pointer.X - DragOrigin.X;
            int target = CurrPageId;
            bool immediate = false;
            if (MathF.Abs(dx) > 60) target = dx > 0 ? CurrPageId - 1 : CurrPageId + 1;
            else immediate = MathF.Abs(dx) < 10;
            StartCoroutine(GoToPage(target, immediate));
            DragOrigin = Vector3.Zero;
            IsTouched = false;
        }
        if (IsTouched && Input.GetMouseButton(0) && DragOrigin != Vector3.Zero)
        {
            float dx = pointer.X - DragOrigin.X;
            var p = PageRootT.localPosition;
            PageRootT.localPosition = new Vector3(RowX(CurrPageId) + dx, p.Y, p.Z);
            if (MathF.Abs(dx) > 3) InputMask?.SetActive(true);
        }
    }

    /// <summary>Shows a page (held to the valid range), animated over 0.5 s or at once. An animated request while one runs is turned away.</summary>
    public IEnumerator GoToPage(int pageId, bool immediate = false)
    {
        // a release (or an arrow) before the pages exist has nothing to show
        if (NumPages == 0) yield break;
        int pId = Math.Clamp(pageId, 0, NumPages - 1);
        float target = RowX(pId);
        var row = PageRootT;
        if (immediate)
        {
            var p = row.localPosition;
            row.localPosition = new Vector3(target, p.Y, p.Z);
            SelectPage(pId);
        }
        else
        {
            if (IsPageScrollingOn) yield break;
            IsPageScrollingOn = true;
            var p = row.localPosition;
            float x0 = p.X, nudge = 1000 * Time.deltaTime;
            row.localPosition = new Vector3(target > x0 ? x0 + nudge : x0 - nudge, p.Y, p.Z);
            bool moved = false;
            var from = row.localPosition;
            StartCoroutine(ITweenFX.Move(row.gameObject, new Vector2(from.X, from.Y), new Vector2(target, from.Y), 0.5f, PageEaseType, _ => moved = true));
            while (!moved) yield return null;
            SelectPage(pId);
        }
        IsPageScrollingOn = false;
        InputMask?.SetActive(false);
    }

    public void GotoPreviousPage() => StartCoroutine(GoToPage(CurrPageId - 1));

    public void GotoNextPage() => StartCoroutine(GoToPage(CurrPageId + 1));

    public void GoBackToSamePage(bool snap) => StartCoroutine(GoToPage(CurrPageId, snap));

    /// <summary>Makes a page current without animation: dots, row, callback, frame and arrows.</summary>
    public void SelectPage(int pageId)
    {
        for (int i = 0; i < PageDotImageList.Count; i++) PageDotImageList[i].color = i == pageId ? DotOn : DotOff;
        var p = PageRootT.localPosition;
        PageRootT.localPosition = new Vector3(RowX(pageId), p.Y, p.Z);
        CurrPageId = pageId;
        PageSelCB?.Invoke(pageId);
        if (SelectedPageFrame is not null)
        {
            var item = ItemList[pageId].transform;
            SelectedPageFrame.SetParent(item);
            SelectedPageFrame.position = item.position;
        }
        SetInteractable(ButtonScrollLeft, pageId > 0);
        SetInteractable(ButtonScrollRight, pageId < NumPages - 1);
    }

    private static void SetInteractable(GameObject buttonObject, bool on)
    {
        var b = buttonObject.GetComponent<Button>();
        if (b is not null) b.interactable = on;
    }

    public void SetLock(bool isLocked) => IsLocked = isLocked;

    /// <summary>Moves the selection frame back under the parent it had at <see cref="Display"/>, so it outlives the items.</summary>
    public void Clean()
    {
        if (SelectedPageFrame is not null) SelectedPageFrame.SetParent(SelectedPageFrameParent);
    }

    public List<GameObject> GetItemList() => ItemList;

    /// <summary>Disabled: every child of the row goes, last first (the items and whatever lies under them).</summary>
    protected override void OnDisable()
    {
        if (PageRootT is null || !PageRootT.IsAlive) return;
        for (int i = PageRootT.childCount - 1; i >= 0; i--) Destroy(PageRootT.GetChild(i).gameObject);
    }
}
