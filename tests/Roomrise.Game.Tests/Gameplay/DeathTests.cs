/*
 * Plays short runs in a real level and checks what a death does to the character, the stored
 * stars, the vibration and the tutorial. Build writes the settings, loads a floor with spikes
 * ahead of the running character and starts the level; the tests then advance time and read the
 * log, the settings and the scene. A normal death banks stars through the end-of-run screens,
 * while a tutorial death restarts the level.
 */
using System.Numerics;

namespace Roomrise.Game.Tests.Gameplay;

public sealed class DeathTests : IDisposable
{
    private static readonly Color Grey = Color.gray;
    private readonly Level level;
    private PlayerScript player = null!;
    private GameManager manager = null!;
    /// <summary>
    /// Counts how often the scene's builder has run; a restart runs it again and raises this to 2.
    /// </summary>
    private int builds;

    public DeathTests() => level = new Level();

    public void Dispose() => level.Dispose();

    /// <summary>A floor, the character running right and, unless told otherwise, one spike ahead of it.</summary>
    private void Build(int spikes = 1, int starsCollected = 2, bool tutorialDone = true)
    {
        // Stored values must be in place before the level loads. The ten stars are the base that
        // banked stars are added to.
        level.Settings.SetInt(PlayerPrefsConstants.TUTORIAL_DONE, tutorialDone ? 1 : 0);
        level.Settings.SetInt(PlayerPrefsConstants.STARS, 10);
        level.Load(() =>
        {
            builds++;
            LevelPieces.Floor(null, "Floor", -6f, 6f, 0f, PhysicsLayers.Ground, Grey);
            // overlapping spikes: the character touches all of them in the same physics step
            for (int i = 0; i < spikes; i++)
                LevelPieces.Piece(null, "Spike", new Vector2(1.5f, 0.3f), new Vector2(0.5f, 0.5f), Tags.Obstacle, PhysicsLayers.Hazard, Grey);
            manager = new GameObject("GameManager").AddComponent<GameManager>();
            manager.currentStarsCollected = starsCollected;
            // The centre sits one radius plus a hair above the floor, so the character does not
            // start out overlapping it.
            player = CharacterBuilder.Build(new Vector3(0f, Tuning.PlayerRadius + 0.001f, 0f));
            player.Deathparticles = new Template("Bits", _ => { });
            // the end-of-run screens bank the run's stars as they end it (the tutorial's test counts its own events only)
            if (tutorialDone) GameOverScreens.Build(manager, player.gameObject);
        });
        level.Run();
    }

    /// <summary>
    /// A dead character is hidden, not destroyed, so its position can still be read.
    /// </summary>
    private bool Dead => !player.gameObject.activeSelf;
    private int Stars => level.Settings.GetInt(PlayerPrefsConstants.STARS);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Touching_hazards_ends_the_run_once_and_banks_the_stars_once(int spikes)
    {
        Build(spikes);
        Assert.True(level.RunUntil(() => Dead, 60));
        Assert.Equal(1, level.LogCount("Dead"));
        Assert.Equal(1, level.Engine.RootObjects().Count(o => o.name == "Bits"));
        Assert.Equal(1, CameraShaker.ActiveCount);
        Assert.Equal(10, Stars); // banked only when the game-over step comes
        level.RunSeconds(0.9);
        // The 10 stored stars plus the 2 collected in the run; five more seconds must not add them
        // again.
        Assert.Equal(12, Stars);
        level.RunSeconds(5);
        Assert.Equal(12, Stars);
        Assert.Equal(1, level.LogCount("Dead"));
    }

    [Fact]
    public void The_hidden_character_stays_where_it_died()
    {
        Build();
        Assert.True(level.RunUntil(() => Dead, 60));
        var where = player.transform.position;
        level.RunSeconds(1);
        Assert.Equal(where, player.transform.position);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void The_phone_vibrates_only_with_vibration_on(int toggle, int vibrations)
    {
        // Zero means vibration is on: that case expects one vibration, and 1 expects none.
        level.Settings.SetInt(PlayerPrefsConstants.VIBRATION_TOGGLE, toggle);
        Build();
        Assert.True(level.RunUntil(() => Dead, 60));
        Assert.Equal(vibrations, level.LogCount("vibrate"));
    }

    [Fact]
    public void Hazards_do_nothing_while_invincible_and_invincibility_ends_five_seconds_after_the_revive()
    {
        Build();
        player.IsInvincible = true;
        // This call starts the countdown and does not end the protection at once: it still holds
        // after 4.5 seconds and is gone by 5.5.
        player.InvincibilityOff();
        level.RunSeconds(4.5);
        Assert.False(Dead);
        Assert.True(player.IsInvincible);
        level.RunSeconds(1);
        Assert.False(player.IsInvincible);
        Assert.Equal(0, level.LogCount("Dead"));
    }

    [Fact]
    public void A_death_during_the_tutorial_restarts_the_level_without_banking_vibrating_or_offering_a_revive()
    {
        Build(tutorialDone: false);
        // The restart's builder overwrites the player field, so the old character is kept here to
        // check that it is gone.
        var first = player;
        Assert.True(level.RunUntil(() => Dead, 60));
        Assert.Equal(0, level.LogCount("vibrate"));
        Assert.Equal(0, level.LogCount("Dead"));
        Assert.Equal(1, AnalyticsClient.Current.HeldBack); // the tutorial's fail event, waiting for analytics to start
        level.RunSeconds(0.9);
        Assert.Equal(2, builds);
        Assert.False(first.IsAlive);
        // The two stars collected in the run are lost, leaving the stored ten.
        Assert.Equal(10, Stars);
    }
}
