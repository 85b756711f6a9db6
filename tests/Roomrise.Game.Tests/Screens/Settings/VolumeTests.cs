
/*
 * Follows a stored volume from the settings sliders to the audio sources and the sample sounds,
 * and checks that it multiplies the game's own levels. Most tests start a game with chosen
 * settings, work the menu by clicks, drags or keys, and compare what is heard with a constant
 * times the stored value. The list of played sounds is cleared once the settings screen is open,
 * so that sounds from the way there are not taken for samples. The last test opens the settings
 * store directly on a damaged file.
 */
namespace Roomrise.Game.Tests.Screens.Settings;

/// <summary>MUSIC VOLUME and SOUND VOLUME: floats from 0 to 1 that scale the game's own levels; the on/off toggles still silence.</summary>
public sealed class VolumeTests
{
    /// <summary>
    /// Stores no volume and no sound toggle, so tests that add nothing start from the defaults.
    /// </summary>
    private static void Returning(ISettingsStore s)
    {
        s.SetInt(PlayerPrefsConstants.PALETTE, 20);
        s.SetInt(PlayerPrefsConstants.TUTORIAL_DONE, 1);
    }

    /// <summary>
    /// Looked up at each use, so a check after a change of scene reads the controller of that
    /// moment.
    /// </summary>
    private static AudioSource Music => AudioController.Instance!.GetComponent<AudioSource>()!;

    /// <summary>
    /// Filters by source as well as by clip: the same star sound played from another source is not
    /// a slider's sample.
    /// </summary>
    private static IEnumerable<PlayedSound> Samples(GameRoad road, AudioClip clip) =>
        road.Engine.GetSystem<AudioSystem>().Played.Where(p => p.Clip == clip.name && p.Source == "MenuManager");

    [Fact]
    public void Dragging_the_music_slider_stores_the_volume_scales_the_music_and_plays_a_sample_at_the_new_level()
    {
        using var road = new GameRoad(Returning);
        road.StartAtSplash();
        Assert.Equal(AudioController.Volume, Music.volume, 4); // a fresh install: full
        road.Click(MenuScene.SettingsButtonName);
        road.Engine.GetSystem<AudioSystem>().ClearPlayed();
        road.Drag(MenuScene.MusicVolumeSliderName, 0.9f, 0.5f);
        float stored = road.Settings.GetFloat(PlayerPrefsConstants.MUSIC_VOLUME);
        // The drag ends near the middle, not exactly on 0.5. The checks below therefore use the
        // stored value itself.
        Assert.InRange(stored, 0.45f, 0.55f);
        road.Run();
        Assert.Equal(AudioController.Volume * stored, Music.volume, 4);
        // The caption is a whole percentage, rounded: a stored 0.496 reads "50%".
        Assert.Equal(((int)MathF.Round(stored * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%",
            road.Shown(MenuScene.MusicVolumeSliderName + "Value")!.GetComponent<Text>()!.text);
        var samples = Samples(road, GameSounds.Star).ToList();
        Assert.NotEmpty(samples);
        // the last one is at the level the drag ended on
        Assert.Equal(AudioController.Volume * stored, samples[^1].Volume, 3);

        // the game-over screen's lower music scales too
        road.Click(MenuScene.SettingsBackButtonName);
        road.Click(MenuScene.PlayButtonName);
        road.KillPlayer();
        Assert.True(road.RunUntil(() => road.GameOverShown, 5));
        road.Run();
        Assert.Equal(AudioController.GameOverVolume * stored, Music.volume, 4);
    }

    [Fact]
    public void The_sound_volume_scales_the_levels_sounds_and_the_menus()
    {
        using var road = new GameRoad(s =>
        {
            Returning(s);
            s.SetFloat(PlayerPrefsConstants.SFX_VOLUME, 0.5f);
        });
        road.StartAtSplash();
        // The menu's source plays at the stored volume itself, while the level's source below
        // multiplies it by a level of its own.
        Assert.Equal(0.5f, MenuManager.Instance!.MenuAudioSfxSource!.volume, 4);
        road.Click(MenuScene.PlayButtonName);
        road.Run();
        Assert.Equal(GameManager.SfxVolume * 0.5f, GameManager.Instance!.MenuAudioSfxSource!.volume, 4);
    }

    [Fact]
    public void Keys_step_a_focused_slider_by_a_tenth_and_each_step_plays_its_sample()
    {
        using var road = new GameRoad(Returning);
        road.StartAtSplash();
        road.Click(MenuScene.SettingsButtonName);
        // keyboard only from here: the focus wakes on the first row, down to the music's volume
        road.Keys(KeyCode.DownArrow);
        road.Keys(KeyCode.DownArrow);
        Assert.Equal(MenuScene.MusicVolumeSliderName, road.Focused);
        road.Engine.GetSystem<AudioSystem>().ClearPlayed();
        road.Keys(KeyCode.LeftArrow);
        road.Run(20); // samples are spaced out: the next key is heard too
        road.Keys(KeyCode.LeftArrow);
        // Two steps down from the default: 1 to 0.9 to 0.8.
        Assert.Equal(0.8f, road.Settings.GetFloat(PlayerPrefsConstants.MUSIC_VOLUME), 4);
        Assert.Equal(MenuScene.MusicVolumeSliderName, road.Focused); // left and right are the slider's, not the focus's
        // Both sides are rounded to four places, because comparing sequences is exact and repeated
        // steps of a tenth leave small float errors.
        Assert.Equal(new[] { 0.9f, 0.8f }.Select(v => MathF.Round(AudioController.Volume * v, 4)), Samples(road, GameSounds.Star).Select(p => MathF.Round(p.Volume, 4)));
        // Three steps up from 0.8 would make 1.1, so the last one has to stop at the end of the
        // range.
        road.Keys(KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.RightArrow);
        Assert.Equal(1f, road.Settings.GetFloat(PlayerPrefsConstants.MUSIC_VOLUME), 4); // held at the end
        road.Keys(KeyCode.DownArrow);
        Assert.Equal(MenuScene.SfxToggleName, road.Focused);
    }

    [Fact]
    public void A_sound_switched_off_is_silent_whatever_its_slider_says_and_plays_no_sample()
    {
        using var road = new GameRoad(s =>
        {
            Returning(s);
            // A stored 1 means switched off for both toggles. The music volume of 0.7 makes sure
            // that the silence comes from the toggle and not from the slider.
            s.SetInt(PlayerPrefsConstants.MUSIC_TOGGLE, 1);
            s.SetInt(PlayerPrefsConstants.SFX_TOGGLE, 1);
            s.SetFloat(PlayerPrefsConstants.MUSIC_VOLUME, 0.7f);
        });
        road.StartAtSplash();
        Assert.False(Music.enabled);
        road.Click(MenuScene.SettingsButtonName);
        road.Engine.GetSystem<AudioSystem>().ClearPlayed();
        road.Drag(MenuScene.MusicVolumeSliderName, 0.2f, 0.9f);
        road.Drag(MenuScene.SfxVolumeSliderName, 0.2f, 0.9f);
        // Looks at the whole list, not just the samples: with both toggles off, the drags may
        // cause no sound of any kind.
        Assert.Empty(road.Engine.GetSystem<AudioSystem>().Played);
        Assert.False(Music.enabled);
        // The slider still stores its value while the sound is off, so the drag is not lost.
        Assert.InRange(road.Settings.GetFloat(PlayerPrefsConstants.SFX_VOLUME), 0.85f, 0.95f);
        // the level's sounds too, on the same key as ever
        road.Click(MenuScene.SettingsBackButtonName);
        road.Click(MenuScene.PlayButtonName);
        road.Run();
        // The level's sounds are silenced by a volume of 0, even with about 0.9 stored, whereas
        // the music has its source disabled.
        Assert.Equal(0f, GameManager.Instance!.MenuAudioSfxSource!.volume);
    }

    /// <summary>Stored values no volume has: refused, the default (full) is used.</summary>
    [Theory]
    [InlineData(7f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_volume_out_of_range_is_refused_for_the_default(float stored)
    {
        using var road = new GameRoad(s =>
        {
            Returning(s);
            s.SetFloat(PlayerPrefsConstants.MUSIC_VOLUME, stored);
        });
        road.StartAtSplash();
        // Refused is not the same as clamped: -0.5 clamped would give silence, but full volume is
        // expected here.
        Assert.Equal(AudioController.Volume, Music.volume, 4);
        road.Click(MenuScene.SettingsButtonName);
        // The slider has to show the default as well, not the refused number.
        Assert.Equal(1f, road.Shown(MenuScene.MusicVolumeSliderName)!.GetComponent<Slider>()!.value);
    }

    [Fact]
    public void A_settings_file_whose_volume_is_no_number_is_refused_like_any_bad_value()
    {
        var dir = Directory.CreateTempSubdirectory("roomrise-volume-").FullName;
        try
        {
            // The JSON is well formed and only the type of one value is wrong, so this tests the
            // check of values and not the parser.
            File.WriteAllText(Path.Combine(dir, "settings.json"), """{"int": {"stars": 5}, "float": {"MusicVolume": "loud"}}""");
            // Declared inside the try, so the store is closed before its directory is deleted.
            using var store = SettingsStore.Open(dir);
            Assert.False(store.HasKey(PlayerPrefsConstants.MUSIC_VOLUME));
            // The bad file is kept under a new name, exactly once, so its contents are not lost.
            Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
