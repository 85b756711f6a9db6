using System.Numerics;

namespace Roomrise.Game.Scenes;

/// <summary>
/// Content previews for looking at the artwork in the window (--preview NAME): "characters" shows every
/// character on cards in the palettes' background colours, "palettes" every palette as a swatch with the
/// level's hazards drawn in it, "effects" the bursts, the revive blink, a door closing and running belts,
/// played over and over, "icons" the screens' icons on buttons in a few palettes, "library" the in-house
/// library's effects and paged menu (<see cref="LibraryPreview"/>), and "shop" the character shop.
/// </summary>
public static class PreviewScenes
{
    /// <summary>Half the view's height in world units: the view is 9 x 16 units.</summary>
    public const float ViewHalfHeight = 8f;

    private static readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal)
    {
        ["characters"] = BuildCharacters,
        ["palettes"] = BuildPalettes,
        ["effects"] = BuildEffects,
        ["rooms"] = RoomsPreview.Build,
        ["icons"] = BuildIcons,
        [CataloguePreview.Name] = CataloguePreview.Build,
        ["library"] = LibraryPreview.Build,
        ["shop"] = ShopPreview.Build,
    };

    public static IReadOnlyCollection<string> Names => builders.Keys;

    /// <summary>The scene name a preview is registered under.</summary>
    public static string SceneName(string preview) =>
        preview == CataloguePreview.Name ? GameScenes.Menu : $"Preview {preview}"; // it stands in for the menu

    /// <summary>Adds the scene of preview <paramref name="name"/> to the engine; false when there is no such preview.</summary>
    public static bool TryRegister(GameEngine engine, string name)
    {
        if (!builders.TryGetValue(name, out var build)) return false;
        engine.AddScene(SceneName(name), build);
        return true;
    }

    private static Sprite? characterCard, paletteCard;

    private static void MakeCamera(Color background)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = ViewHalfHeight;
        cam.backgroundColor = background;
        cam.transform.position = new Vector3(0, 0, -10);
    }

    /// <summary>Reference pixels of the canvas per world unit (1920 over the view's 16 units).</summary>
    private const float CanvasPerUnit = 120f;

    private static Canvas MakeCanvas() => WidgetFactory.CreateCanvas("Labels");

    /// <summary>A label centred on the world point <paramref name="at"/>.</summary>
    private static Text Label(Canvas canvas, string name, string text, Vector2 at, float width, int fontSize, Color colour,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = WidgetFactory.CreateText(name, canvas.transform, WidgetFactory.Center, at * CanvasPerUnit,
            new Vector2(width * CanvasPerUnit, fontSize * 1.4f), text, fontSize, colour, alignment);
        label.raycastTarget = false;
        return label;
    }

    private static SpriteRenderer Sprite(string name, Sprite sprite, Vector2 at, Color colour, int order, float scale = 1f, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(at, 0);
        go.transform.localScale = new Vector3(scale, scale, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = colour;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>Grid of cards, 6 across and 9 down, a character on each in the background colour of a palette.</summary>
    private static void BuildCharacters()
    {
        // a mid-tone page, so that light and dark cards both stand out from it
        MakeCamera(Color.FromHex("#5C5F73"));
        var canvas = MakeCanvas();
        Label(canvas, "Title", $"{GameArt.CharacterCount} characters", new Vector2(0, 7.1f), 8f, 72, Color.white).bold = true;
        characterCard ??= HazardArt.RoundedRect(1.3f, 1.45f, 0.22f, "CharacterCard");
        const int columns = 6;
        const float cellW = 1.45f, cellH = 1.6f, top = 5.85f;
        for (int i = 0; i < GameArt.CharacterCount; i++)
        {
            int col = i % columns, row = i / columns;
            // the last row is centred under the others
            int inRow = Math.Min(columns, GameArt.CharacterCount - row * columns);
            float x = (col - (inRow - 1) * 0.5f) * cellW, y = top - row * cellH;
            var card = new GameObject($"Character {i} {GameArt.CharacterName(i)}");
            card.transform.localPosition = new Vector3(x, y, 0);
            var palette = PaletteTable.Get(i % PaletteTable.Count);
            Sprite("Card", characterCard, Vector2.Zero, palette.BackgroundColor, 1, parent: card.transform);
            Sprite("Character", GameArt.Character(i), new Vector2(0, 0.14f), Color.white, 3, 0.9f, card.transform);
            Label(canvas, $"Name {i}", GameArt.CharacterName(i), new Vector2(x, y - 0.54f), 1.3f, 26, palette.ObstacleColor).bold = true;
        }
    }

    /// <summary>The 21 palettes, 3 across and 7 down: each a swatch with a floor, a wall and the hazards in its colours.</summary>
    private static void BuildPalettes()
    {
        MakeCamera(Color.FromHex("#E9E9EE"));
        var canvas = MakeCanvas();
        paletteCard ??= HazardArt.RoundedRect(2.85f, 2.05f, 0.24f, "PaletteCard");
        const int columns = 3;
        const float cellW = 2.95f, cellH = 2.2f, top = 6.55f;
        for (int i = 0; i < PaletteTable.Count; i++)
        {
            var p = PaletteTable.Get(i);
            int col = i % columns, row = i / columns;
            var swatch = new GameObject($"Palette {i} {p.Name}");
            var centre = new Vector2((col - 1) * cellW, top - row * cellH);
            swatch.transform.localPosition = new Vector3(centre, 0);
            Label(canvas, $"Name {i}", $"{i}  {p.Name}", centre + new Vector2(0.1f, 0.72f), 2.6f, 34, p.ObstacleColor, TextAnchor.MiddleLeft).bold = true;
            var t = swatch.transform;
            Sprite("Card", paletteCard, Vector2.Zero, p.BackgroundColor, 1, parent: t);
            var floor = Sprite("Floor", GameArt.Square, new Vector2(0, -0.72f), p.WallColor, 2, parent: t);
            floor.transform.localScale = new Vector3(2.45f, 0.16f, 1);
            var wall = Sprite("Wall", GameArt.SideWall, new Vector2(1.14f, -0.64f), p.WallColor, 2, parent: t);
            wall.transform.localScale = new Vector3(0.16f, 1.25f, 1);
            Sprite("Spike", GameArt.Spike, new Vector2(-0.95f, -0.43f), p.ObstacleColor, 3, 0.42f, t);
            Sprite("Spike", GameArt.Spike, new Vector2(-0.57f, -0.43f), p.ObstacleColor, 3, 0.42f, t);
            Sprite("Turret", GameArt.Turret, new Vector2(-0.75f, 0.18f), p.ObstacleColor, 3, 0.5f, t);
            Sprite("Bullet", GameArt.Bullet, new Vector2(-0.2f, 0.18f), p.ObstacleColor, 3, 0.7f, t);
            Sprite("Blade", GameArt.Blade, new Vector2(0.35f, -0.2f), p.ObstacleColor, 3, 0.6f, t);
            Sprite("Star", GameArt.StarPickup(p), new Vector2(0.78f, 0.25f), Color.white, 3, 0.42f, t);
            Sprite("LaunchPad", GameArt.LaunchPadColoured(p), new Vector2(0.05f, -0.55f), Color.white, 3, 0.36f, t);
            Sprite("Character", GameArt.Character(i * 2 % GameArt.CharacterCount), new Vector2(0.85f, -0.38f), Color.white, 4, 0.5f, t);
        }
    }

    /// <summary>The moving artwork in one palette, repeating: bursts, the revive, a door and two belts.</summary>
    private static void BuildEffects()
    {
        var p = PaletteTable.InUse();
        MakeCamera(p.BackgroundColor);
        var loop = new GameObject("Loop").AddComponent<PreviewLoop>();

        var floorY = new[] { 4.5f, 0.5f, -3.5f };
        foreach (float y in floorY)
        {
            var floor = Sprite("Floor", GameArt.Square, new Vector2(0, y - 0.6f), p.WallColor, 1);
            floor.transform.localScale = new Vector3(8f, 0.25f, 1);
        }
        loop.Every(1.2f, () => EngineObject.Instantiate(GameEffects.DoubleJumpPuff, new Vector3(-2.8f, floorY[0] + 0.3f, 0), 0f));
        loop.Every(1.2f, () => EngineObject.Instantiate(GameEffects.StarBurst, new Vector3(0f, floorY[0] + 0.6f, 0), 0f), 0.6f);
        loop.Every(1.6f, () => EngineObject.Instantiate(GameEffects.DeathBurst, new Vector3(2.8f, floorY[0] + 0.3f, 0), 0f), 0.4f);
        Sprite("Star", GameArt.Star, new Vector2(0f, floorY[0] + 1.7f), p.ObstacleColor, 2, 0.6f);

        var skin = Sprite("Revived", GameArt.Character(Math.Clamp(PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_SELECTED_ITEM), 0, GameArt.CharacterCount - 1)),
            new Vector2(-2f, floorY[1]), Color.white, 5, 0.8f);
        var revive = GameArt.AddReviveAnimation(skin.gameObject);
        loop.Every(GameArt.ReviveSeconds + 1f, () => revive.SetTrigger(GameArt.RevivedTrigger));

        var door = new GameObject("Door");
        door.transform.localPosition = new Vector3(1.2f, floorY[1] - 0.6f, 0);
        var leaf = Sprite("Leaf", GameArt.Door, Vector2.Zero, p.WallColor, 2, parent: door.transform);
        leaf.transform.localScale = new Vector3(2.4f, 1f, 1f);
        var doorAnimator = GameArt.AddCloseDoorAnimation(door);
        loop.Every(2f, () => leaf.gameObject.SetActive(false), 1.8f);
        loop.Every(2f, () => doorAnimator.SetTrigger(GameArt.CloseDoorTrigger), 0.5f);

        for (int i = 0; i < 2; i++)
        {
            bool right = i == 0;
            for (int k = 0; k < 3; k++)
            {
                var belt = Sprite(right ? "BeltRight" : "BeltLeft", GameArt.Conveyor(right, 0),
                    new Vector2((right ? -2.5f : 1.5f) + k, floorY[2] - 0.6f), p.ObstacleColor, 2);
                belt.gameObject.AddComponent<ConveyorStripes>().right = right;
            }
        }
    }

    /// <summary>Every icon on a round button, in four palettes, and a row of pill buttons with labels.</summary>
    private static void BuildIcons()
    {
        MakeCamera(Color.FromHex("#E9E9EE"));
        var canvas = MakeCanvas();
        int[] palettes = { 0, 1, 10, 18 };
        var names = GameIcons.Names;
        const int columns = 6;
        for (int band = 0; band < palettes.Length; band++)
        {
            var p = PaletteTable.Get(palettes[band]);
            float bandTop = 860 - band * 400;
            var back = WidgetFactory.CreateImage($"Band {band}", canvas.transform, WidgetFactory.Center, new Vector2(0, bandTop - 180),
                new Vector2(1040, 380), p.BackgroundColor, GameIcons.Panel(1040, 380, 48));
            back.raycastTarget = false;
            for (int i = 0; i < names.Count; i++)
            {
                var at = new Vector2(-450 + (i % columns) * 180, bandTop - 70 - (i / columns) * 120);
                var button = WidgetFactory.CreateImage($"Button {band} {names[i]}", canvas.transform, WidgetFactory.Center, at,
                    new Vector2(104, 104), p.ObstacleColor, GameIcons.Panel(104, 104, 52));
                button.raycastTarget = false;
                var icon = WidgetFactory.CreateImage($"Icon {band} {names[i]}", canvas.transform, WidgetFactory.Center, at,
                    new Vector2(84, 84), p.BackgroundColor, GameIcons.Get(names[i]));
                icon.raycastTarget = false;
            }
        }
        var logo = WidgetFactory.CreateImage("Logo", canvas.transform, WidgetFactory.Center, new Vector2(-380, -835),
            new Vector2(230, 230), PaletteTable.Get(0).ObstacleColor, GameIcons.Logo);
        logo.raycastTarget = false;
        var pill = WidgetFactory.CreateImage("Pill", canvas.transform, WidgetFactory.Center, new Vector2(150, -800),
            new Vector2(620, 170), PaletteTable.Get(0).ObstacleColor, GameIcons.Panel(620, 170, 85));
        pill.raycastTarget = false;
        WidgetFactory.CreateText("PillText", pill.transform, WidgetFactory.Center, Vector2.Zero, new Vector2(620, 170), "PLAY", 90,
            PaletteTable.Get(0).BackgroundColor).bold = true;
    }
}
