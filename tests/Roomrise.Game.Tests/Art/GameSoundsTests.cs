
namespace Roomrise.Game.Tests.Art;

public class GameSoundsTests
{
    public static TheoryData<string> Names() => new()
        { "Jump", "LaunchPad", "Death", "Star", "ButtonClick", "BuySuccess", "BuyFail", "GameOverReveal", "Music" };

    private static AudioClip Get(string name) => GameSounds.All.Single(c => c.name == name);

    private static double Rms(float[] s, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += s[i] * (double)s[i];
        return Math.Sqrt(sum / count);
    }

    [Theory, MemberData(nameof(Names))]
    public void Every_sound_is_audible_unclipped_and_starts_and_ends_in_silence(string name)
    {
        var clip = Get(name);
        var s = clip.Samples;
        Assert.Equal(44100, clip.frequency);
        Assert.True(Rms(s, 0, s.Length) > 0.03, $"{name} is nearly silent");
        Assert.True(s.Max(Math.Abs) <= 0.8f, $"{name} is too loud");
        int ms = clip.frequency / 1000;
        // the first and last millisecond stay close to zero: no click when it starts or stops
        for (int i = 0; i < ms; i++)
        {
            Assert.True(Math.Abs(s[i]) < 0.02f + i * 0.01f, $"{name} starts with a jump at sample {i}: {s[i]}");
            Assert.True(Math.Abs(s[^(i + 1)]) < 0.02f + i * 0.01f, $"{name} ends with a jump: {s[^(i + 1)]}");
        }
        Assert.True(Math.Abs(s[0]) < 1e-3 && Math.Abs(s[^1]) < 1e-3);
    }

    [Theory]
    [InlineData("Jump"), InlineData("LaunchPad"), InlineData("Death"), InlineData("Star"), InlineData("ButtonClick")]
    [InlineData("BuySuccess"), InlineData("BuyFail"), InlineData("GameOverReveal")]
    public void Effects_are_short(string name) => Assert.InRange(Get(name).length, 0.03f, 1.0f);

    [Fact]
    public void The_music_plays_at_least_a_minute_before_it_repeats_and_never_drops_out()
    {
        var m = GameSounds.Music;
        Assert.True(m.length >= 60f, $"the loop is {m.length} s");
        Assert.Same(m, GameSounds.Music);
        // every two seconds carry music until the ending fades: no silent gap inside the loop
        int second = m.frequency;
        for (int t = 0; t + 2 < (int)m.length - 2; t += 2)
            Assert.True(Rms(m.Samples, t * second, 2 * second) > 0.02, $"the music is silent around {t} s");
        // it fades to silence at the end, so the loop's restart is clean
        Assert.True(Rms(m.Samples, m.Samples.Length - second / 20, second / 20) < 0.005);
        // not just one passage repeated: the verse and the ending differ
        Assert.NotEqual(Rms(m.Samples, 10 * second, 4 * second), Rms(m.Samples, 50 * second, 4 * second));
    }
}
