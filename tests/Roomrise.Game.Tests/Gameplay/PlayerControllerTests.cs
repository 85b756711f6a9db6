/*
 * Drives the character on a small hand-made stage and checks jumping, conveyors, walls, launch
 * pads, sounds and stars. Build loads a floor, two side walls, the character and any extra pieces,
 * then lets it settle, so each test starts grounded. Tests queue taps, run frames one at a time
 * and read the body's velocity or the character's counters. A tap takes effect in the physics step
 * after the frame that reads it, which is why frame numbers matter throughout.
 */
using System.Numerics;

namespace Roomrise.Game.Tests.Gameplay;

public sealed class PlayerControllerTests : IDisposable
{
    /// <summary>
    /// Length of one physics step. Tuning's jump, launch and conveyor speeds are multiplied by it
    /// to get the velocity expected on the body, while Movespeed is compared as it is.
    /// </summary>
    private const float Step = (float)FrameTiming.FixedStep;
    private static readonly Color Grey = Color.gray;
    /// <summary>
    /// An empty object is enough, because tests only count how many root objects carry its name.
    /// </summary>
    private static readonly Template Puff = new("Puff", _ => { });
    private readonly Level level = new();
    private PlayerScript player = null!;

    public void Dispose() => level.Dispose();

    private Rigidbody2D Body => player.rb!;

    /// <summary>A floor from x -6 to <paramref name="floorRight"/> with its top at y 0, walls at x -5.5 and 5.5, and the character.</summary>
    private void Build(float startX = 0f, float floorRight = 6f, Action? extra = null, int hitIndex = 0)
    {
        level.Load(() =>
        {
            LevelPieces.Floor(null, "Floor", -6f, floorRight, 0f, PhysicsLayers.Ground, Grey);
            foreach (var x in new[] { -5.5f, 5.5f })
                LevelPieces.Floor(null, "SideWall", x - 0.25f, x + 0.25f, 12f, PhysicsLayers.Wall, Grey, 14f).tag = Tags.Wall;
            // Starts a thousandth above the floor so that the circle does not begin inside it.
            player = CharacterBuilder.Build(new Vector3(startX, Tuning.PlayerRadius + 0.001f, 0f));
            player.DoubleJumpParticles = Puff;
            // Set before the first frame so that it decides the starting direction: an even
            // hitIndex runs right and an odd one left. The extra pieces come last, so that their
            // callback can already use the player.
            player.hitIndex = hitIndex;
            extra?.Invoke();
        });
        level.Run(10); // settle on the floor
        // Checks the precondition the tests share; a stage that leaves the character in the air
        // fails here instead of giving odd tap counts later.
        Assert.True(player.IsGrounded);
    }

    private int Count(string name) => level.Engine.RootObjects().Count(o => o.name == name);

    /// <summary>Runs frames and counts the upward kicks: steps where the vertical speed jumped up.</summary>
    private int RunCountingKicks(int frames, IEnumerable<int>? tapsAt = null, double frame = Level.Frame)
    {
        var taps = new HashSet<int>(tapsAt ?? Array.Empty<int>());
        int kicks = 0;
        float before = Body.velocity.Y;
        for (int i = 0; i < frames; i++)
        {
            // Tap numbers count from the start of this call, and the tap is queued before its
            // frame runs, so tap 0 is read in the first frame.
            if (taps.Contains(i)) level.TapNext();
            level.Run(1, frame);
            float now = Body.velocity.Y;
            // Both conditions are needed. Landing can lift the speed from -9 to 0, a rise of 9,
            // but 0 is not above 5; coasting upwards is above 5 for a while, but gravity makes it
            // fall from frame to frame.
            if (now > before + 1f && now > 5f) kicks++; // landing also lifts the speed, to 0
            before = now;
        }
        return kicks;
    }

    [Fact]
    public void A_tap_on_the_ground_jumps_straight_up_for_one_step_then_the_run_goes_on()
    {
        Build();
        level.TapNext();
        level.Run(); // the tap is read
        level.Run(); // the next physics step jumps
        Assert.Equal(0f, Body.velocity.X);
        // The margin of 1 below the full jump speed leaves room for the gravity applied in the
        // same step.
        Assert.InRange(Body.velocity.Y, Tuning.JumpSpeed * Step - 1f, Tuning.JumpSpeed * Step);
        level.Run();
        Assert.Equal(Tuning.Movespeed, Body.velocity.X, 3);
    }

    [Fact]
    public void A_jump_from_a_floor_rises_a_little_over_one_room_and_a_quick_double_jump_about_half_a_room_more()
    {
        Build();
        // Measures the highest point above where the character stands. The 150 frames must also
        // bring it back to the floor, because the second measurement starts from where the first
        // one ended.
        float Peak(IEnumerable<int> taps)
        {
            float floorY = player.transform.position.Y, top = floorY;
            var set = taps.ToHashSet();
            for (int i = 0; i < 150; i++)
            {
                if (set.Contains(i)) level.TapNext();
                level.Run();
                top = MathF.Max(top, player.transform.position.Y);
            }
            return top - floorY;
        }
        float single = Peak(new[] { 0 });
        Assert.InRange(single, Tuning.RoomHeight, Tuning.RoomHeight * 1.3f);
        float doubled = Peak(new[] { 0, 6 }); // the second tap a tenth of a second after the first
        // Subtracting the single jump leaves just what the second tap adds, expected within a
        // tenth of a room of one half.
        Assert.InRange(doubled - single, Tuning.RoomHeight * 0.4f, Tuning.RoomHeight * 0.6f);
    }

    /// <summary>
    /// Kicks count both kinds of jump, while puffs count only those made in the air. Taps at 0 and
    /// 20 give two kicks and one puff; taps at 0 and 100 give two kicks and no puff, as the
    /// character has landed in between. Further taps in the air add neither.
    /// </summary>
    public static TheoryData<string, int[], int, int> TapCases => new()
    {
        // name, taps (frames after the character stood still), upward kicks, puffs
        { "one tap", new[] { 0 }, 1, 0 },
        { "tap then a tap in the air", new[] { 0, 20 }, 2, 1 },
        { "a third tap in the air", new[] { 0, 20, 30 }, 2, 1 },
        { "two taps in the air long after", new[] { 0, 15, 25, 35 }, 2, 1 },
        { "a tap after landing jumps again", new[] { 0, 100 }, 2, 0 },
    };

    [Theory]
    [MemberData(nameof(TapCases))]
    public void Taps_give_one_jump_on_the_ground_and_one_more_in_the_air(string name, int[] taps, int kicks, int puffs)
    {
        // The name only labels the case in the test report; the discard marks it as used.
        _ = name;
        Build();
        Assert.Equal(kicks, RunCountingKicks(160, taps));
        Assert.Equal(puffs, Count("Puff"));
    }

    [Fact]
    public void A_third_tap_before_the_next_physics_step_cancels_the_double_jump_asked_for()
    {
        Build();
        // frames of half a step: odd frames run a physics step, even ones none, so the taps of frames 21
        // and 22 both come before the step of frame 23
        int kicks = RunCountingKicks(40, new[] { 0, 21, 22 }, frame: Level.Frame / 2);
        // The one kick is the ground jump of tap 0. Tap 21 asks for the double jump and shows its
        // puff, and tap 22 withdraws the request before a step could carry it out.
        Assert.Equal(1, kicks);
        Assert.Equal(1, Count("Puff")); // the puff of the second tap shows all the same
    }

    [Fact]
    public void Walking_off_a_ledge_leaves_exactly_one_jump_in_the_air()
    {
        Build(startX: 0.5f, floorRight: 1f);
        // Waiting until the character is half a unit below the floor's top makes sure it is
        // falling past the edge and no longer counts as grounded.
        Assert.True(level.RunUntil(() => player.transform.position.Y < -0.5f, 120));
        int kicks = RunCountingKicks(20, new[] { 0, 8 });
        Assert.Equal(1, kicks);
        Assert.Equal(1, Count("Puff"));
    }

    [Fact]
    public void Taps_change_nothing_while_the_tutorial_holds_them_back()
    {
        Build();
        PlayerScript.JumpAvoid = true;
        Assert.Equal(0, RunCountingKicks(30, new[] { 0, 5, 10 }));
        // Held-back taps must leave the counters alone too, or stored presses would come out as a
        // jump once the tutorial lets go.
        Assert.Equal(0, player.jumpfix2);
        Assert.Equal(2, player.JumpIndex);
        Assert.Equal(0, Count("Puff"));
    }

    /// <summary>
    /// The belt decides the direction whatever the character had before. Where both strips overlap,
    /// the left one wins from either starting direction.
    /// </summary>
    public static TheoryData<bool, bool, int, float> ConveyorCases => new()
    {
        // right-running strip, left-running strip, starting hitIndex, expected horizontal speed on the belt
        { true, false, 1, Tuning.ConvSpeed * Step },
        { true, false, 0, Tuning.ConvSpeed * Step },
        { false, true, 0, -Tuning.ConvSpeed * Step },
        { true, true, 0, -Tuning.ConvSpeed * Step },
        { true, true, 1, -Tuning.ConvSpeed * Step },
    };

    [Theory]
    [MemberData(nameof(ConveyorCases))]
    public void Conveyors_carry_the_character_and_turn_it_their_way_for_good(bool right, bool left, int hitIndex, float speed)
    {
        Build(hitIndex: hitIndex, extra: () =>
        {
            if (right) LevelPieces.Floor(null, "BeltR", -3f, 3f, 0f, PhysicsLayers.ConveyorRight, Grey, 0.1f);
            if (left) LevelPieces.Floor(null, "BeltL", -3f, 3f, 0f, PhysicsLayers.ConveyorLeft, Grey, 0.1f);
        });
        Assert.Equal(speed, Body.velocity.X, 3);
        // The belt changes the parity of hitIndex and not just the speed, and that is why the
        // direction lasts after the belt ends.
        Assert.Equal(speed > 0 ? 0 : 1, player.hitIndex % 2);
        // off the belt, the character keeps the belt's direction at its own speed
        Assert.True(level.RunUntil(() => !player.IsConveyorR && !player.IsConveyorL, 200));
        level.Run();
        Assert.Equal(MathF.Sign(speed) * Tuning.Movespeed, Body.velocity.X, 3);
    }

    [Fact]
    public void A_wall_turns_the_character_back()
    {
        Build(extra: () =>
        {
            var wall = LevelPieces.Floor(null, "Wall", 2f, 2.5f, 3f, PhysicsLayers.Wall, Grey, 3f);
            wall.tag = Tags.Wall;
        });
        // The roll is read from the Skins child, which holds the character's picture.
        var picture = player.transform.Find("Skins")!;
        float angle = picture.rotation;
        level.Run(5);
        Assert.True(picture.rotation < angle); // rolling clockwise to the right
        Assert.True(level.RunUntil(() => player.hitIndex == 1, 120));
        level.Run(2);
        Assert.Equal(-Tuning.Movespeed, Body.velocity.X, 3);
        Assert.True(PlayerRotationScript.RotateLeft);
        Assert.False(PlayerRotationScript.RotateRight);
        angle = picture.rotation;
        level.Run(5);
        Assert.True(picture.rotation > angle);
    }

    [Fact]
    public void A_launch_pad_throws_the_character_up_and_does_not_give_back_the_double_jump()
    {
        // The pad is wide enough to stay overhead while the character runs on, and sits high
        // enough for the double jump to be used up before it is touched.
        Build(extra: () => LevelPieces.Piece(null, "Pad", new Vector2(0f, 2.2f), new Vector2(8f, 0.2f), Tags.LaunchPad, PhysicsLayers.Trigger, Grey));
        level.TapNext();
        level.Run();
        RunCountingKicks(5, new[] { 3 }); // the double jump, below the pad
        Assert.Equal(1, player.JumpIndex);
        Assert.True(level.RunUntil(() => Body.velocity.Y >= Tuning.LaunchThrust * Step - 0.001f, 60));
        Assert.Equal(Tuning.LaunchThrust * Step, Body.velocity.Y, 3);
        // The tap comes during the flight after the launch. A pad that restored the double jump
        // would add a kick here.
        Assert.Equal(0, RunCountingKicks(20, new[] { 5 }));
    }

    [Fact]
    public void A_jump_a_launch_and_a_star_each_play_their_sound_once_on_the_scenes_source()
    {
        // Ten milliseconds of silence, 441 samples at 44100 a second; only the clip's name matters
        // to the check.
        static AudioClip Clip(string name) => new(name, new float[441], 44100);
        Build(extra: () =>
        {
            // The pad lies in the path of the jump and the star higher up, within reach of the
            // launch, so one tap sets off the three sounds in a fixed order. Comparing the whole
            // list also catches a repeat or a stray death sound.
            LevelPieces.Piece(null, "Pad", new Vector2(0.8f, 2.6f), new Vector2(3f, 0.2f), Tags.LaunchPad, PhysicsLayers.Trigger, Grey);
            LevelPieces.Piece(null, "Star", new Vector2(1.2f, 5f), new Vector2(0.6f, 0.6f), Tags.Star, PhysicsLayers.Trigger, Grey, circle: true);
            new GameObject("GameManager").AddComponent<GameManager>();
            player.InGameAudioSource = new GameObject("Sfx").AddComponent<AudioSource>();
            (player.JumpSfx, player.JumpPadSfx, player.CoinSfx, player.DeathSfx) = (Clip("jump"), Clip("pad"), Clip("coin"), Clip("death"));
        });
        level.TapNext();
        level.RunSeconds(1.5);
        var played = level.Engine.GetSystem<AudioSystem>().Played.Select(p => p.Clip).ToArray();
        Assert.Equal(new[] { "jump", "pad", "coin" }, played);
        Assert.All(level.Engine.GetSystem<AudioSystem>().Played, p => Assert.Equal("Sfx", p.Source));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_star_is_collected_once_even_while_invincible(bool invincible)
    {
        GameManager manager = null!;
        Build(extra: () =>
        {
            manager = new GameObject("GameManager").AddComponent<GameManager>();
            LevelPieces.Piece(null, "Star", new Vector2(1.5f, 0.4f), new Vector2(0.4f, 0.4f), Tags.Star, PhysicsLayers.Trigger, Grey, circle: true);
            player.starCollectionPrefab = new Template("Sparkle", _ => { });
        });
        player.IsInvincible = invincible;
        level.RunSeconds(1);
        Assert.Equal(1, manager.currentStarsCollected);
        // The star is removed as it is taken, so staying in contact cannot count it again, and the
        // single sparkle confirms one collection.
        Assert.Equal(0, Count("Star"));
        Assert.Equal(1, Count("Sparkle"));
    }
}
