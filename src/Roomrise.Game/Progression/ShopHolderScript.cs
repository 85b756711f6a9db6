using System.Globalization;

namespace Roomrise.Game.Progression;

/// <summary>
/// The character shop's panel: shows the star balance and buys characters with it, with a sound for a
/// purchase and another for a balance that falls short.
/// </summary>
public sealed class ShopHolderScript : Behaviour
{
    /// <summary>The star balance as stored, in plain decimal.</summary>
    public Text? Startext;
    public AudioClip? buySuccessSfx;
    public AudioClip? buyFailSfx;
    public AudioSource? SfxAudioSource;

    protected override void Awake() => UpdateCurrency();

    /// <summary>Buys character <paramref name="index"/> for <paramref name="price"/> stars, if the balance covers it, and puts it in use.</summary>
    public void BuyButtonClicked(int index, int price)
    {
        int stars = PlayerPrefs.GetInt(PlayerPrefsConstants.STARS);
        if (stars < price)
        {
            Log.Info("Not Enough Money");
            Play(buyFailSfx);
            return;
        }
        PlayerPrefs.SetInt(PlayerPrefsConstants.STARS, stars - price);
        Play(buySuccessSfx);
        PlayerPrefs.SetInt(PlayerPrefsConstants.CHARACTERS_COLLECTED, PlayerPrefs.GetInt(PlayerPrefsConstants.CHARACTERS_COLLECTED) + 1);
        PlayerPrefs.SetInt(PlayerPrefsConstants.ItemKey(index), 1);
        UpdateCurrency();
        PlayerPrefs.SetInt(PlayerPrefsConstants.CURRENT_SELECTED_ITEM, index);
    }

    /// <summary>Shows the stored balance.</summary>
    public void UpdateCurrency()
    {
        if (Startext is not null) Startext.text = PlayerPrefs.GetInt(PlayerPrefsConstants.STARS).ToString(CultureInfo.InvariantCulture);
    }

    private void Play(AudioClip? clip)
    {
        if (clip is not null && SfxAudioSource.IsAlive()) SfxAudioSource.PlayOneShot(clip, 1f);
    }
}
