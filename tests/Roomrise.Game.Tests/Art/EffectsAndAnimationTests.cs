/*
 * Plays the particle bursts, the revive blink, the closing door and the conveyor in a real engine
 * without a window, and samples their state between frames. Each test builds its object, sets a
 * trigger or property, steps a number of frames with Run and then reads colours, scales or active
 * flags. Frames stand for game time, about 60 to the second, so the frame counts are tied to the
 * animations' lengths. Preferences, time scale and the engine are shared state, which is why
 * values are set before objects are made.
 */
using System.Numerics;

namespace Roomrise.Game.Tests.Art;

public sealed class EffectsAndAnimationTests : IDisposable
{
    private const double Frame = FrameTiming.FixedStep;
    private readonly GameEngine engine = new(new EngineOptions { Seed = 3, ThrowOnException = true });

    /// <summary>
    /// A scene has to be loaded before the tests create objects; its only content is an empty
    /// Ground.
    /// </summary>
    public EffectsAndAnimationTests()
    {
        engine.AddScene("Test", () => new GameObject("Ground"));
        engine.LoadSceneNow(0);
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The host is new on each call but the engine is the same, so time and objects carry on from
    /// the previous Run.
    /// </summary>
    private void Run(int frames) => new HeadlessGameHost(engine).RunFrames(frames);

    /// <summary>
    /// The cases carry names, not templates, which keeps them readable in the test list; Get turns
    /// a name back into its template.
    /// </summary>
    public static TheoryData<string, int, int> Effects() => new()
    {
        { nameof(GameEffects.DoubleJumpPuff), 4, 9 },
        { nameof(GameEffects.StarBurst), 13, 0 },
        { nameof(GameEffects.DeathBurst), 16, 29 },
    };

    /// <summary>
    /// A name that matches neither of the first two falls through to DeathBurst, so a new effect
    /// needs its own arm here.
    /// </summary>
    private static Template Get(string name) => name switch
    {
        nameof(GameEffects.DoubleJumpPuff) => GameEffects.DoubleJumpPuff,
        nameof(GameEffects.StarBurst) => GameEffects.StarBurst,
        _ => GameEffects.DeathBurst,
    };

    [Theory, MemberData(nameof(Effects))]
    public void A_burst_takes_the_colours_in_use_flies_from_its_place_and_then_removes_itself(string name, int palette, int character)
    {
        // The burst takes its colours from these preferences, so they are stored before it is
        // created.
        PlayerPrefs.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, palette);
        PlayerPrefs.SetInt(PlayerPrefsConstants.CURRENT_SELECTED_ITEM, character);
        var at = new Vector3(2f, 5f, 0f);
        var go = EngineObject.Instantiate(Get(name), at, 0f);
        Run(1);
        var effects = go.GetComponentsInChildren<ParticleEffect>();
        Assert.NotEmpty(effects);
        var obstacle = PaletteTable.Get(palette).ObstacleColor;
        var own = CharacterTable.Get(character).BodyColor;
        foreach (var e in effects)
        {
            Assert.True(e.AliveCount > 0);
            // After one frame the particles must still be within half a unit of the spawn point;
            // twenty frames later at least one living particle must have gone beyond 0.3.
            Assert.All(e.Particles, p => Assert.True(Vector2.Distance(p.Position, new Vector2(at.X, at.Y)) < 0.5f));
            var c = e.startColor;
            // The palette colour is compared without alpha, so a burst may be translucent; the
            // character's colour must match in full.
            bool fromPalette = (c.r, c.g, c.b) == (obstacle.r, obstacle.g, obstacle.b);
            bool fromCharacter = c == own;
            Assert.True(fromPalette || fromCharacter, $"{name}: {c} is neither the palette's nor the character's colour");
        }
        // Only the death burst is required to show the character's own colour; the others may use
        // either.
        if (name == nameof(GameEffects.DeathBurst))
            Assert.Contains(effects, e => e.startColor == own);
        Run(20);
        Assert.Contains(effects, e => e.Particles.Any(p => p.Alive && Vector2.Distance(p.Position, new Vector2(at.X, at.Y)) > 0.3f));
        // 1 + 20 + 120 frames is a little over two seconds. By then the object must have removed
        // itself and left no effect registered.
        Run(120);
        Assert.False(go.IsAlive(), $"{name} is still there after 2 s");
        Assert.Equal(0, engine.GetSystem<AnimationWorld>().EffectCount);
    }

    /// <summary>
    /// Builds a character the way the revive animation needs it: scale, sprite and sorting order
    /// are in place before AddReviveAnimation is called. The call adds the ReviveGlow child, which
    /// has to sort below order 5.
    /// </summary>
    private (GameObject skin, SpriteRenderer renderer, Animator animator) Skin(float scale)
    {
        var skin = new GameObject("Skin");
        skin.transform.localScale = new Vector3(scale, scale, 1);
        var r = skin.AddComponent<SpriteRenderer>();
        r.sprite = GameArt.Character(7);
        r.sortingOrder = 5;
        var a = GameArt.AddReviveAnimation(skin);
        return (skin, r, a);
    }

    [Fact]
    public void Reviving_blinks_the_character_with_a_glow_for_the_invincible_five_seconds_and_then_leaves_it_as_it_was()
    {
        PlayerPrefs.SetInt(PlayerPrefsConstants.CURRENT_PALETTE, 10);
        var (skin, r, animator) = Skin(0.6f);
        var glow = skin.transform.Find("ReviveGlow")!.gameObject;
        // Half a second without a trigger shows that the idle animation leaves the character
        // opaque and the glow off.
        Run(30);
        Assert.Equal(1f, r.color.a);
        Assert.False(glow.activeSelf);

        animator.SetTrigger(GameArt.RevivedTrigger);
        var alphas = new List<float>();
        bool glowed = false;
        // 294 frames, just short of five seconds, so that all samples fall inside the invincible
        // time.
        for (int i = 0; i < 60 * 5 - 6; i++)
        {
            Run(1);
            alphas.Add(r.color.a);
            glowed |= glow.activeInHierarchy && glow.GetComponent<SpriteRenderer>()!.color.a > 0.3f;
        }
        Assert.True(glowed);
        Assert.Equal(PaletteTable.Get(10).ObstacleColor.WithAlpha(0).ToBytes().r, glow.GetComponent<SpriteRenderer>()!.color.ToBytes().r);
        Assert.True(glow.GetComponent<SpriteRenderer>()!.sortingOrder < r.sortingOrder);
        // it blinks all through the invincibility: dimmed and back again in the first and in the last second
        int Blinks(IEnumerable<float> a) => a.Zip(a.Skip(1)).Count(p => p.First >= 0.5f && p.Second < 0.5f);
        Assert.True(Blinks(alphas.Take(60)) >= 3);
        // Skipping 240 of the 294 samples leaves the last 54.
        Assert.True(Blinks(alphas.Skip(60 * 4)) >= 1);
        Assert.True(Blinks(alphas.Take(60)) > Blinks(alphas.Skip(60 * 4)), "the blinking does not slow down towards the end");
        // Thirty more frames cross the five-second end, after which alpha, glow, scale and sprite
        // must be back as they were.
        Run(30);
        Assert.Equal(1f, r.color.a);
        Assert.False(glow.activeSelf);
        Assert.Equal(new Vector3(0.6f, 0.6f, 1), skin.transform.localScale);
        Assert.Same(GameArt.Character(7), r.sprite);
    }

    [Fact]
    public void Closing_a_door_shows_its_leaf_and_grows_it_across_the_gap_to_its_built_width()
    {
        var door = new GameObject("Door");
        var leaf = new GameObject("Leaf", door.transform);
        // This is the built width the animation has to end on, so it is set before the animation
        // is added.
        leaf.transform.localScale = new Vector3(1.5f, 0.25f, 1);
        leaf.AddComponent<SpriteRenderer>().sprite = GameArt.Door;
        var animator = GameArt.AddCloseDoorAnimation(door);
        Run(10);
        Assert.False(leaf.activeSelf);

        animator.SetTrigger(GameArt.CloseDoorTrigger);
        Run(2);
        Assert.True(leaf.activeInHierarchy);
        // Two frames after the trigger the leaf must be partly grown: visible, yet clearly
        // narrower than its final 1.5.
        Assert.InRange(leaf.transform.localScale.X, 0.01f, 1.2f);
        Run(30);
        Assert.Equal(1.5f, leaf.transform.localScale.X, 3);
        Assert.Equal(0.25f, leaf.transform.localScale.Y);
        // another pass through the door closes it again without opening it first
        animator.SetTrigger(GameArt.CloseDoorTrigger);
        Run(30);
        Assert.True(leaf.activeInHierarchy);
        Assert.Equal(1.5f, leaf.transform.localScale.X, 3);

        // A door without a leaf is refused when the animation is added, not later when it plays.
        Assert.Throws<ArgumentException>(() => GameArt.AddCloseDoorAnimation(new GameObject("Bare")));
    }

    [Theory, InlineData(true), InlineData(false)]
    public void A_conveyor_steps_through_its_own_directions_frames_in_game_time(bool right)
    {
        var belt = new GameObject("Belt");
        var view = belt.AddComponent<SpriteRenderer>();
        var stripes = belt.AddComponent<ConveyorStripes>();
        stripes.right = right;
        stripes.cyclesPerSecond = 1f; // one frame every 1/8 s: 7.5 frames of the game each
        var seen = new List<int>();
        // 75 frames are 1.25 s, about ten steps, enough to see all eight pictures and the wrap
        // back to 0.
        for (int i = 0; i < 75; i++)
        {
            Run(1);
            Assert.Same(GameArt.Conveyor(right, stripes.frame), view.sprite);
            // Only changes are recorded, so a picture shown for seven or eight frames appears
            // once.
            if (seen.Count == 0 || seen[^1] != stripes.frame) seen.Add(stripes.frame);
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 0 }, seen.Take(9));

        // At time scale 0 frames still run but game time stands still, so the belt must hold its
        // picture. The scale is static and is set back to 1 below.
        Time.timeScale = 0f;
        int frozen = stripes.frame;
        Run(30);
        Assert.Equal(frozen, stripes.frame);
        Time.timeScale = 1f;
    }
}
