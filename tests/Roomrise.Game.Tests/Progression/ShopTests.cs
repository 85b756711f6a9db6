using System.Globalization;

namespace Roomrise.Game.Tests.Progression;

/// <summary>The character shop on a panel of its own, tapped through the pointer like a player's taps.</summary>
public sealed class ShopTests : IDisposable
{
    private readonly Level level = new();
    private ShopHolderScript holder = null!;

    public void Dispose() => level.Dispose();

    private ISettingsStore Store => level.Settings;

    /// <summary>The shop with that balance, those characters owned and that one in use.</summary>
    private void Open(int stars, int selected = 0, params int[] owned)
    {
        Store.SetInt(PlayerPrefsConstants.STARS, stars);
        Store.SetInt(PlayerPrefsConstants.CURRENT_SELECTED_ITEM, selected);
        foreach (int i in owned) Store.SetInt(PlayerPrefsConstants.ItemKey(i), 1);
        level.Load(() =>
        {
            var canvas = WidgetFactory.CreateCanvas("MenuCanvas");
            var panel = WidgetFactory.CreateStretched("ShopPanel", canvas.transform);
            holder = ShopPanelBuilder.Build(panel.transform, PaletteTable.Get(0));
        });
        level.Run();
    }

    private static GameObject Item(int i) => GameObject.Find(ShopPanelBuilder.ItemName(i))!;
    private static ScrollView List => GameObject.Find(ShopPanelBuilder.ListName)!.GetComponent<ScrollView>()!;
    private static bool Locked(int i) => Item(i).transform.Find("Lock")!.gameObject.activeSelf;
    private static bool Marked(int i) => Item(i).transform.Find("Selected")!.gameObject.activeSelf;

    /// <summary>Brings the item into view and taps it.</summary>
    private void Tap(int i)
    {
        List.ScrollToShow(Item(i).GetComponent<RectTransform>()!, 20);
        level.Run();
        level.Click(Item(i));
        level.Run(2);
    }

    private List<string> Sounds() => level.Engine.GetSystem<AudioSystem>().Played.Select(p => p.Clip).ToList();

    public enum Outcome { Bought, TooFew, Selected, Nothing }

    [Theory]
    // balance, in use, owned, tapped: a tap buys what the balance covers, selects what is owned, and does nothing else
    [InlineData(100, 0, new int[0], 12, Outcome.Bought)]
    [InlineData(60, 0, new int[0], 12, Outcome.Bought)]        // exactly the price: leaves 0
    [InlineData(59, 0, new int[0], 12, Outcome.TooFew)]
    [InlineData(10000, 3, new[] { 3 }, 50, Outcome.Bought)]    // the last one, far down the list
    [InlineData(0, 3, new[] { 3, 5 }, 5, Outcome.Selected)]    // owned: selected, free
    [InlineData(30, 3, new[] { 3 }, 3, Outcome.Nothing)]       // the character in use
    [InlineData(30, 3, new[] { 3 }, 0, Outcome.Selected)]      // character 0 is owned from the start
    public void A_tap_on_an_item_buys_it_when_the_stars_cover_it_and_selects_it_when_owned(int stars, int selected, int[] owned, int tapped, Outcome outcome)
    {
        Open(stars, selected, owned);
        int price = Item(tapped).GetComponent<ShopItemScripts>()!.ItemPrice;
        Assert.Equal(price.ToString(CultureInfo.InvariantCulture), Item(tapped).transform.Find("Lock/Price")!.GetComponent<Text>()!.text);
        Assert.Equal(!owned.Contains(tapped) && tapped != 0, Locked(tapped));
        Assert.True(Marked(selected));
        level.Engine.GetSystem<AudioSystem>().ClearPlayed();

        Tap(tapped);

        bool bought = outcome == Outcome.Bought;
        int nowSelected = outcome is Outcome.Bought or Outcome.Selected ? tapped : selected;
        Assert.Equal(bought ? stars - price : stars, Store.GetInt(PlayerPrefsConstants.STARS));
        Assert.Equal(bought ? 1 : 0, Store.GetInt(PlayerPrefsConstants.CHARACTERS_COLLECTED));
        Assert.Equal(outcome != Outcome.TooFew, Store.GetInt(PlayerPrefsConstants.ItemKey(tapped)) == 1);
        Assert.Equal(nowSelected, Store.GetInt(PlayerPrefsConstants.CURRENT_SELECTED_ITEM));
        // what the player sees: the balance, the lock, the one mark
        Assert.Equal(Store.GetInt(PlayerPrefsConstants.STARS).ToString(CultureInfo.InvariantCulture), holder.Startext!.text);
        Assert.Equal(outcome == Outcome.TooFew, Locked(tapped));
        Assert.Equal(new[] { nowSelected }, Enumerable.Range(0, GameArt.CharacterCount).Where(Marked));
        Assert.Equal(outcome == Outcome.TooFew ? 1 : 0, level.LogCount("Not Enough Money"));
        var expectedSounds = outcome switch
        {
            Outcome.Bought => new[] { GameSounds.BuySuccess.name },
            Outcome.TooFew => new[] { GameSounds.BuyFail.name },
            _ => Array.Empty<string>(),
        };
        Assert.Equal(expectedSounds, Sounds());
    }

    [Fact]
    public void Every_character_has_its_item_with_its_picture_and_character_0_is_free_and_owned_once_its_item_exists()
    {
        Open(0);
        Assert.Equal(1, Store.GetInt(PlayerPrefsConstants.ItemKey(0)));
        Assert.False(Locked(0));
        int last = -1;
        for (int i = 0; i < GameArt.CharacterCount; i++)
        {
            var item = Item(i).GetComponent<ShopItemScripts>()!;
            Assert.Equal(i, item.ItemIndex);
            Assert.Same(GameArt.Character(i), Item(i).transform.Find("Picture")!.GetComponent<Image>()!.sprite);
            Assert.True(item.ItemPrice >= last, $"character {i} is cheaper than the one before it");
            Assert.Equal(i != 0, Locked(i));
            last = item.ItemPrice;
        }
        Assert.Equal(0, Item(0).GetComponent<ShopItemScripts>()!.ItemPrice);
        // the last characters take many runs' stars: far more than the first ones for sale
        Assert.True(Item(50).GetComponent<ShopItemScripts>()!.ItemPrice >= 10 * Item(1).GetComponent<ShopItemScripts>()!.ItemPrice);
        Assert.Equal("0", holder.Startext!.text);
    }

    [Fact]
    public void The_list_shows_a_few_rows_and_the_wheel_brings_the_rest_within_reach_of_a_tap()
    {
        Open(10000);
        var target = Item(50);
        Assert.False(Shown(target));
        level.Click(target); // where it would be, below the list: nothing is bought
        level.Run(2);
        Assert.Equal(0, Store.GetInt(PlayerPrefsConstants.ItemKey(50)));

        var list = List;
        var over = list.GetComponent<RectTransform>()!.ScreenCenter;
        for (int i = 0; i < 60 && !Shown(target); i++)
        {
            level.Input.WheelOn(level.FrameCount + 1, over, -1);
            level.Run();
        }
        Assert.True(Shown(target));
        Assert.InRange(list.scrollPosition, list.maxPosition - 2 * list.wheelStep, list.maxPosition); // the last row: near the end
        level.Click(target);
        level.Run(2);
        Assert.Equal(1, Store.GetInt(PlayerPrefsConstants.ItemKey(50)));
        Assert.Equal(50, Store.GetInt(PlayerPrefsConstants.CURRENT_SELECTED_ITEM));
    }

    /// <summary>Wholly inside the list's viewport.</summary>
    private static bool Shown(GameObject item)
    {
        var a = new System.Numerics.Vector3[4];
        var b = new System.Numerics.Vector3[4];
        item.GetComponent<RectTransform>()!.GetWorldCorners(a);
        List.GetComponent<RectTransform>()!.GetWorldCorners(b);
        return a[0].Y >= b[0].Y && a[1].Y <= b[1].Y;
    }
}
