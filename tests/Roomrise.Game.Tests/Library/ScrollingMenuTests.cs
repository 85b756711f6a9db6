/*
 * Drives a ScrollingMenu through its public calls and scripted pointer drags, and checks the page
 * it settles on, the row's position, the dots, the arrows, the mask and the selection frame. Make
 * builds the menu in a LibraryScene and, unless told not to, displays it and runs the one frame it
 * needs to create its pages. Tests then plan input for coming frames with Next, run those frames,
 * and call Settle to wait out a page change. Expected works out on its own where the row should
 * rest, so the menu's layout is checked against separate arithmetic.
 */
using System.Numerics;

namespace Roomrise.Game.Tests.Library;

public sealed class ScrollingMenuTests
{
    /// <summary>
    /// Neighbouring items start ItemW + Gap = 302 apart, the step used in the position checks.
    /// </summary>
    private const float PanelW = 800, ItemW = 300, Gap = 2;
    /// <summary>
    /// Any spot away from the screen origin will do, since a press at the origin starts no drag.
    /// </summary>
    private static readonly Vector2 Hand = new(270, 480);

    private sealed class Menu
    {
        public LibraryScene Scene = null!;
        public ScrollingMenu M = null!;
        public GameObject Mask = null!;
        public Transform Frame = null!, FrameHome = null!;
        public Button Left = null!, Right = null!;
        /// <summary>
        /// Each page id the menu reports through its selection callback, in order, repeats
        /// included.
        /// </summary>
        public readonly List<int> Selected = new();
        public int SetUps;

        public float RowX => M.PageRootT.localPosition.X;
        public void Run(int frames) => Scene.Run(frames);
        /// <summary>
        /// The number of the frame that the next Run plays first. Input has to be planned for this
        /// frame or later, because a frame already played is not polled again.
        /// </summary>
        public int Next => Scene.FrameCount + 1;
    }

    /// <summary>A menu on an 800-wide rectangle with 300-wide items, dots, a frame, a mask and arrows; displayed at once.</summary>
    private static Menu Make(int nItems, int startPage = 0, bool display = true, int existingChildren = 0)
    {
        var m = new Menu();
        // The LibraryScene constructor runs this builder and one frame before it returns, so the
        // fields of m are filled in by then. Inside the builder m.Scene is still null, which is
        // why it works with sc.
        m.Scene = new LibraryScene(sc =>
        {
            var panel = WidgetFactory.CreateRect("Menu", sc.Canvas.transform, WidgetFactory.Center, Vector2.Zero, new Vector2(PanelW, 400));
            m.M = panel.gameObject.AddComponent<ScrollingMenu>();
            var row = WidgetFactory.CreateRect("Row", panel.transform, WidgetFactory.Center, Vector2.Zero, new Vector2(10, 10));
            for (int i = 0; i < existingChildren; i++)
                WidgetFactory.CreateImage($"Old {i}", row.transform, WidgetFactory.Center, Vector2.Zero, new Vector2(ItemW, 300), Color.gray);
            var dots = WidgetFactory.CreateRect("Dots", panel.transform, WidgetFactory.Center, new Vector2(0, -250), new Vector2(400, 30));
            // The frame's first parent. The menu moves the frame under the shown item, and Clean
            // brings it back here.
            m.FrameHome = WidgetFactory.CreateRect("FrameHome", panel.transform, WidgetFactory.Center, Vector2.Zero, new Vector2(10, 10)).transform;
            m.Frame = WidgetFactory.CreateImage("Frame", m.FrameHome, WidgetFactory.Center, Vector2.Zero, new Vector2(320, 320), Color.yellow).transform;
            m.Mask = WidgetFactory.CreateRect("Mask", panel.transform, WidgetFactory.Center, Vector2.Zero, new Vector2(PanelW, 400)).gameObject;
            m.Left = WidgetFactory.CreateButton("Left", panel.transform, WidgetFactory.Center, new Vector2(-450, 0), new Vector2(80, 80), Color.white, "<");
            m.Right = WidgetFactory.CreateButton("Right", panel.transform, WidgetFactory.Center, new Vector2(450, 0), new Vector2(80, 80), Color.white, ">");
            m.M.PageRootT = row.transform;
            m.M.DotRootT = dots.transform;
            m.M.InputMask = m.Mask;
            m.M.SelectedPageFrame = m.Frame;
            m.M.ButtonScrollLeft = m.Left.gameObject;
            m.M.ButtonScrollRight = m.Right.gameObject;
            m.M.ItemPrefab = new Template("Item", go =>
            {
                // The item starts 40 off centre in height, while the Display test expects a height
                // of 0, so the menu has to place it itself.
                go.AddComponent<RectTransform>().Set(WidgetFactory.Center, WidgetFactory.Center, new Vector2(0, 40), new Vector2(ItemW, 300));
                go.AddComponent<Image>().color = Color.blue;
            });
            m.M.dotPrefab = new Template("Dot", go =>
            {
                go.AddComponent<RectTransform>().Set(WidgetFactory.Center, WidgetFactory.Center, Vector2.Zero, new Vector2(20, 20));
                go.AddComponent<Image>();
            });
        });
        if (display)
        {
            // Display creates nothing until a frame has run, so the Run(1) belongs to it; without
            // it the menu would still have no pages.
            m.M.Display(nItems, startPage, () => m.SetUps++, m.Selected.Add);
            m.Run(1);
        }
        return m;
    }

    /// <summary>The row's x that shows a page, from the layout's rules.</summary>
    private static float Expected(int page, int pages)
    {
        // The first page rests 2 inside the panel's left edge, the last 2 inside its right edge,
        // and the others are centred. With 5 pages, page 0 gives 2 - 400 = -398, page 2 gives -150
        // - 604 = -754 and page 4 gives 98 - 1208 = -1110. Page 0 is tested first, so a single
        // page, which is both first and last, sits on the left.
        float offset = page == 0 ? Gap - PanelW / 2 : page == pages - 1 ? PanelW / 2 - ItemW - Gap : -ItemW / 2;
        return offset - (ItemW + Gap) * page;
    }

    /// <summary>
    /// Fails the test if the page change is not over within 120 frames.
    /// </summary>
    private static void Settle(Menu m) => m.Scene.RunUntil(() => !m.M.IsPageScrollingOn, 120);

    [Theory]
    // items, start page, page shown
    [InlineData(5, 0, 0)]
    [InlineData(5, 2, 2)]
    [InlineData(5, 4, 4)]
    [InlineData(5, 9, 4)]
    [InlineData(5, -3, 0)]
    [InlineData(1, 0, 0)]
    public void Display_builds_the_pages_a_frame_later_and_shows_the_start_page_held_to_range(int nItems, int start, int shown)
    {
        // Left undisplayed so that the test can look at the menu between the Display call and the
        // frame that builds the pages.
        var m = Make(nItems, start, display: false);
        m.M.Display(nItems, start, () => m.SetUps++, m.Selected.Add);
        Assert.Empty(m.M.ItemList);
        Assert.Equal(0, m.M.PageRootT.childCount);
        m.Run(1);
        Assert.Equal(nItems, m.M.NumPages);
        Assert.Same(m.M.ItemList, m.M.GetItemList());
        // An item's position is its centre: 150 for the first, 452 for the second.
        for (int i = 0; i < nItems; i++)
            Assert.Equal(new Vector3(ItemW / 2 + i * (ItemW + Gap), 0, 0), m.M.ItemList[i].transform.localPosition);
        Assert.Equal(Expected(shown, nItems), m.RowX, 3);
        Assert.Equal(shown, m.M.CurrPageId);
        Assert.Equal(new[] { start, shown }, m.Selected); // once unchanged, once held to range
        Assert.Equal(1, m.SetUps);
        Assert.Equal(nItems, m.M.PageDotImageList.Count);
        for (int i = 0; i < nItems; i++)
            Assert.Equal(i == shown ? new Color(1, 1, 1, 1) : new Color(0.6f, 0.6f, 0.6f, 1), m.M.PageDotImageList[i].color);
        // The frame becomes a child of the shown item, so it travels with the row and shares that
        // item's fate when items are destroyed.
        Assert.Same(m.M.ItemList[shown].transform, m.Frame.parent);
        Assert.Equal(m.M.ItemList[shown].transform.position, m.Frame.position);
        Assert.Equal((shown > 0, shown < nItems - 1), (m.Left.interactable, m.Right.interactable));
        Assert.Equal((PanelW, PanelW / 2, ItemW), (m.M.ScrollPanelW, m.M.PageXOffset, m.M.ItemW));
        Assert.False(m.Mask.activeSelf);
        Assert.True(m.Left.gameObject.activeSelf && m.Right.gameObject.activeSelf);
    }

    [Fact]
    public void Children_already_under_the_row_are_pages_too()
    {
        // The two old children come first and the three new items follow, so the last one has
        // index 4 and its centre at 150 + 4 * 302 = 1358.
        var m = Make(3, existingChildren: 2);
        Assert.Equal(5, m.M.NumPages);
        Assert.Equal("Old 0", m.M.ItemList[0].name);
        Assert.Equal(new Vector3(ItemW / 2 + 4 * (ItemW + Gap), 0, 0), m.M.ItemList[4].transform.localPosition);
    }

    /// <summary>
    /// The cases sit on both sides of each limit: more than 60 turns the page, 10 to 60 springs
    /// back with an animation, and less than 10 snaps back at once. Dragging right goes to the
    /// previous page. At either end a long outward drag has no page to reach and springs back.
    /// </summary>
    [Theory]
    // start page, drag in screen units, page reached, animated
    [InlineData(2, 61f, 1, true)]
    [InlineData(2, -61f, 3, true)]
    [InlineData(2, 60f, 2, true)]
    [InlineData(2, -60f, 2, true)]
    [InlineData(2, 10f, 2, true)]
    [InlineData(2, -10f, 2, true)]
    [InlineData(2, 9.5f, 2, false)]
    [InlineData(2, -2f, 2, false)]
    [InlineData(0, 200f, 0, true)]
    [InlineData(4, -200f, 4, true)]
    [InlineData(0, -150f, 1, true)]
    public void A_release_turns_springs_back_or_snaps_by_the_length_of_the_drag(int start, float dx, int page, bool animated)
    {
        var m = Make(5, start);
        int f = m.Next;
        // Drag takes three frames: press at f, move at f + 1, release at f + 2. The Run(2) and
        // Run(1) below split it just before the release.
        m.Scene.Pointer.Drag(f, Hand, dx);
        m.Run(2); // pressed, then held away by dx
        Assert.True(m.M.IsTouched);
        Assert.Equal(Expected(start, 5) + dx, m.RowX, 3); // the row follows the pointer
        // The mask comes on only once the pointer has moved more than 3, so a drag of -2 leaves it
        // off and one of 9.5 turns it on.
        Assert.Equal(MathF.Abs(dx) > 3, m.Mask.activeSelf);
        // Drops the reports made by Display, so that the check below sees exactly one report for
        // the release, even when the page stays the same.
        m.Selected.Clear();
        m.Run(1); // released
        Assert.False(m.M.IsTouched);
        Assert.Equal(Vector3.Zero, m.M.DragOrigin);
        Assert.Equal(animated, m.M.IsPageScrollingOn);
        if (!animated)
        {
            Assert.Equal(Expected(start, 5), m.RowX, 3);
            Assert.False(m.Mask.activeSelf);
        }
        Settle(m);
        Assert.Equal(page, m.M.CurrPageId);
        Assert.Equal(Expected(page, 5), m.RowX, 3);
        Assert.Equal(new[] { page }, m.Selected);
        Assert.False(m.Mask.activeSelf);
        Assert.Same(m.M.ItemList[page].transform, m.Frame.parent);
    }

    [Fact]
    public void Input_is_ignored_while_a_page_change_runs_and_while_locked()
    {
        var m = Make(5, 1);
        m.M.GotoNextPage();
        Assert.True(m.M.IsPageScrollingOn);
        m.M.GotoNextPage(); // turned away: a change already runs
        m.M.GoBackToSamePage(false);
        // Taken up, this drag would turn one page further, to 3; ending on page 2 shows it was
        // ignored.
        m.Scene.Pointer.Drag(m.Next, Hand, -200);
        Settle(m);
        Assert.Equal(2, m.M.CurrPageId);
        // A few more frames would reveal a change that was put off rather than dropped.
        m.Run(5);
        Assert.Equal(2, m.M.CurrPageId);

        m.M.SetLock(true);
        m.Scene.Pointer.Drag(m.Next, Hand, -200);
        m.Run(40);
        Assert.Equal((2, false), (m.M.CurrPageId, m.M.IsPageScrollingOn));
        Assert.Equal(Expected(2, 5), m.RowX, 3);

        m.M.SetLock(false);
        m.Scene.Pointer.Drag(m.Next, Hand, -200);
        // Plays the press, move and release first. Settle waits only for a running change, and
        // none has begun before the release.
        m.Run(3);
        Settle(m);
        Assert.Equal(3, m.M.CurrPageId);
    }

    [Fact]
    public void A_press_at_the_screen_origin_starts_no_drag()
    {
        var m = Make(5, 2);
        // The same drag begun at Hand would turn the page.
        m.Scene.Pointer.Drag(m.Next, Vector2.Zero, -200);
        m.Run(3);
        Assert.False(m.M.IsPageScrollingOn);
        Assert.Equal(Expected(2, 5), m.RowX, 3);
        m.Run(40);
        Assert.Equal(2, m.M.CurrPageId);
    }

    [Fact]
    public void A_press_begun_before_the_pages_exist_is_measured_from_where_the_pointer_was_at_creation()
    {
        var m = Make(5, 0, display: false);
        int f = m.Next;
        m.Scene.Pointer.Down(f, new Vector2(100, 480));
        m.Scene.Pointer.MoveTo(f + 1, new Vector2(200, 480)); // where the pointer is when the pages are made
        // Run(1) plays only the press; the pages are made in the following frame, with the pointer
        // already at 200. Measured from there the release is 130 - 200 = -70, past the limit of
        // 60, and page 1 is reached. Measured from the press it would be +30 and spring back to
        // page 0.
        m.Scene.Pointer.Up(f + 2, new Vector2(130, 480));     // 30 right of the press, 70 left of creation
        m.Run(1);
        m.M.Display(5, 0);
        m.Run(2);
        Settle(m);
        Assert.Equal(1, m.M.CurrPageId);
    }

    [Fact]
    public void Presses_and_arrows_before_the_pages_exist_change_nothing()
    {
        var m = Make(4, 0, display: false);
        m.Scene.Pointer.Drag(m.Next, Hand, -200);
        // The first drag fills three frames, so this one starts on the fourth, and the Run(6)
        // below plays both: one long enough to turn a page, one short enough to snap.
        m.Scene.Pointer.Drag(m.Next + 3, Hand, 5);
        m.M.GotoNextPage();
        m.M.GoBackToSamePage(true);
        m.Run(6);
        Assert.Equal((0, 0, false), (m.M.NumPages, m.M.CurrPageId, m.M.IsPageScrollingOn));
        Assert.Empty(m.Selected);
        // The set-up callback may be null. The page turn that follows shows that the early input
        // left nothing behind to block the menu.
        m.M.Display(4, 0, null, m.Selected.Add);
        m.Run(1);
        m.M.GotoNextPage();
        Settle(m);
        Assert.Equal(1, m.M.CurrPageId);
    }

    [Fact]
    public void With_one_page_both_arrows_are_off_and_every_drag_returns_to_it()
    {
        var m = Make(1);
        Assert.Equal((false, false), (m.Left.interactable, m.Right.interactable));
        // Two drags long enough to turn a page, one each way, and one that only springs back.
        foreach (var dx in new[] { 150f, -150f, 30f })
        {
            m.Scene.Pointer.Drag(m.Next, Hand, dx);
            m.Run(3);
            Settle(m);
            Assert.Equal(0, m.M.CurrPageId);
            Assert.Equal(Expected(0, 1), m.RowX, 3);
        }
    }

    [Fact]
    public void An_animated_change_to_the_shown_page_first_nudges_the_row_left_then_moves_it_back()
    {
        var m = Make(5, 2);
        float x0 = m.RowX;
        m.M.GoBackToSamePage(false);
        // No frame has run since the call, so the nudge happens inside it: 1000 units a second for
        // 1/60 s, about 16.7 to the left.
        Assert.Equal(x0 - 1000 * LibraryScene.Frame, m.RowX, 3);
        Assert.Equal(0f, m.M.PageRootT.localPosition.Z);
        Settle(m);
        Assert.Equal(x0, m.RowX, 3);

        // Passing true puts the row in place within the call, with no animation to wait for.
        m.M.GoBackToSamePage(true);
        Assert.False(m.M.IsPageScrollingOn);
        Assert.Equal(x0, m.RowX, 3);
    }

    [Fact]
    public void Arrow_requests_step_one_page_and_are_held_at_the_ends()
    {
        var m = Make(3, 0);
        var path = new List<int>();
        // From page 0 the first step back is held at 0, two steps forward reach 2, a third is held
        // there, and the last returns to 1, a middle page where both arrows work.
        foreach (var step in new[] { -1, 1, 1, 1, -1 })
        {
            if (step < 0) m.M.GotoPreviousPage(); else m.M.GotoNextPage();
            Settle(m);
            path.Add(m.M.CurrPageId);
        }
        Assert.Equal(new[] { 0, 1, 2, 2, 1 }, path);
        Assert.Equal((true, true), (m.Left.interactable, m.Right.interactable));
    }

    [Fact]
    public void Disabling_destroys_the_items_but_not_the_dots_and_Clean_saves_the_frame()
    {
        var kept = Make(4, 1);
        // Clean has to come before the disabling: it takes the frame out of the item, which is
        // about to be destroyed with its children.
        kept.M.Clean();
        Assert.Same(kept.FrameHome, kept.Frame.parent);
        kept.M.enabled = false;
        kept.Run(1);
        Assert.Equal(0, kept.M.PageRootT.childCount);
        Assert.All(kept.M.ItemList, i => Assert.False(i.IsAlive));
        Assert.True(kept.Frame.IsAlive);
        Assert.All(kept.M.PageDotImageList, d => Assert.True(d.IsAlive));

        // The same steps without Clean: the frame is still a child of the shown item and is
        // destroyed with it.
        var lost = Make(4, 1);
        lost.M.enabled = false;
        lost.Run(1);
        Assert.False(lost.Frame.gameObject.IsAlive);
    }

    [Fact]
    public void Each_display_adds_a_dot_per_item()
    {
        var m = Make(3);
        // Dots from the earlier display stay, so 3 + 2 = 5, both in the list and under the dot
        // root.
        m.M.Display(2, 1);
        m.Run(1);
        Assert.Equal(5, m.M.PageDotImageList.Count);
        Assert.Equal(5, m.M.DotRootT!.childCount);
    }
}
