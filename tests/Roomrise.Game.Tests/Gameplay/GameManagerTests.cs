
/*
 * Plays the real level scene and checks what the game manager does to it: colours, skins, labels,
 * volume, best scores, banked stars and the timed steps of the game-over screen. Most tests call
 * Start, which stores the choices, loads the level and runs its first frames; they then set the
 * manager's fields and run more frames for it to act on them. EndRun leads to game over, after
 * which labels, settings and played sounds are read. Crazy-mode tests raise crazymodeColorChange
 * by hand in place of passing a room. The two readability tests load the level once per palette
 * without Start.
 */
namespace Roomrise.Game.Tests.Gameplay;

/// <summary>The game manager in the real level scene: dressing, recolouring, labels, best scores and the reveal.</summary>
public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so settings, clock and played sounds begin afresh
    /// with this level, and Dispose ends it.
    /// </summary>
    private readonly Level level = new();

    public void Dispose() => level.Dispose();

    /// <summary>
    /// Looked up at each use and not kept, because a restart or another load replaces the scene's
    /// objects and a kept reference would belong to the old level.
    /// </summary>
    private GameManager Manager => GameManager.Instance!;
    private PlayerScript Player => EngineObject.FindObjectOfType<PlayerScript>()!;

    /// <summary>
    /// Stores everything before the load, since the level dresses itself from the settings as it
    /// starts. The three values are written even when left at 0, so a test that needs others must
    /// pass them here and not store them beforehand.
    /// </summary>
    private void Start(int palette = 0, int character = 0, int stars = 0, bool crazy = false)
    {
        level.Settings.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, palette);
        level.Settings.SetInt(PlayerPrefsConstants.CURRENT_SELECTED_ITEM, character);
        level.Settings.SetInt(PlayerPrefsConstants.STARS, stars);
        GameModeManager.CrazyModeActive = crazy;
        // the run's rooms follow from its seed: seed 1's first rooms hold the spike the tests recolour
        Runs.Of(level.Engine).NextSeed = 1;
        level.Load(GameScene.Build);
        // the level switches the spawner on as it starts: its first rooms come in the frames after
        level.Run(3);
    }

    /// <summary>Ends the run as a death without a revive does: the character hidden, then the game-over step.</summary>
    private void EndRun(int score, int starsCollected)
    {
        // The counters go in before the game-over step, because the end of the run stores the best
        // score and banks the stars from them.
        Manager.Score = score;
        Manager.currentStarsCollected = starsCollected;
        // One reference serves both calls, so nothing has to be searched for once the character is
        // inactive.
        var player = Player;
        player.gameObject.SetActive(false);
        player.GameOverdelayer();
        level.Run();
    }

    private static Color ColorOf(GameObject? go) => go!.GetComponent<SpriteRenderer>()!.color;
    /// <summary>
    /// The reveal's steps by index: entry 1 is shown after 1.3 s or the first tap on the next
    /// button, entry 2 after 2.5 s or the second tap.
    /// </summary>
    private GameObject Counters => Manager.GameOverDelayObjects[1];
    private GameObject Buttons => Manager.GameOverDelayObjects[2];
    /// <summary>
    /// Counts the plays of this one clip by its name since the level was made, so the tests can
    /// compare with plain totals: 1 after the first step, 2 after the second.
    /// </summary>
    private int RevealSounds => level.Engine.GetSystem<AudioSystem>().Played.Count(p => p.Clip == GameSounds.GameOverReveal.name);

    [Fact]
    public void The_level_is_dressed_in_the_stored_palette_and_character()
    {
        Start(palette: 5, character: 7);
        var p = PaletteTable.Get(5);
        Assert.Equal(p.BackgroundColor, ColorOf(Manager.Background));
        Assert.Equal(p.BackgroundColor, ColorOf(Manager.DownLeakMask));
        Assert.Equal(p.BackgroundColor, ColorOf(Manager.BackgroundMask));
        Assert.Equal(p.ObstacleColor, Manager.ScoreText!.GetComponent<Shadow>()!.effectColor);

        // Pairs each skin with its index and keeps the active ones. Comparing the whole list with
        // { 7 } shows both that skin 7 is on and that no other is.
        var shown = Manager.PlayerSkinObjects.Select((s, i) => (s, i)).Where(x => x.s.activeSelf).Select(x => x.i).ToArray();
        Assert.Equal(new[] { 7 }, shown);
        Assert.Same(Manager.PlayerSkinObjects[7], Manager.CurrentSkin);
        Assert.Same(GameArt.Character(7), Manager.CurrentSkin!.GetComponent<SpriteRenderer>()!.sprite);
        // the skin's shape, which the background colour fills, not its coloured picture darkened
        Assert.Same(GameArt.BackgroundMask(7), Manager.BackgroundMask!.GetComponent<SpriteRenderer>()!.sprite);
        level.Run(20);
        // The mask must turn exactly with the skin, or its shape would stick out from behind the
        // rolling picture.
        Assert.Equal(Manager.CurrentSkin.transform.rotation, Manager.BackgroundMask.transform.rotation);
        Assert.NotEqual(0f, Manager.CurrentSkin.transform.rotation); // it rolls as it runs
    }

    [Fact]
    public void Hazards_take_the_palette_every_frame_and_follow_a_change_of_it()
    {
        Start(palette: 2);
        var spike = GameObject.Find("Spike")!;
        // Red is put on by hand and must be gone one frame later. Colouring the hazards only when
        // the level starts would leave it there.
        spike.GetComponent<SpriteRenderer>()!.color = Color.red;
        level.Run();
        Assert.Equal(PaletteTable.Get(2).ObstacleColor, ColorOf(spike));
        level.Settings.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, 9);
        // a turret's shot fired after the change, in its artwork colours
        EngineObject.Instantiate(RoomBuilder.Bullet(3, left: false), spike.transform.position, 0f).GetComponent<SpriteRenderer>()!.color = Color.red;
        // The changed choice gets 1.6 s to show, unlike the red above, which has a single frame.
        level.RunSeconds(1.6);
        var bullets = GameObject.FindGameObjectsWithTag(Tags.Obstacle).Where(o => o.name == "Bullet").ToArray();
        // Assert.All passes on an empty list, so this makes sure the shot is still there to be
        // judged.
        Assert.NotEmpty(bullets);
        Assert.All(bullets.Append(spike), o => Assert.Equal(PaletteTable.Get(9).ObstacleColor, ColorOf(o)));
    }

    [Fact]
    public void The_side_walls_grow_with_the_program_clock_and_keep_growing_across_a_restart()
    {
        Start();
        level.RunSeconds(2);
        Assert.True(Player.hitIndex >= 1); // the right wall has turned the character back
        // The height is the clock plus 10, to three decimals: at 2.5 s it is 12.5. Both walls must
        // have the same scale.
        Assert.Equal(Time.time + 10f, Manager.RWall!.localScale.Y, 3);
        Assert.Equal(Manager.RWall.localScale, Manager.LWall!.localScale);
        float before = Manager.RWall.localScale.Y;
        EndRun(0, 0);
        UIManager.Instance!.RestartGame();
        // Gives the restart 0.6 s to bring in the new level. Time.time runs on meanwhile, so the
        // new walls do not begin at 10 again but stand higher than the old ones did.
        level.RunSeconds(0.6);
        level.Run();
        Assert.True(Manager.RWall!.localScale.Y > before);
        Assert.Equal(Time.time + 10f, Manager.RWall.localScale.Y, 3);
    }

    [Fact]
    public void The_labels_show_the_counters()
    {
        Start();
        Manager.Score = 7;
        Manager.currentStarsCollected = 3;
        level.Run();
        Assert.Equal("7", Manager.ScoreText!.text);
        Assert.Equal("3", Manager.currentstarScoreText!.text);
        // The label of the game-over screen follows the counter while the run still goes on, not
        // only once it has ended.
        Assert.Equal("7", Manager.FinalGameOverScore!.text);
    }

    [Fact]
    public void The_score_label_pulses_at_each_point_and_always_comes_back_to_its_size()
    {
        Start();
        var label = Manager.ScoreText!.transform;
        var rest = label.localScale;
        // The flag is a request for one pulse: the test raises it as a scored point would, and the
        // manager lowers it when it takes the request. Three frames later the label is still
        // swollen.
        Manager.scoreIncreased = true;
        level.Run(3);
        Assert.True(label.localScale.X > rest.X);
        Assert.False(Manager.scoreIncreased);
        // a second point while the first pulse still swings must not make the swollen size the resting one
        Manager.scoreIncreased = true;
        level.Run();
        // One second lets both pulses run out, after which the size must equal the resting one
        // exactly.
        level.RunSeconds(1);
        Assert.Equal(rest, label.localScale);
    }

    /// <summary>
    /// Only the best of the mode played may change. In { true, 50, 1, 4, 50, 4 } a score of 4 beats
    /// the crazy best of 1 though it is far below the normal 50, which stays.
    /// </summary>
    public static TheoryData<bool, int, int, int, int, int> BestScoreCases => new()
    {
        // crazy, stored best, stored crazy best, score, best after, crazy best after
        { false, 5, 9, 6, 6, 9 },
        { false, 6, 0, 6, 6, 0 },
        { false, 8, 0, 3, 8, 0 },
        { false, 0, 0, 0, 0, 0 },
        { true, 5, 9, 12, 5, 12 },
        { true, 5, 9, 9, 5, 9 },
        { true, 50, 1, 4, 50, 4 },
        { true, 3, 0, 0, 3, 0 },
    };

    [Theory]
    [MemberData(nameof(BestScoreCases))]
    public void The_best_score_of_the_mode_rises_only_when_beaten(bool crazy, int best, int crazyBest, int score, int bestAfter, int crazyBestAfter)
    {
        // a best of 0 is a key never written: an equal score must not write it either
        if (best != 0) level.Settings.SetInt(PlayerPrefsConstants.HIGH_SCORE, best);
        if (crazyBest != 0) level.Settings.SetInt(PlayerPrefsConstants.HIGH_SCORE_CRAZY_MODE, crazyBest);
        Start(crazy: crazy);
        // Before the run ends the label shows the best of the mode being played, and 0 where none
        // was ever stored.
        Assert.Equal((crazy ? crazyBest : best).ToString(), Manager.HighScoreDisplay!.text);
        EndRun(score, 0);
        Assert.Equal(bestAfter, level.Settings.GetInt(PlayerPrefsConstants.HIGH_SCORE));
        Assert.Equal(crazyBestAfter, level.Settings.GetInt(PlayerPrefsConstants.HIGH_SCORE_CRAZY_MODE));
        // A key may exist only where a best above 0 is expected: a first run that scores 0 must
        // leave it unwritten, which GetInt alone could not show.
        Assert.Equal(bestAfter != 0, level.Settings.HasKey(PlayerPrefsConstants.HIGH_SCORE));
        Assert.Equal(crazyBestAfter != 0, level.Settings.HasKey(PlayerPrefsConstants.HIGH_SCORE_CRAZY_MODE));
        // The label gets a frame more to take up the best that was just stored.
        level.Run();
        Assert.Equal((crazy ? crazyBestAfter : bestAfter).ToString(), Manager.HighScoreDisplay!.text);
        Assert.Equal(crazy, Manager.CrazyModeHeaderText!.activeSelf);
    }

    [Fact]
    public void The_counters_and_the_count_up_come_after_1_3_s_and_the_buttons_after_2_5_s()
    {
        Start(stars: 10);
        EndRun(4, 3);
        // The store already holds 10 + 3 = 13 while the label still says 10: the count-up is only
        // a display and adds nothing to the settings.
        Assert.Equal(13, level.Settings.GetInt(PlayerPrefsConstants.STARS)); // banked by the end of the run
        Assert.False(Counters.activeSelf);
        Assert.Equal("10", Manager.TotalstarsText!.text);
        Assert.Equal(" + 3", Manager.starsCollectedText!.text);

        // The times add up from the end of the run: 1.2 s is just short of the first step at 1.3
        // s, 1.4 s is past it, and 2.6 s is past the second at 2.5 s.
        level.RunSeconds(1.2);
        Assert.False(Counters.activeSelf);
        level.RunSeconds(0.2);
        Assert.True(Counters.activeSelf);
        Assert.False(Buttons.activeSelf);
        Assert.Equal(1, RevealSounds);

        level.RunSeconds(1.2);
        Assert.True(Buttons.activeSelf);
        Assert.False(Manager.NextIndexbutton!.activeSelf);
        Assert.Equal(2, RevealSounds);
        // The count-up moves the run's stars into the total, so when it is done the labels read 13
        // and + 0.
        Assert.Equal("13", Manager.TotalstarsText.text);
        Assert.Equal(" + 0", Manager.starsCollectedText.text);
    }

    [Fact]
    public void Two_quick_taps_on_the_next_button_reveal_everything_at_once_and_nothing_happens_twice()
    {
        Start(stars: 10);
        EndRun(4, 3);
        // Each tap takes the reveal one step on, and GameOverNextIndex counts the steps: 1 shows
        // the counters, 2 the buttons, and with them the next button goes away.
        level.Click(Manager.NextIndexbutton!);
        level.Run(3);
        Assert.Equal(1, Manager.GameOverNextIndex);
        Assert.True(Counters.activeSelf);
        Assert.False(Buttons.activeSelf);
        level.Click(Manager.NextIndexbutton!);
        level.Run(3);
        Assert.Equal(2, Manager.GameOverNextIndex);
        Assert.True(Buttons.activeSelf);
        Assert.False(Manager.NextIndexbutton!.activeSelf);
        Assert.Equal(2, RevealSounds);

        level.RunSeconds(3); // the timers fire now and only show what is shown
        Assert.Equal(2, RevealSounds);
        Assert.Equal("13", Manager.TotalstarsText!.text);
        Assert.Equal(" + 0", Manager.starsCollectedText!.text);
        // A total of 16 here would mean that the taps or the late timers had banked the 3 stars
        // again.
        Assert.Equal(13, level.Settings.GetInt(PlayerPrefsConstants.STARS));
    }

    [Fact]
    public void A_run_without_stars_shows_the_total_unchanged_and_plus_0()
    {
        Start(stars: 21);
        EndRun(2, 0);
        level.RunSeconds(3);
        Assert.Equal("21", Manager.TotalstarsText!.text);
        Assert.Equal(" + 0", Manager.starsCollectedText!.text);
    }

    /// <summary>
    /// The stored toggle marks the sound as off, not on: 0, also the value of a key never written,
    /// plays at 0.69, and 1 is silent.
    /// </summary>
    [Theory]
    [InlineData(0, 0.69f)]
    [InlineData(1, 0f)]
    public void The_sound_setting_sets_the_managers_volume(int toggle, float volume)
    {
        level.Settings.SetInt(PlayerPrefsConstants.SFX_TOGGLE, toggle);
        Start();
        Assert.Equal(volume, Manager.MenuAudioSfxSource!.volume, 3);
    }

    [Fact]
    public void In_crazy_mode_each_room_passed_recolours_the_level_from_palettes_0_to_19()
    {
        // Palette 20 lies outside the range that is drawn from, so finding an index from 0 to 19
        // below shows that a recolour took place.
        Start(palette: 20, crazy: true);
        var spike = GameObject.Find("Spike")!;
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            // Raised as passing a room would; the manager lowers it once it has recoloured, so
            // each turn of the loop asks for exactly one draw.
            Manager.crazymodeColorChange = true;
            level.Run();
            Assert.False(Manager.crazymodeColorChange);
            // Finds the palette from the colour on screen. Single throws if no palette has this
            // background or if two share it, so the backgrounds must be exactly distinct.
            int index = Enumerable.Range(0, PaletteTable.Count).Single(n => PaletteTable.Get(n).BackgroundColor == ColorOf(Manager.Background));
            Assert.InRange(index, 0, 19);
            Assert.Equal(PaletteTable.Get(index).BackgroundColor, ColorOf(Manager.BackgroundMask));
            Assert.Equal(PaletteTable.Get(index).ObstacleColor, ColorOf(spike));
            seen.Add(index);
        }
        // The bound is loose on purpose of the check: 40 draws from 20 palettes must not be stuck
        // on a few, but which ones come up is left open.
        Assert.True(seen.Count > 5);
        // between two rooms the colours stay
        var now = ColorOf(spike);
        level.Run(5);
        Assert.Equal(now, ColorOf(spike));
    }

    [Fact]
    public void With_dev_J_freezes_the_game_and_M_resumes_it()
    {
        // Switched on before the level loads; without this option J leaves the game running.
        level.Engine.Options.DevelopmentKeys = true;
        Start();
        level.KeyNext(KeyCode.J);
        level.Run();
        // Taken after the frame that reads J, so a last move within that frame does not count
        // against the freeze.
        var where = Player.transform.position;
        level.Run(30);
        Assert.Equal(where, Player.transform.position);
        level.KeyNext(KeyCode.M);
        level.Run(5);
        Assert.NotEqual(where, Player.transform.position);
    }

    [Theory]
    [InlineData(5, 6, false, true)]
    [InlineData(5, 5, false, false)] // equal is not better
    [InlineData(0, 0, false, false)]
    [InlineData(3, 1, false, false)]
    [InlineData(5, 6, true, true)]  // crazy mode against its own best
    public void The_best_caption_reads_new_best_when_the_run_beat_the_best_of_its_mode(int best, int score, bool crazy, bool beaten)
    {
        level.Settings.SetInt(crazy ? PlayerPrefsConstants.HIGH_SCORE_CRAZY_MODE : PlayerPrefsConstants.HIGH_SCORE, best);
        // The other mode's best is set out of reach. Were the score of 6 compared with this 1000
        // instead of the 5, the caption would stay BEST and the case would fail.
        level.Settings.SetInt(crazy ? PlayerPrefsConstants.HIGH_SCORE : PlayerPrefsConstants.HIGH_SCORE_CRAZY_MODE, 1000);
        Start(crazy: crazy);
        EndRun(score, 0);
        Assert.Equal("BEST", Manager.BestCaption!.text); // not before the counters show
        // 1.4 s is just past the first step at 1.3 s; the caption changes together with the
        // counters.
        level.RunSeconds(1.4);
        Assert.True(Counters.activeSelf);
        Assert.Equal(beaten ? GameManager.NewBestCaption : "BEST", Manager.BestCaption.text);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void The_runs_stars_beside_the_total_go_away_once_counted_into_it(int collected)
    {
        Start(stars: 10);
        EndRun(1, collected);
        var plus = Manager.starsCollectedText!;
        level.RunSeconds(1.4); // the counters show and the count-up starts
        // With 3 stars the label is visible as the count starts. With 0 there is nothing to count,
        // so it must be hidden already.
        Assert.Equal(collected > 0, plus.enabled && plus.gameObject.activeInHierarchy);
        level.RunSeconds(1.2);
        Assert.Equal((10 + collected).ToString(System.Globalization.CultureInfo.InvariantCulture), Manager.TotalstarsText!.text);
        // The label is hidden by switching off its Text, not by clearing it, so its text can still
        // be read as + 0 afterwards.
        Assert.False(plus.enabled);
    }

    [Fact]
    public void In_crazy_mode_the_door_gaps_take_the_background_of_each_recolour()
    {
        Start(palette: 20, crazy: true);
        // Gives the spawner a second to build rooms with doors; the check for a non-empty list
        // keeps the colour checks from passing on nothing.
        level.RunSeconds(1);
        var gaps = GameObject.FindGameObjectsWithTag(Tags.DoorGap);
        Assert.NotEmpty(gaps);
        Assert.All(gaps, g => Assert.Equal(ColorOf(Manager.Background), ColorOf(g)));
        // A draw can repeat the palette already shown, which would prove nothing. Up to five are
        // made, and the first that changes the background is judged.
        for (int i = 0; i < 5; i++)
        {
            var before = ColorOf(Manager.Background);
            Manager.crazymodeColorChange = true;
            level.Run();
            if (ColorOf(Manager.Background) == before) continue; // the same palette drawn again
            // Searches for the gaps again, so those of rooms added since the first search are
            // judged as well.
            Assert.All(GameObject.FindGameObjectsWithTag(Tags.DoorGap), g => Assert.Equal(ColorOf(Manager.Background), ColorOf(g)));
            return;
        }
        Assert.Fail("five recolours never changed the background");
    }

    [Fact]
    public void In_crazy_mode_the_towers_pieces_take_each_random_palette_and_new_rooms_are_built_in_it()
    {
        Start(palette: 0, crazy: true);
        level.RunSeconds(1);
        // Objects that carry the tag but have no SpriteRenderer are left out, as they have no
        // colour to compare.
        static IEnumerable<GameObject> Drawn(string tag) =>
            GameObject.FindGameObjectsWithTag(tag).Where(o => o.GetComponent<SpriteRenderer>() is not null);
        // ToList fixes the pieces before any recolour, so the same objects that stood in the old
        // colours are checked in the new ones.
        var pieces = Drawn(Tags.Structure).Concat(Drawn(Tags.Wall)).ToList();
        Assert.Contains(pieces, o => o.name == "Floor");
        Assert.Contains(pieces, o => o.name == "InnerWall");
        Assert.Equal(2, Drawn(Tags.Outside).Count());
        for (int i = 0; i < 5; i++)
        {
            var before = ColorOf(Manager.Background);
            Manager.crazymodeColorChange = true;
            level.Run();
            if (ColorOf(Manager.Background) == before) continue; // the same palette drawn again
            // Looks only among 0 to 19, the palettes crazy mode draws from; any other background
            // makes Single throw.
            var palette = PaletteTable.Get(Enumerable.Range(0, 20).Single(n => PaletteTable.Get(n).BackgroundColor == ColorOf(Manager.Background)));
            Assert.All(pieces, o => Assert.Equal(palette.ObstacleColor, ColorOf(o)));
            Assert.All(Drawn(Tags.Outside), o => Assert.Equal(palette.WallColor, ColorOf(o)));

            // This room is added after the change was dealt with, and no further recolour is asked
            // for, so its floors must take the current palette by themselves within a frame. The
            // height of 300 keeps it apart from the first rooms.
            var room = EngineObject.Instantiate(RoomLibrary.RightTemplates[12], new System.Numerics.Vector3(0f, 300f, 0f), 0f);
            level.Run();
            var floors = room.GetComponentsInChildren<SpriteRenderer>().Where(r => r.gameObject.name == "Floor").ToList();
            Assert.NotEmpty(floors);
            Assert.All(floors, r => Assert.Equal(palette.ObstacleColor, r.color));

            // a door of an older room, shut after the change, shows the new colour too
            var older = pieces.Where(o => o.name == "Floor").Select(o => o.transform.parent!)
                .First(t => t.GetComponentInChildren<Animator>() is not null);
            // Shuts the door through its animator, as the leaf has to be active to be judged;
            // three frames let the trigger take effect.
            older.GetComponentInChildren<Animator>()!.SetTrigger(DoorScript.CloseTrigger);
            level.Run(3);
            var leaf = older.GetComponentsInChildren<SpriteRenderer>().Single(r => r.gameObject.name == "DoorLeaf");
            Assert.True(leaf.gameObject.activeInHierarchy);
            Assert.Equal(palette.ObstacleColor, leaf.color);
            return;
        }
        Assert.Fail("five recolours never changed the background");
    }

    [Fact]
    public void The_counters_sit_in_their_band_along_the_top_and_read_over_every_palette()
    {
        // Loads the level again for each palette, so band, texts and icon are set up from the
        // stored choice each time.
        for (int palette = 0; palette < PaletteTable.Count; palette++)
        {
            level.Settings.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, palette);
            level.Load(GameScene.Build);
            level.Run(2);
            var band = GameObject.Find("CounterBand")!.GetComponent<Image>()!;
            // Span gives heights in the same units as Screen.height. Half a unit is allowed for
            // rounding, and the band may take at most a tenth of the screen: 100 of 1000.
            var (bandBottom, bandTop) = Span(band.rectTransform!);
            Assert.InRange(bandTop, Screen.height - 0.5f, Screen.height + 0.5f); // along the top edge
            Assert.InRange(bandTop - bandBottom, 1f, Screen.height * 0.1f);      // and thin
            foreach (var name in new[] { "ScoreText", "StarCountText", "StarIcon" })
            {
                var (bottom, top) = Span(GameObject.Find(name)!.GetComponent<RectTransform>()!);
                // Bottom and top are both compared, so an item that is too tall fails as well as
                // one that is out of place.
                Assert.True(bottom >= bandBottom - 0.5f && top <= bandTop + 0.5f, $"palette {palette}: {name} leaves the band ({bottom}..{top} outside {bandBottom}..{bandTop})");
            }
            foreach (var text in new[] { Manager.ScoreText!, Manager.currentstarScoreText! })
                Assert.True(ColorMath.Contrast(text.color, band.color) >= 3.0, $"palette {palette}: {text.name} is hard to read on its band");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_frame_rate_reads_over_the_counter_band_in_every_palette(bool crazy)
    {
        // Stored once ahead of the loop: the settings outlive each load, and only the palette is
        // written anew.
        level.Settings.SetInt(PlayerPrefsConstants.SHOW_FRAME_RATE, 1);
        GameModeManager.CrazyModeActive = crazy;
        for (int palette = 0; palette < PaletteTable.Count; palette++)
        {
            level.Settings.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, palette);
            level.Load(GameScene.Build);
            level.Run(2);
            var band = GameObject.Find("CounterBand")!.GetComponent<Image>()!;
            var (bandBottom, bandTop) = Span(band.rectTransform!);
            var label = GameObject.Find("FrameRateText")!.GetComponent<Text>()!;
            Assert.True(label.gameObject.activeInHierarchy, $"palette {palette}: the frame rate is not shown");
            var (bottom, top) = Span(label.rectTransform!);
            Assert.True(bottom >= bandBottom - 0.5f && top <= bandTop + 0.5f, $"palette {palette}: the frame rate leaves the band");
            // crazy mode recolours the screens' texts twice a second: the rate must stay readable through it
            for (int frame = 0; frame < (crazy ? 90 : 1); frame++)
            {
                // Judged after each frame and not only at the last, so a colour that is hard to
                // read between two recolours is caught as well. Outside crazy mode one frame is
                // enough.
                level.Run();
                Assert.True(ColorMath.Contrast(label.color, band.color) >= 3.0,
                    $"palette {palette}, frame {frame}: the frame rate ({label.color}) is hard to read on its band ({band.color})");
            }
        }
    }

    /// <summary>
    /// Gives the lower and upper edge of a rectangle. Corners 0 and 2 lie diagonally opposite,
    /// bottom left and top right, so their Y values bound it as long as it is not rotated.
    /// </summary>
    private static (float bottom, float top) Span(RectTransform rect)
    {
        var corners = new System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners[0].Y, corners[2].Y);
    }
}
