using System.Globalization;

namespace Roomrise.Game.Screens;

/// <summary>
/// The settings panel's desktop rows: the music and sound volumes, and on the DISPLAY page full screen, the frame
/// rate, reduced motion, the frame-rate label and larger text. Like the menu's three toggles the toggles have no
/// handlers: each frame writes their state to the store (1 on, 0 off) and applies it. The window's own full-screen
/// key (F11) flips the window too; the toggle then follows the window. The volume sliders write their floats as
/// they move (0 to 1) and play a short sample at the new level, unless that sound is switched off. It sits on an
/// object that is always shown (the menu's manager), since the panel is hidden most of the time.
/// </summary>
public sealed class DesktopSettingsPanel : Behaviour
{
    public Toggle? FullScreenToggle;
    public Toggle? ReducedMotionToggle;
    public Toggle? FrameRateToggle;
    public Toggle? LargeTextToggle;
    public Stepper? FrameRateModeStepper;
    public Slider? MusicVolumeSlider;
    public Slider? SfxVolumeSlider;
    public Text? MusicVolumeText;
    public Text? SfxVolumeText;
    /// <summary>The music and sound toggles: a sample of a sound switched off stays silent.</summary>
    public Toggle? MusicToggle, SfxToggle;
    /// <summary>Plays the volume sliders' samples.</summary>
    public AudioSource? SampleSource;
    public AudioClip? MusicSample, SfxSample;
    /// <summary>The menu's sound sources: their volume is the player's sound volume.</summary>
    public List<AudioSource> SoundSources = new();

    /// <summary>The shortest real time between two samples while a slider is dragged.</summary>
    public const float SampleSpacing = 0.15f;

    private bool fullScreenShown;
    private float lastSampleAt = float.NegativeInfinity;

    /// <summary>The frame-rate labels it switches.</summary>
    public List<FPSMeter> Meters = new();

    protected override void Start()
    {
        FullScreenToggle?.SetIsOnWithoutNotify(Screen.fullScreen);
        fullScreenShown = Screen.fullScreen;
        ReducedMotionToggle?.SetIsOnWithoutNotify(DesktopSettings.ReducedMotion);
        FrameRateToggle?.SetIsOnWithoutNotify(DesktopSettings.ShowFrameRate);
        LargeTextToggle?.SetIsOnWithoutNotify(DesktopSettings.LargeText);
        FrameRateModeStepper?.SetWithoutNotify((int)DesktopSettings.FrameRate);
        Wire(MusicVolumeSlider, MusicVolumeText, PlayerPrefsConstants.MUSIC_VOLUME, () => MusicToggle, () => MusicSample, AudioController.Volume);
        Wire(SfxVolumeSlider, SfxVolumeText, PlayerPrefsConstants.SFX_VOLUME, () => SfxToggle, () => SfxSample, GameManager.SfxVolume);
    }

    private void Wire(Slider? slider, Text? value, string key, Func<Toggle?> toggle, Func<AudioClip?> sample, float level)
    {
        if (slider is null) return;
        slider.SetValueWithoutNotify(DesktopSettings.Volume(key));
        ShowPercent(value, slider.value);
        slider.onValueChanged.AddListener(v =>
        {
            PlayerPrefs.SetFloat(key, v);
            ShowPercent(value, v);
            // while dragging, a sample now and then; a key's step always gets one
            if (Time.unscaledTime - lastSampleAt < SampleSpacing) return;
            Sample(toggle(), sample(), level * v);
        });
        // the level the drag ended on is heard as it is let go
        slider.onRelease.AddListener(v => Sample(toggle(), sample(), level * v));
    }

    private void Sample(Toggle? on, AudioClip? clip, float volume)
    {
        if (on is { isOn: false } || clip is null || SampleSource is null) return;
        lastSampleAt = Time.unscaledTime;
        SampleSource.PlayOneShot(clip, volume);
    }

    private static void ShowPercent(Text? label, float v)
    {
        if (label is not null) label.text = MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";
    }

    protected override void Update()
    {
        if (FullScreenToggle is not null)
        {
            if (Screen.fullScreen != fullScreenShown) FullScreenToggle.SetIsOnWithoutNotify(Screen.fullScreen);
            Screen.fullScreen = fullScreenShown = FullScreenToggle.isOn;
            PlayerPrefs.SetInt(PlayerPrefsConstants.FULL_SCREEN, FullScreenToggle.isOn ? 1 : 0);
        }
        if (ReducedMotionToggle is not null) PlayerPrefs.SetInt(PlayerPrefsConstants.REDUCED_MOTION, ReducedMotionToggle.isOn ? 1 : 0);
        if (FrameRateToggle is not null)
        {
            PlayerPrefs.SetInt(PlayerPrefsConstants.SHOW_FRAME_RATE, FrameRateToggle.isOn ? 1 : 0);
            foreach (var meter in Meters) meter.showFpsMeter = FrameRateToggle.isOn;
        }
        if (LargeTextToggle is not null) PlayerPrefs.SetInt(PlayerPrefsConstants.LARGE_TEXT, LargeTextToggle.isOn ? 1 : 0);
        if (FrameRateModeStepper is not null) PlayerPrefs.SetInt(PlayerPrefsConstants.FRAME_RATE_MODE, FrameRateModeStepper.value);
        // in force at once, not only from the next frame's preferences
        DesktopSettings.Apply(Engine);
        float sfx = DesktopSettings.SfxVolume;
        foreach (var source in SoundSources) source.volume = sfx;
    }
}
