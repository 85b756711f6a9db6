/*
 * Checks the static Device calls that open an address, vibrate and read a device id, as they act
 * through the engine's platform. The constructor gives a headless platform a launcher that only
 * records what it was asked to start, then hands that platform to the engine. Tests replace the
 * launcher or the rumble handler to bring about failures. Such failures must come back as a return
 * value or a log line, not as an exception.
 */
using System.Diagnostics;

namespace Roomrise.Engine.Tests.Services.Device;

using Device = Roomrise.Engine.Services.Device.Device;

public sealed class DeviceTests : IDisposable
{
    private readonly GameEngine engine = new(new EngineOptions { Seed = 1 });
    private readonly List<ProcessStartInfo> launched = new();
    // the engine's platform, whose opener and rumble the test watches
    private readonly HeadlessPlatform platform = new();

    public DeviceTests()
    {
        // Returning true stands for a successful start, so OpenURL succeeds without running a
        // program.
        platform.Launcher = info => { launched.Add(info); return true; };
        engine.UsePlatform(platform);
    }

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData("https://store.example/app?id=com.maker.game&x=1")]
    [InlineData("http://games.example/a b")]
    [InlineData("https://games.example/\"; rm -rf ~; echo \"")]
    public void An_http_address_goes_to_the_opener_as_one_argument_without_a_shell(string address)
    {
        Assert.True(Device.OpenURL(address));
        var info = Assert.Single(launched);
        Assert.False(info.UseShellExecute);
        // The address must travel in ArgumentList, where one entry reaches the program as one
        // argument. Text in Arguments would be split at its spaces.
        Assert.Equal("", info.Arguments);
        var arg = Assert.Single(info.ArgumentList);
        Assert.Equal(new Uri(address).AbsoluteUri, arg);
        Assert.DoesNotContain(' ', arg);
        Assert.Contains(info.FileName, new[] { "xdg-open", "open", "explorer.exe" });
    }

    [Theory]
    [InlineData(null, "empty")]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    [InlineData("store.example/app", "not an absolute address")]
    [InlineData("file:///etc/passwd", "\"file\"")]
    [InlineData("javascript:alert(1)", "\"javascript\"")]
    [InlineData("market://details?id=com.maker.game", "\"market\"")]
    [InlineData("ftp://games.example/x", "\"ftp\"")]
    [InlineData("-e http://games.example", "not an absolute address")]
    public void Anything_else_is_refused_and_logged_and_nothing_runs(string? address, string reason)
    {
        Assert.False(Device.OpenURL(address));
        // The refusal has to come before the launcher is called. It leaves exactly one log line,
        // which quotes the scheme if there is one, such as "market", and otherwise says that the
        // address is empty or not absolute.
        Assert.Empty(launched);
        var line = Assert.Single(engine.DevLog.Lines, l => l.StartsWith("[error] address not opened"));
        Assert.Contains(reason, line);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_logged()
    {
        // OpenURL has to catch what the launcher throws, return false and put the exception's
        // message in the log.
        platform.Launcher = _ => throw new System.ComponentModel.Win32Exception("no such program");
        Assert.False(Device.OpenURL("https://games.example/"));
        Assert.Contains(engine.DevLog.Lines, l => l.Contains("no such program"));
    }

    [Theory]
    [InlineData("/nonexistent/opener", false)]
    [InlineData("true", true)]
    [InlineData("false", true)] // it started; that it then failed is logged when it ends
    public void The_real_opener_reports_whether_the_program_started(string program, bool started)
    {
        // the real start, with the platform's opener swapped for a program that is there or is not
        platform.Launcher = info =>
        {
            var swapped = new ProcessStartInfo(program) { UseShellExecute = false };
            // Only the program changes; the arguments that OpenURL prepared are passed on. The
            // programs true and false ignore them and exit with 0 and 1.
            foreach (var a in info.ArgumentList) swapped.ArgumentList.Add(a);
            return AddressOpener.LaunchInBackground(swapped);
        };
        Assert.Equal(started, Device.OpenURL("https://games.example/"));
        Assert.Equal(started, !engine.DevLog.Lines.Any(l => l.StartsWith("[error] address not opened") && l.Contains(program) && l.Contains("could not start")));
        if (program != "false") return;
        // The exit code is logged in the background after OpenURL has returned, so the test polls
        // for up to 20 seconds.
        var giveUp = DateTime.UtcNow.AddSeconds(20);
        while (!engine.DevLog.Lines.Any(l => l.Contains("ended with exit code 1")) && DateTime.UtcNow < giveUp) Thread.Sleep(10);
        Assert.Contains(engine.DevLog.Lines, l => l.Contains("the address opener false ended with exit code 1"));
    }

    [Fact]
    public void Vibrating_rumbles_through_the_platform_and_does_nothing_headless()
    {
        Device.Vibrate(); // headless: no hook, nothing happens
        var rumbles = new List<float>();
        platform.RumbleHandler = rumbles.Add;
        Device.Vibrate();
        // A single entry, although Vibrate has run twice: the call made before the handler was set
        // left no trace.
        Assert.Equal(new[] { Device.VibrateSeconds }, rumbles);
        // A handler that throws must not break the caller; its message ends up in the log.
        platform.RumbleHandler = _ => throw new InvalidOperationException("pad gone");
        Device.Vibrate();
        Assert.Contains(engine.DevLog.Lines, l => l.Contains("vibration failed: pad gone"));
    }

    [Fact]
    public void The_desktop_device_id_bridge_reports_that_it_is_absent()
    {
        Assert.False(Device.DeviceIdBridge.IsAvailable);
        Assert.Null(Device.DeviceIdBridge.ReadAndroidId());
    }
}
