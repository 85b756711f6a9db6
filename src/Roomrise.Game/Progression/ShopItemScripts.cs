using System.Globalization;

namespace Roomrise.Game.Progression;

/// <summary>
/// One character of the shop: its price, a lock while it is not owned, a mark while it is in use, and a tap
/// that buys it (when the balance covers the price) and puts it in use. Character 0 is owned from the moment
/// its item exists.
/// </summary>
public sealed class ShopItemScripts : Behaviour
{
    /// <summary>The character, 0 to 50; also its skin's place in the level's list.</summary>
    public int ItemIndex;
    /// <summary>Price in stars.</summary>
    public int ItemPrice;
    public GameObject? LockImageObject;
    public GameObject? ItemSelectedIndicator;
    public Text? starsRequiredText;
    public ShopHolderScript? shopHolderAccess;

    private string Key => PlayerPrefsConstants.ItemKey(ItemIndex);
    private bool Owned => PlayerPrefs.GetInt(Key) == 1;

    protected override void Awake()
    {
        // an item not owned keeps the button as laid out: tappable, to buy it
        if (Owned && GetComponent<Button>() is { } button) button.interactable = true;
        if (starsRequiredText is not null) starsRequiredText.text = ItemPrice.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        if (ItemIndex == 0) PlayerPrefs.SetInt(Key, 1);
    }

    protected override void Update()
    {
        if (Owned && LockImageObject is not null && LockImageObject.activeSelf) LockImageObject.SetActive(false);
        bool selected = PlayerPrefs.GetInt(PlayerPrefsConstants.CURRENT_SELECTED_ITEM) == ItemIndex;
        if (ItemSelectedIndicator is not null && ItemSelectedIndicator.activeSelf != selected) ItemSelectedIndicator.SetActive(selected);
    }

    /// <summary>The item's button: buys the character if it is not owned, then puts it in use if it is.</summary>
    public void BuyButton()
    {
        if (PlayerPrefs.GetInt(Key) == 0 && shopHolderAccess.IsAlive()) shopHolderAccess.BuyButtonClicked(ItemIndex, ItemPrice);
        if (PlayerPrefs.GetInt(Key) == 1) PlayerPrefs.SetInt(PlayerPrefsConstants.CURRENT_SELECTED_ITEM, ItemIndex);
    }
}
