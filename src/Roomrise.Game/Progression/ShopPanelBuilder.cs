using System.Numerics;

namespace Roomrise.Game.Progression;

/// <summary>
/// Fills the menu's shop panel: a header with the star balance, and a scrolling grid of the 51 characters,
/// three to a row, each a button (object "ShopItem" + index) with its picture, and while it is not owned its
/// silhouette with a lock and its price; the character in use carries a check mark and "IN USE". The top-left
/// corner is left to the menu's back button. Front-coloured frames and labels ("FrontColor"), back-coloured
/// faces and background ("BackColor"), so the palette recolouring finds them; the pictures keep their colours.
/// Call it while the scene is built, so every part is in place before the shop's components wake.
/// </summary>
public static class ShopPanelBuilder
{
    /// <summary>The object name of an item's button, listed in the README.</summary>
    public static string ItemName(int index) => "ShopItem" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public const string ListName = "ShopList";
    public const int Columns = 3;
    public static readonly Vector2 ItemSize = new(300, 360);
    private const float RowPitch = 390, ColumnPitch = 330, Padding = 30;
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f);

    /// <summary>
    /// Prices in stars, by bands of ten: character 0 is free, the last band takes many runs' stars (a run
    /// brings a handful).
    /// </summary>
    public static int PriceOf(int index) => index switch
    {
        <= 0 => 0,
        <= 10 => 25,
        <= 20 => 60,
        <= 30 => 120,
        <= 40 => 250,
        _ => 500,
    };

    /// <summary>Builds the shop into <paramref name="shopPanel"/> in <paramref name="palette"/>'s colours; returns its holder.</summary>
    public static ShopHolderScript Build(Transform shopPanel, PaletteData palette)
    {
        Color back = palette.BackgroundColor, front = palette.ObstacleColor;
        var panel = shopPanel.gameObject;
        // the panel's own picture draws under whatever it holds already (the menu's back button)
        if (panel.GetComponent<Graphic>() is null)
        {
            panel.AddComponent<Image>().color = back;
            panel.tag = Tags.BackColor;
        }

        var holder = panel.AddComponent<ShopHolderScript>();
        holder.buySuccessSfx = GameSounds.BuySuccess;
        holder.buyFailSfx = GameSounds.BuyFail;
        var sfx = panel.AddComponent<AudioSource>();
        sfx.playOnAwake = false;
        holder.SfxAudioSource = sfx;

        var title = new TextStyle(96, front) { Bold = true, Wrapping = false, RaycastTarget = false, Tag = Tags.ShadowColor }
            .WithShadow(new Vector2(0, -8), front.WithAlpha(0.3f));
        WidgetFactory.CreateText("ShopTitle", shopPanel, Top, new Vector2(0, -150), new Vector2(440, 130), "SHOP", title);
        var balance = WidgetFactory.CreateShape("ShopStarIcon", shopPanel, new Vector2(1f, 1f), new Vector2(-320, -150), new Vector2(76, 76),
            Color.white, null, GameArt.StarPickup(palette));
        balance.preserveAspect = true;
        holder.Startext = WidgetFactory.CreateText("ShopStars", shopPanel, new Vector2(1f, 1f), new Vector2(-145, -150), new Vector2(270, 100), "0",
            new TextStyle(72, front) { Bold = true, Wrapping = false, RaycastTarget = false, Tag = Tags.FrontColor, Alignment = TextAnchor.MiddleLeft });

        int rows = (GameArt.CharacterCount + Columns - 1) / Columns;
        var list = WidgetFactory.CreateScrollView(ListName, shopPanel, Centre, new Vector2(0, -115), new Vector2(1040, 1560), rows * RowPitch + 2 * Padding);
        for (int i = 0; i < GameArt.CharacterCount; i++)
        {
            int row = i / Columns, column = i % Columns;
            var at = new Vector2((column - (Columns - 1) / 2f) * ColumnPitch, -Padding - row * RowPitch - RowPitch / 2);
            Item(list.content!.transform, i, at, holder, palette);
        }
        return holder;
    }

    private static void Item(Transform content, int index, Vector2 at, ShopHolderScript holder, PaletteData palette)
    {
        Color back = palette.BackgroundColor, front = palette.ObstacleColor;
        string name = ItemName(index);
        var card = WidgetFactory.CreateImage(name, content, Top, at, ItemSize, front, GameIcons.Panel(ItemSize.X, ItemSize.Y, 48));
        card.gameObject.tag = Tags.FrontColor;
        var t = card.transform;
        var face = WidgetFactory.CreateShape(name + "Face", t, Centre, Vector2.Zero, ItemSize, back, Tags.BackColor,
            GameIcons.Panel(ItemSize.X - 20, ItemSize.Y - 20, 40));
        face.rectTransform!.Stretch(10);

        var skin = GameArt.Character(index);
        var pictureAt = new Vector2(0, 40);
        var pictureSize = new Vector2(200, 200);
        WidgetFactory.CreateShape("Picture", t, Centre, pictureAt, pictureSize, Color.white, null, skin).preserveAspect = true;

        var label = new TextStyle(54, front) { Bold = true, Wrapping = false, RaycastTarget = false, Tag = Tags.FrontColor };
        // not owned: the character's shape in the front colour with a lock on it, and the price under it
        var locked = WidgetFactory.CreateStretched("Lock", t).gameObject;
        WidgetFactory.CreateShape("Silhouette", locked.transform, Centre, pictureAt, pictureSize, front, Tags.FrontColor, GameArt.SilhouetteOf(skin))
            .preserveAspect = true;
        WidgetFactory.CreateShape("LockIcon", locked.transform, Centre, pictureAt, new Vector2(84, 84), back, Tags.BackColor, GameIcons.Lock)
            .preserveAspect = true;
        WidgetFactory.CreateShape("PriceStar", locked.transform, Centre, new Vector2(-62, -125), new Vector2(56, 56), Color.white, null,
            GameArt.StarPickup(palette)).preserveAspect = true;
        var price = WidgetFactory.CreateText("Price", locked.transform, Centre, new Vector2(40, -125), new Vector2(150, 70), "0",
            label with { Alignment = TextAnchor.MiddleLeft });

        // in use: a check on the corner, and "IN USE" where the price was
        var selected = WidgetFactory.CreateStretched("Selected", t).gameObject;
        WidgetFactory.CreateShape("SelectedBadge", selected.transform, Centre, new Vector2(112, 142), new Vector2(88, 88), front, Tags.FrontColor,
            BuiltinSprites.Circle);
        WidgetFactory.CreateShape("SelectedCheck", selected.transform, Centre, new Vector2(112, 142), new Vector2(56, 56), back, Tags.BackColor,
            GameIcons.Check).preserveAspect = true;
        WidgetFactory.CreateText("InUse", selected.transform, Centre, new Vector2(0, -125), new Vector2(260, 70), "IN USE", label with { FontSize = 48 });
        selected.SetActive(false);

        var item = card.gameObject.AddComponent<ShopItemScripts>();
        item.ItemIndex = index;
        item.ItemPrice = PriceOf(index);
        item.LockImageObject = locked;
        item.ItemSelectedIndicator = selected;
        item.starsRequiredText = price;
        item.shopHolderAccess = holder;
        card.gameObject.AddComponent<Button>().onClick.AddListener(item.BuyButton);
    }
}
