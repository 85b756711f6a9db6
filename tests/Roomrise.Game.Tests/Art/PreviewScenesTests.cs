
/*
 * Loads the preview scenes into a real engine and inspects the objects they create. Show registers
 * a preview, loads it and runs two frames; the tests then look objects up by name, so the names
 * the previews give their objects are part of what is checked. Stored settings have to be written
 * before Show when a preview reads them. One test goes through Launcher instead, to cover how a
 * wrong name is reported to the user.
 */
namespace Roomrise.Game.Tests.Art;

public sealed class PreviewScenesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test case, so scenes and settings do not carry
    /// over, and Dispose ends the engine after the case.
    /// </summary>
    private readonly GameEngine engine = new(new EngineOptions { Seed = 1, ThrowOnException = true });

    public void Dispose() => engine.Dispose();

    private void Show(string preview)
    {
        // Registration adds the scene to the engine and has to come first, because the load below
        // looks it up by name.
        Assert.True(PreviewScenes.TryRegister(engine, preview));
        engine.LoadSceneNow(PreviewScenes.SceneName(preview));
        engine.RunFrame(FrameTiming.FixedStep);
        engine.RunFrame(FrameTiming.FixedStep);
        Assert.NotNull(Camera.main);
    }

    [Fact]
    public void The_characters_preview_shows_every_character_once_on_a_card()
    {
        Show("characters");
        var figures = Enumerable.Range(0, GameArt.CharacterCount).Select(i =>
        {
            var card = GameObject.Find($"Character {i} {GameArt.CharacterName(i)}");
            Assert.NotNull(card);
            // Single fails on none as well as on two, so this also proves that the card holds one
            // figure.
            var figure = card!.GetComponentsInChildren<SpriteRenderer>().Single(r => r.gameObject.name == "Character");
            Assert.Same(GameArt.Character(i), figure.sprite);
            var name = GameObject.Find($"Name {i}")!.GetComponent<Text>()!;
            var cardColour = card.GetComponentsInChildren<SpriteRenderer>().Single(r => r.gameObject.name == "Card").color;
            Assert.Equal(GameArt.CharacterName(i), name.text);
            Assert.True(ColorMath.Contrast(name.color, cardColour) >= 3, $"the name of {i} does not read on its card");
            // The higher sorting order is drawn on top, so the figure must exceed its card's.
            Assert.True(figure.sortingOrder > card.GetComponentsInChildren<SpriteRenderer>().Single(r => r.gameObject.name == "Card").sortingOrder);
            return figure;
        }).ToList();
        // White is the neutral tint: the character shows in the colours it was painted with.
        Assert.All(figures, f => Assert.Equal(Color.white, f.color));
        // cards do not overlap: every character sits inside the view, apart from its neighbours
        var places = figures.Select(f => f.transform.position).ToList();
        // The view reaches 4.5 units to either side; taking off 0.5 for half a character leaves
        // centres up to 4 from the middle.
        Assert.All(places, p => Assert.InRange(Math.Abs(p.X), 0, 4.5f - 0.5f));
        Assert.All(places, p => Assert.InRange(Math.Abs(p.Y), 0, PreviewScenes.ViewHalfHeight - 0.5f));
        for (int i = 0; i < places.Count; i++)
            for (int j = i + 1; j < places.Count; j++)
                Assert.True(System.Numerics.Vector3.Distance(places[i], places[j]) > 1.2f);
    }

    [Fact]
    public void The_palettes_preview_draws_each_palettes_hazards_in_its_colours()
    {
        Show("palettes");
        for (int i = 0; i < PaletteTable.Count; i++)
        {
            var p = PaletteTable.Get(i);
            var swatch = GameObject.Find($"Palette {i} {p.Name}");
            Assert.NotNull(swatch);
            var parts = swatch!.GetComponentsInChildren<SpriteRenderer>();
            Assert.Equal(p.BackgroundColor, parts.Single(r => r.gameObject.name == "Card").color);
            var label = GameObject.Find($"Name {i}")!.GetComponent<Text>()!;
            Assert.Contains(p.Name, label.text);
            Assert.Equal(p.ObstacleColor, label.color);
            var hazards = parts.Where(r => r.gameObject.name is "Spike" or "Turret" or "Bullet" or "Blade").ToList();
            // Assert.All passes on an empty list, so the count is checked before the colours.
            Assert.True(hazards.Count >= 4);
            Assert.All(hazards, h => Assert.Equal(p.ObstacleColor, h.color));
            // the star and the launch pad as this palette's level shows them: in their own colours, untinted
            var star = parts.Single(r => r.gameObject.name == "Star");
            var pad = parts.Single(r => r.gameObject.name == "LaunchPad");
            // Same object, not just same look: the preview must use the sprite GameArt hands out
            // for this palette.
            Assert.Same(GameArt.StarPickup(p), star.sprite);
            Assert.Same(GameArt.LaunchPadColoured(p), pad.sprite);
            Assert.All(new[] { star, pad }, r => Assert.Equal(Color.white, r.color));
            // Hazards, star and pad are checked together; an order of 2 or more is needed.
            Assert.All(hazards.Append(star).Append(pad), h => Assert.True(h.sortingOrder > 1, "a piece is drawn under its card"));
        }
    }

    [Fact]
    public void An_unknown_preview_is_refused_and_named_on_the_command_line()
    {
        Assert.False(PreviewScenes.TryRegister(engine, "nonsense"));
        // A refused name must leave the scene list untouched, not only return false.
        Assert.DoesNotContain(engine.Scenes, s => s.Name.Contains("nonsense"));
        // The launcher gets a temporary data folder of its own, which is deleted even when an
        // assertion fails.
        var dir = Directory.CreateTempSubdirectory("roomrise-preview-").FullName;
        try
        {
            var err = new StringWriter();
            int code = Launcher.Run(new[] { "--data-dir", dir, "--preview", "nonsense" }, new StringWriter(), err);
            Assert.Equal(Launcher.BadUsage, code);
            // The expected text stops after "palettes" without a closing bracket, so further
            // previews may follow in the list.
            Assert.Contains("--preview: no preview named 'nonsense' (there are: characters, palettes", err.ToString());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_effects_preview_keeps_replaying_the_bursts_the_revive_and_the_door()
    {
        Show("effects");
        var world = engine.GetSystem<AnimationWorld>();
        // The animator and the door leaf are looked up once and watched for the whole run, so a
        // replay has to reuse these objects.
        var revived = GameObject.Find("Revived")!.GetComponent<Animator>()!;
        var leaf = GameObject.Find("Door")!.transform.Find("Leaf")!.gameObject;
        int mostBursts = 0, revives = 0, doorShown = 0;
        bool wasPlaying = false, wasShown = false;
        for (int i = 0; i < 60 * 8; i++)
        {
            engine.RunFrame(FrameTiming.FixedStep);
            mostBursts = Math.Max(mostBursts, world.EffectCount);
            // Counts starts, not frames: only a change from idle to playing adds one. Idle,
            // playing, playing, idle, playing gives 2. A revive already under way when the loop
            // begins counts as the first.
            if (revived.isPlaying && !wasPlaying) revives++;
            if (leaf.activeSelf && !wasShown) doorShown++;
            wasPlaying = revived.isPlaying;
            wasShown = leaf.activeSelf;
        }
        Assert.True(mostBursts >= 3, $"at most {mostBursts} bursts at once");
        Assert.True(revives >= 2, $"the revive played {revives} times");
        Assert.True(doorShown >= 3, $"the door closed {doorShown} times");
        // Checked after 480 frames of replaying, when bursts that never ended would have added up.
        Assert.True(world.EffectCount < 20, "bursts pile up instead of removing themselves");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(13, 4)]
    public void The_shop_preview_shows_the_stored_palette_stars_and_characters(int palette, int selected)
    {
        // The settings are written before Show because the shop takes its colours, star count and
        // selection from them.
        engine.Settings.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, palette);
        engine.Settings.SetInt(PlayerPrefsConstants.STARS, 77);
        engine.Settings.SetInt(PlayerPrefsConstants.ItemKey(selected), 1);
        engine.Settings.SetInt(PlayerPrefsConstants.CURRENT_SELECTED_ITEM, selected);
        Show("shop");
        Assert.Equal(PaletteTable.Get(palette).BackgroundColor, Camera.main!.backgroundColor);
        Assert.Equal("77", GameObject.Find("ShopStars")!.GetComponent<Text>()!.text);
        var items = Enumerable.Range(0, GameArt.CharacterCount).Select(i => GameObject.Find(ShopPanelBuilder.ItemName(i))).ToList();
        Assert.All(items, Assert.NotNull);
        // The list of items with an active mark must equal a list of one, so a missing, wrong or
        // second mark fails.
        Assert.Equal(new[] { selected }, Enumerable.Range(0, items.Count).Where(i => items[i]!.transform.Find("Selected")!.gameObject.activeSelf));
        // Item 1 is not the selected one in either case (0 and 4), so this reads the colour of an
        // unselected item.
        Assert.Equal(PaletteTable.Get(palette).ObstacleColor, items[1]!.GetComponent<Image>()!.color);
    }
}
