
/*
 * Plays the real tutorial level through TutorialClimb, once following the windows to the end and
 * once dying on purpose. Each test steps the simulated player until a condition holds, then checks
 * the scene state and the analytics events sent so far.
 */
namespace Roomrise.Game.Tests.Screens.Tutorial;

public sealed class TutorialClimbTests
{
    [Fact]
    public void A_player_who_follows_the_windows_climbs_the_tutorial_and_then_gets_a_normal_run()
    {
        using var t = new TutorialClimb();
        Assert.True(t.RunUntil(() => t.Done, 3000), $"the tutorial was not finished; windows shown: {string.Join(",", t.Shown)}");
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, t.Shown);
        Assert.Equal(0, t.Input.Missed);
        t.Level.Run(120);

        Assert.Equal(0, t.Window);
        Assert.False(t.Manager.TutorialRoomsHolder!.activeSelf);
        Assert.False(PlayerScript.JumpAvoid);
        Assert.Equal(1f, Time.timeScale);
        var spawner = EngineObject.FindObjectOfType<SpawnerScript>()!;
        Assert.True(spawner.enabled);
        Assert.True(spawner.totalRooms > 0, "the normal run builds its tower");

        // the finished tutorial's start sends the level's start only
        var events = t.Events(4);
        Assert.Equal(4, events.Count);
        // Sorted because the two starts may come in either order; the later events are compared in
        // sequence.
        Assert.Equal(new[] { "start Level0", "start Tutorial" }, events.Take(2).Order());
        Assert.Equal(new[] { "complete Tutorial 1", "start Level0" }, events.Skip(2));
    }

    [Fact]
    public void A_careless_jump_into_the_spikes_restarts_the_tutorial_with_a_fail_and_a_new_start()
    {
        using var t = new TutorialClimb();
        Assert.True(t.RunUntil(() => t.Window == 3, 600));
        // jump where the windows do not say: from the floor of room 1 under its ceiling spikes
        Assert.True(t.RunUntil(() => t.Window == 0 && t.Player.IsGrounded, 200, careful: false));
        // Kept because t.Player looks the character up afresh on each call, and the restart
        // replaces this one.
        var first = t.Player;
        Assert.True(t.RunUntil(() =>
        {
            var p = t.Player;
            // An odd hitIndex means the character is running left; the X range picks the spot to
            // jump from.
            return p.hitIndex % 2 == 1 && p.IsGrounded && p.transform.position.X < 0.85f && p.transform.position.X > 0.6f;
        }, 400, careful: false));
        // The tap is queued for the frame that the next Step runs.
        t.Input.TapOn(t.Level.FrameCount + 1);
        Assert.True(t.RunUntil(() => !first.gameObject.activeSelf, 60, careful: false), "the jump should end on the spikes");
        // The two waits bracket the delay: still alive after 0.75 s, gone after 0.85 s.
        t.Level.RunSeconds(0.75);
        Assert.True(first.IsAlive, "the restart comes 0.8 s after the death");
        t.Level.RunSeconds(0.1);
        Assert.False(first.IsAlive);

        // One step without closing lets the restarted tutorial show window 1 and keeps it open for
        // the check.
        t.Step(careful: false, closeWindows: false);
        Assert.Equal(1, t.Window);
        Assert.Equal(0, t.Level.Settings.GetInt(PlayerPrefsConstants.TUTORIAL_DONE));
        var events = t.Events(5);
        Assert.Equal(5, events.Count);
        Assert.Equal(new[] { "start Level0", "start Tutorial" }, events.Take(2).Order());
        Assert.Equal("fail Tutorial 0", events[2]);
        Assert.Equal(new[] { "start Level0", "start Tutorial" }, events.Skip(3).Order());
    }
}
