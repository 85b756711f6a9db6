/*
 * Builds a gallery page in one pass from Build: a camera and canvas, a grid of effect cards, then
 * the paged menu beneath them. A card's block takes the next free place from NextCard, puts one or
 * more shapes on it and hands PreviewLoop a closure that starts the tween, so what must carry over
 * between replays lives in captured locals. Tweens that come as coroutines run on the one ITweenFX
 * component, and the others are called directly. BuildMenu fills in the ScrollingMenu's fields
 * first and calls Display last, whose callbacks dress the items, place the dots and write the page
 * label. The arrow buttons and MenuKeys step the menu through the same two methods.
 */
using System.Numerics;

namespace Roomrise.Game.Scenes;

/// <summary>
/// The library at work (--preview library): a card per tween effect, each replayed every few seconds under its
/// name, and a paged scrolling menu of a dozen items with its dots, selection frame and both arrows, dragged with
/// the pointer and stepped with the arrow keys (or the arrow buttons).
/// </summary>
public static class LibraryPreview
{
    /// <summary>Seconds between two replays of an effect.</summary>
    public const float Replay = 3f;
    /// <summary>
    /// Also the number of pages, since the page label counts up to it. The dots sit 40 apart and
    /// are 22 wide, so 15 of them (14 * 40 + 22 = 582) still fit the 600-wide dot row and 16 (622)
    /// do not.
    /// </summary>
    public const int MenuItems = 12;

    /// <summary>
    /// Serves as the camera's clear colour and again as the empty track behind the GetValue bar,
    /// which therefore looks cut out of its card.
    /// </summary>
    private static readonly Color Page = Color.FromHex("#1F2433");
    private static readonly Color Card = Color.FromHex("#2E3548");
    private static readonly Color Ink = Color.FromHex("#F2F4F8");
    private static readonly Color Subtle = Color.FromHex("#9AA3B8");
    /// <summary>
    /// Some cards index this directly, up to Hues[7], and others wrap with the modulo. Entries can
    /// be added freely, but with fewer than eight the direct indices throw while the page is being
    /// built.
    /// </summary>
    private static readonly Color[] Hues =
    {
        Color.FromHex("#FF6B6B"), Color.FromHex("#FFB84D"), Color.FromHex("#FFE066"), Color.FromHex("#69DB7C"),
        Color.FromHex("#4DD4E6"), Color.FromHex("#5C9DFF"), Color.FromHex("#B197FC"), Color.FromHex("#F783AC"),
    };

    /// <summary>
    /// Canvas units from the centre of the page. Cards are 20 apart sideways (CardW + 20) and 14
    /// apart downwards (210 - 196). The 18 cards fill six rows, the last centred at 760 - 5 * 210 =
    /// -290. A seventh row would land at -500, on top of the menu, whose title is at -420 and whose
    /// panel is centred at -640.
    /// </summary>
    private const float CardW = 330, CardH = 196, Columns = 3, Top = 760, RowStep = 210;

    public static void Build()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = PreviewScenes.ViewHalfHeight;
        cam.backgroundColor = Page;
        cam.transform.position = new Vector3(0, 0, -10);

        var canvas = WidgetFactory.CreateCanvas("Gallery");
        var root = canvas.transform;
        // The coroutines need a live component to run on, and this object exists for that. The
        // replay loop sits on the same object, so the two share one lifetime.
        var fx = new GameObject("Effects").AddComponent<ITweenFX>();
        var loop = fx.gameObject.AddComponent<PreviewLoop>();
        WidgetFactory.CreateText("Title", root, WidgetFactory.Center, new Vector2(0, 890), new Vector2(1000, 80), "Library: tween effects",
            TextStyle.BoldLabel(54, Ink));

        // Shared by the calls of NextCard below: the order of the blocks is the order of the
        // cards, and moving a block moves its card.
        int n = 0;
        RectTransform NextCard(string name)
        {
            // Columns is a float constant, so it is cast to get whole-number division and
            // remainder. The fifth card has n = 4, giving column 1 and row 1, which is position
            // (0, 550): the middle of the second row.
            int col = n % (int)Columns, row = n / (int)Columns;
            n++;
            var pos = new Vector2((col - 1) * (CardW + 20), Top - row * RowStep);
            var card = WidgetFactory.CreateShape($"Card {name}", root, WidgetFactory.Center, pos, new Vector2(CardW, CardH), Card);
            // The name is centred at -98 + 22 = -76 and 36 tall, so it takes up -94 to -58 of the
            // card. Subjects are placed above that strip, mostly around y = 20.
            WidgetFactory.CreateText("Name", card.transform, WidgetFactory.Center, new Vector2(0, -CardH / 2 + 22), new Vector2(CardW - 10, 36), name,
                TextStyle.BoldLabel(26, Subtle) with { RaycastTarget = false });
            return card.rectTransform!;
        }

        // The position is relative to the card's centre, because the shape is a child of the card.
        // It returns the Image, since some effects need its colour or the component itself; the
        // others take its gameObject.
        Image Subject(RectTransform card, Color colour, Vector2 at, float size = 64)
        {
            var img = WidgetFactory.CreateShape("Subject", card.transform, WidgetFactory.Center, at, new Vector2(size, size), colour);
            return img;
        }

        // ---- moves
        {
            var c = NextCard("Move");
            var s = Subject(c, Hues[0], new Vector2(-110, 20)).gameObject;
            // Both end points are passed, so a replay needs no reset. The last argument of Every
            // goes up by 0.1 from card to card, from 0.3 here to 2.0 on the final card; a new card
            // should carry the series on.
            loop.Every(Replay, () => fx.StartCoroutine(ITweenFX.Move(s, new Vector2(-110, 20), new Vector2(110, 20), 1f, EaseType.easeOutBack)), 0.3f);
        }
        {
            var c = NextCard("MoveBy");
            var s = Subject(c, Hues[1], new Vector2(-110, 20)).gameObject;
            loop.Every(Replay, () =>
            {
                // This tween is given a distance and not a target, so the square is put back
                // first. Without that the second replay would start at 110 and head for 330, far
                // outside a card that ends at 165.
                s.transform.localPosition = new Vector3(-110, 20, 0);
                fx.StartCoroutine(ITweenFX.MoveBy(s, new Vector2(220, 0), 1f, EaseType.easeInOutCubic));
            }, 0.4f);
        }
        {
            var c = NextCard("MoveAlongXxis");
            var guide = WidgetFactory.CreateShape("Guide", c.transform, WidgetFactory.Center, new Vector2(0, 20), new Vector2(260, 4), Subtle).transform;
            var s = Subject(c, Hues[2], new Vector2(-110, 20), 48).gameObject;
            loop.Every(Replay, () => ITweenFX.MoveAlongXxis(s, guide, -110, 110, 1f, EaseType.easeOutBounce), 0.5f);
        }
        {
            var c = NextCard("MoveAlongYxis");
            var guide = WidgetFactory.CreateShape("Guide", c.transform, WidgetFactory.Center, new Vector2(0, 15), new Vector2(4, 120), Subtle).transform;
            var s = Subject(c, Hues[3], new Vector2(0, -40), 48).gameObject;
            loop.Every(Replay, () => ITweenFX.MoveAlongYxis(s, guide, -40, 60, 1f, EaseType.easeOutElastic), 0.6f);
        }
        // ---- scales
        {
            var c = NextCard("Pulse");
            var s = Subject(c, Hues[4], new Vector2(0, 20), 90).gameObject;
            loop.Every(Replay / 3, () => fx.StartCoroutine(ITweenFX.Pulse(s, 1f, 0.25f)), 0.7f);
        }
        {
            var c = NextCard("ScaleTo");
            var s = Subject(c, Hues[5], new Vector2(0, 20), 100).gameObject;
            loop.Every(Replay, () => ITweenFX.ScaleTo(s, 0.1f, 1f, 1f, EaseType.easeOutElastic), 0.8f);
        }
        {
            var c = NextCard("ScaleYTo");
            var s = Subject(c, Hues[6], new Vector2(0, 20), 100).gameObject;
            loop.Every(Replay, () => ITweenFX.ScaleYTo(s, 0f, 1f, 1f, EaseType.easeOutBounce), 0.9f);
        }
        {
            var c = NextCard("RippleScaleAnimate");
            var dots = new List<GameObject>();
            // Seven dots 40 apart run from -120 to 120, centred on the card.
            for (int i = 0; i < 7; i++) dots.Add(Subject(c, Hues[i % Hues.Length], new Vector2(-120 + i * 40, 20), 30).gameObject);
            bool isIn = true;
            loop.Every(Replay / 2, () =>
            {
                // The flag's value is taken at the call, so flipping it on the next line affects
                // only the following replay. At half the usual interval, an in and an out together
                // take one full Replay of 3 seconds.
                fx.StartCoroutine(ITweenFX.RippleScaleAnimate(isIn, dots, 3, EaseType.easeOutBack, true));
                isIn = !isIn;
            }, 1.0f);
        }
        {
            var c = NextCard("SinScaleY");
            var s = Subject(c, Hues[7], new Vector2(0, 10), 80).gameObject;
            loop.Every(Replay, () => fx.StartCoroutine(ITweenFX.SinScaleY(s, 1.6f)), 1.1f);
        }
        // ---- colours and pops
        {
            var c = NextCard("FadeAlpha");
            var s = Subject(c, Hues[0], new Vector2(0, 20), 100);
            bool toClear = true;
            loop.Every(Replay / 2, () =>
            {
                // Alternates the target: 0 on the first run, 1 on the next. The captured flag has
                // to flip on each replay, or the square would fade once and stay as it was.
                fx.StartCoroutine(ITweenFX.FadeAlpha(s.gameObject, toClear ? 0 : 1, 1f));
                toClear = !toClear;
            }, 1.2f);
        }
        {
            var c = NextCard("PopInPopOut");
            var s = Subject(c, Hues[1], new Vector2(0, 20), 80);
            loop.Every(Replay / 2, () => fx.StartCoroutine(ITweenFX.PopInPopOut(s.transform, 0.6f, 0, 180, true, 0.5f)), 1.3f);
        }
        {
            var c = NextCard("FlipImage");
            var s = Subject(c, Hues[2], new Vector2(0, 20), 100);
            int face = 0;
            // The callback ignores its argument and moves to the next hue when called. The square
            // starts in Hues[2], the first call gives Hues[1], and after Hues[7] the remainder
            // brings it back to Hues[0].
            loop.Every(Replay, () => fx.StartCoroutine(ITweenFX.FlipImage(s.gameObject, 1.2f, _ => s.color = Hues[++face % Hues.Length], 2)), 1.4f);
        }
        {
            var c = NextCard("AxisPulse");
            var s = Subject(c, Hues[3], new Vector2(-20, 0), 70).gameObject;
            loop.Every(Replay / 3, () => fx.StartCoroutine(ITweenFX.AxisPulse(s, new Vector3(1, 1, 0), 40, 0.4f)), 1.5f);
        }
        {
            var c = NextCard("GetValue");
            WidgetFactory.CreateShape("Track", c.transform, WidgetFactory.Center, new Vector2(0, 20), new Vector2(260, 40), Page);
            var bar = WidgetFactory.CreateShape("Fill", c.transform, WidgetFactory.Center, new Vector2(0, 20), new Vector2(260, 40), Hues[4]);
            bar.fillAmount = 0;
            // The tween below is told which method to call by name, so the component that has
            // SetFill must be on the same object that is passed to GetValue. Using nameof keeps
            // the string right if the method is renamed.
            bar.gameObject.AddComponent<GalleryGauge>();
            loop.Every(Replay, () => ITweenFX.GetValue(bar.gameObject, 0, 1, EaseType.easeInOutSine, 1.5f, nameof(GalleryGauge.SetFill)), 1.6f);
        }
        {
            var c = NextCard("SimpleValueChange");
            var label = WidgetFactory.CreateText("Count", c.transform, WidgetFactory.Center, new Vector2(0, 20), new Vector2(300, 90), "00",
                TextStyle.BoldLabel(72, Hues[5]) with { RaycastTarget = false });
            // The cast drops the fraction, so 98.9 still shows as 98 and 99 appears only once the
            // value gets there.
            loop.Every(Replay, () => fx.StartCoroutine(ITweenFX.SimpleValueChange(0, 99, 2f, v => label.text = Utility.FormatNumber((int)v))), 1.7f);
        }
        {
            var c = NextCard("PunchRotation");
            var s = Subject(c, Hues[6], new Vector2(0, 20), 90).gameObject;
            loop.Every(Replay / 2, () => ITweenFX.PunchRotation(s, new Vector3(0, 0, 35), 1f), 1.8f);
        }
        {
            var c = NextCard("FadeAlphaInOut");
            var once = Subject(c, Hues[7], new Vector2(-60, 20), 80);
            var looped = Subject(c, Hues[4], new Vector2(60, 20), 80);
            WidgetFactory.CreateText("Once", c.transform, WidgetFactory.Center, new Vector2(-60, -45), new Vector2(120, 30), "once",
                new TextStyle(22, Subtle) { RaycastTarget = false });
            WidgetFactory.CreateText("Loop", c.transform, WidgetFactory.Center, new Vector2(60, -45), new Vector2(120, 30), "loop",
                new TextStyle(22, Subtle) { RaycastTarget = false });
            // Started once, outside the replay loop, because this one is asked to repeat by
            // itself. Putting it in Every would pile up coroutines that all write the same image's
            // alpha. Only the one-shot square is replayed.
            fx.StartCoroutine(ITweenFX.FadeAlphaInOut(looped, 0, true));
            loop.Every(Replay, () => fx.StartCoroutine(ITweenFX.FadeAlphaInOut(once, 2f, false)), 1.9f);
        }
        {
            var c = NextCard("XInOutStackAnimation");
            var bars = new List<GameObject>();
            var rest = new List<Vector3>();
            for (int i = 0; i < 4; i++)
            {
                var b = WidgetFactory.CreateShape($"Bar {i}", c.transform, WidgetFactory.Center, new Vector2(0, 62 - i * 26), new Vector2(170, 20), Hues[i + 2]);
                bars.Add(b.gameObject);
                // The resting places are recorded here, before any animation has moved a bar, and
                // are passed to each run. The two lists go together by index, so a bar must be
                // added to both.
                rest.Add(b.transform.localPosition);
            }
            bool popIn = true;
            // As with the ripple card, the direction is read first and flipped afterwards: the
            // bars come in on the first run and go out on the second.
            loop.Every(Replay / 2, () =>
            {
                fx.StartCoroutine(fx.XInOutStackAnimation(bars, rest, 70, popIn, true));
                popIn = !popIn;
            }, 2.0f);
        }

        BuildMenu(root);
    }

    /// <summary>The paged menu at the bottom: a dozen cards, dots, a frame and two arrows; arrow keys step it.</summary>
    private static void BuildMenu(Transform root)
    {
        WidgetFactory.CreateText("MenuTitle", root, WidgetFactory.Center, new Vector2(0, -420), new Vector2(1000, 60),
            "ScrollingMenu: drag, arrows or arrow keys", TextStyle.BoldLabel(40, Ink));
        var panel = WidgetFactory.CreateShape("ScrollingMenu", root, WidgetFactory.Center, new Vector2(0, -640), new Vector2(1080, 340), Color.FromHex("#161A26"));
        var menu = panel.gameObject.AddComponent<ScrollingMenu>();
        var row = WidgetFactory.CreateRect("PageRoot", panel.transform, WidgetFactory.Center, Vector2.Zero, new Vector2(10, 10));
        var dots = WidgetFactory.CreateRect("Dots", root, WidgetFactory.Center, new Vector2(0, -840), new Vector2(600, 30));
        var frameHome = WidgetFactory.CreateRect("FrameHome", panel.transform, WidgetFactory.Center, Vector2.Zero, new Vector2(10, 10));
        // Items are 500 by 260 and the frame is 540 by 300. Its strips are 10 thick and centred on
        // that outline, which leaves 15 clear between item and frame on all four sides.
        var frame = WidgetFactory.CreateRect("SelectedPageFrame", frameHome.transform, WidgetFactory.Center, Vector2.Zero, new Vector2(540, 300));
        foreach (var (name, at, size) in new[]
        {
            ("Top", new Vector2(0, 150), new Vector2(540, 10)), ("Bottom", new Vector2(0, -150), new Vector2(540, 10)),
            ("Left", new Vector2(-270, 0), new Vector2(10, 300)), ("Right", new Vector2(270, 0), new Vector2(10, 300)),
        })
            WidgetFactory.CreateShape(name, frame.transform, WidgetFactory.Center, at, size, Hues[2]);
        // Created after the page row and the frame, so it comes later among the panel's children
        // and lies over them. It covers the whole panel and is nearly transparent, so the items
        // show through.
        var mask = WidgetFactory.CreateShape("InputMask", panel.transform, WidgetFactory.Center, Vector2.Zero, new Vector2(1080, 340), new Color(1, 1, 1, 0.06f));
        // The buttons are children of the root, made after the panel, and overlap its ends: this
        // one spans -530 to -440 while the panel starts at -540. Coming later, they lie over the
        // input mask.
        var left = WidgetFactory.CreateButton("ButtonScrollLeft", root, WidgetFactory.Center, new Vector2(-485, -640), new Vector2(90, 160), Hues[5], "<", 64, Ink);
        var right = WidgetFactory.CreateButton("ButtonScrollRight", root, WidgetFactory.Center, new Vector2(485, -640), new Vector2(90, 160), Hues[5], ">", 64, Ink);
        var status = WidgetFactory.CreateText("PageLabel", root, WidgetFactory.Center, new Vector2(0, -890), new Vector2(600, 50), "",
            new TextStyle(30, Subtle) { RaycastTarget = false });

        menu.PageRootT = row.transform;
        menu.DotRootT = dots.transform;
        menu.InputMask = mask.gameObject;
        menu.SelectedPageFrame = frame.transform;
        menu.ButtonScrollLeft = left.gameObject;
        menu.ButtonScrollRight = right.gameObject;
        menu.PageGap = 40;
        // The fields from PageRootT to dotPrefab are set before Display is called, as its first
        // callback already reads DotRootT.
        menu.ItemPrefab = new Template("MenuItem", go =>
        {
            go.AddComponent<RectTransform>().Set(WidgetFactory.Center, WidgetFactory.Center, Vector2.Zero, new Vector2(500, 260));
            var img = go.AddComponent<Image>();
            img.color = Card;
            img.raycastTarget = false;
        });
        menu.dotPrefab = new Template("PageDot", go =>
        {
            go.AddComponent<RectTransform>().Set(WidgetFactory.Center, WidgetFactory.Center, Vector2.Zero, new Vector2(22, 22));
            go.AddComponent<Image>().raycastTarget = false;
        });
        left.onClick.AddListener(menu.GotoPreviousPage);
        right.onClick.AddListener(menu.GotoNextPage);
        // MenuKeys finds the menu with GetComponent, so it has to be on the menu's own object.
        menu.gameObject.AddComponent<MenuKeys>();

        // The swatches and labels are added in this callback because the items come from
        // ItemPrefab and are first available through GetItemList here. The page callback receives
        // a zero-based number, so page 0 reads "page 1 of 12"; until it runs, the label is empty.
        menu.Display(MenuItems, 0, () =>
        {
            var items = menu.GetItemList();
            for (int i = 0; i < items.Count; i++)
            {
                var t = items[i].transform;
                WidgetFactory.CreateShape("Swatch", t, WidgetFactory.Center, new Vector2(0, 30), new Vector2(140, 140), Hues[i % Hues.Length]);
                WidgetFactory.CreateText("Label", t, WidgetFactory.Center, new Vector2(0, -85), new Vector2(460, 60), $"Item {Utility.FormatNumber(i + 1)}",
                    TextStyle.BoldLabel(44, Ink) with { RaycastTarget = false });
            }
            // the dots in a row under the menu
            var d = menu.DotRootT!;
            // Centres the row whatever the count: with 12 dots the first is at (0 - 5.5) * 40 =
            // -220 and the last at 220, while a single dot would sit at 0.
            for (int i = 0; i < d.childCount; i++)
                d.GetChild(i).localPosition = new Vector3((i - (d.childCount - 1) * 0.5f) * 40, 0, 0);
        }, page => status.text = $"page {page + 1} of {MenuItems}");
    }

    /// <summary>Left and Right arrow keys step the menu a page.</summary>
    private sealed class MenuKeys : Behaviour
    {
        protected override void Update()
        {
            var menu = GetComponent<ScrollingMenu>()!;
            // GetKeyDown is true only in the frame the key goes down, so holding a key steps one
            // page and does not run on. The two tests are independent: with both keys pressed in
            // one frame, both steps are called, back and then forward.
            if (Input.GetKeyDown(KeyCode.LeftArrow)) menu.GotoPreviousPage();
            if (Input.GetKeyDown(KeyCode.RightArrow)) menu.GotoNextPage();
        }
    }
}

/// <summary>Fills a bar to the value a value tween hands it.</summary>
public sealed class GalleryGauge : Behaviour
{
    /// <summary>
    /// Called by name from the GetValue card's tween, so it must keep taking a single float. The
    /// value is passed on without clamping, and an object without an Image is left alone.
    /// </summary>
    public void SetFill(float value)
    {
        var img = GetComponent<Image>();
        if (img is not null) img.fillAmount = value;
    }
}
