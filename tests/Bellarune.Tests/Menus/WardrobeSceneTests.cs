/*
 * Plays the CharacterSelection scene through its real buttons and checks captions, coins,
 * ownership and what the materials show. Pressing a choice only tries it on; Confirm then
 * continues, wears or buys, depending on whether the choice is worn, owned or locked.
 * PlayerSelection holds the buttons of the open tab, PlayerSelectionManager the popups, and Player
 * the saved result. Each test opens its own MenuWorld, and saved coins are set before the scene
 * loads.
 */
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Flow;

namespace Bellarune.Tests.Menus;

/// <summary>The wardrobe scene: try on, buy for exactly the price, free coins when short, wear, cancel.</summary>
public class WardrobeSceneTests : FlowTest
{
    const string Panel = "/MainCanvas/SelectionPanel";

    /// <summary>
    /// Looks the list up on each call, because it belongs to the open tab: six shirts, but five
    /// trousers.
    /// </summary>
    static Button Choice(int i) => MenuWorld.Find<PlayerSelection>().currentButtonsList[i];

    static string Caption() => MenuWorld.At(Panel + "/Confirm").GetComponentInChildren<Text>(true)!.text;

    /// <summary>
    /// The shirts share a material, so the one on entry 0 shows whichever shirt is on her at the
    /// moment.
    /// </summary>
    static Material ShirtMaterial() => MenuWorld.Find<Player>().shirts[0].material!;

    [Fact]
    public void A_new_player_wears_the_first_choices_and_can_continue()
    {
        using var w = new MenuWorld();
        w.Open("CharacterSelection");
        var sel = MenuWorld.Find<PlayerSelection>();
        Assert.Equal(TextureType.Shirt, sel.selectedTextureType);
        Assert.Equal(6, sel.currentButtonsList.Count);
        Assert.Equal("Continue", Caption());
        Assert.False(MenuWorld.At(Panel + "/PriceBar").activeSelf);
        // Child 0 of a choice is the worn marker and child 1 the padlock, so the order of children
        // in the scene matters to these checks.
        Assert.True(Choice(0).transform.GetChild(0).gameObject.activeSelf); // worn marker
        Assert.False(Choice(0).transform.GetChild(1).gameObject.activeSelf); // no padlock on what she owns
        Assert.True(Choice(3).transform.GetChild(1).gameObject.activeSelf);

        w.Press(Panel + "/Confirm");
        // Confirm does not change scene at once. The 3.2 s let the break run out, and one more
        // frame follows before the last loaded scene is read.
        w.Seconds(3.2f); // the ad break
        w.Host.Frame();
        Assert.Equal("LevelSelector", w.Visited[^1]);
    }

    [Theory]
    [InlineData("ShirtTab")]
    [InlineData("JeanTab")]
    [InlineData("DressTab")]
    public void The_tab_on_show_is_drawn_in_full_and_the_others_muted(string shown)
    {
        using var w = new MenuWorld();
        w.Open("CharacterSelection");
        // The shirt tab is open from the start, so that case needs no press.
        if (shown != "ShirtTab") w.Press(Panel + "/" + shown);
        // Half a second gives the tints time to settle before they are measured.
        w.Seconds(0.5f);
        foreach (var tab in new[] { "ShirtTab", "JeanTab", "DressTab" })
        {
            var tint = MenuWorld.At(Panel + "/" + tab).GetComponent<Image>()!.tint;
            if (tab == shown) Assert.True(tint.r > 0.99f && tint.a > 0.99f, $"{tab} on show is drawn {tint}");
            else Assert.True(tint.r < 0.9f && tint.a < 0.8f, $"{tab} is drawn {tint}");
        }
    }

    [Fact]
    public void Short_of_coins_the_buy_button_offers_free_coins_and_then_buys_for_exactly_the_price()
    {
        using var w = new MenuWorld();
        SavedData.TotalCoins = 200;
        w.Open("CharacterSelection");
        var player = MenuWorld.Find<Player>();
        int price = player.GetTexturePrice(TextureType.Shirt, 2);
        // Button.Press runs no frame by itself, unlike MenuWorld.Press, so one is run by hand
        // before the panel is read.
        Choice(2).Press(); w.Host.Frame();
        Assert.Equal("Buy", Caption());
        Assert.Equal(price.ToString(), MenuWorld.At(Panel + "/PriceBar").GetComponentInChildren<Text>()!.text);
        Assert.Same(player.shirts[2].texture, ShirtMaterial().mainTexture); // tried on

        w.Press(Panel + "/Confirm");
        var manager = MenuWorld.Find<PlayerSelectionManager>();
        // With too few coins, Confirm opens the offer and leaves both coins and ownership as they
        // were.
        Assert.True(manager.videoWatchPopup!.gameObject.activeSelf);
        Assert.Equal(200, SavedData.TotalCoins);
        Assert.False(player.IsTextureUnlocked(TextureType.Shirt, 2));

        manager.VideoWatched(); // the free-coins video was watched
        w.Press("/Popups/VideoWatchedPopup/Box/OK");
        // The offer adds 1000 coins: 200 becomes 1200. Confirm must be pressed again to buy, as
        // the reward alone does not complete the purchase.
        Assert.Equal(1200, SavedData.TotalCoins);
        w.Press(Panel + "/Confirm");
        Assert.Equal(1200 - price, SavedData.TotalCoins);
        Assert.True(player.IsTextureUnlocked(TextureType.Shirt, 2));
        Assert.Equal(2, player.EquippedShirt);
        Assert.Equal("Continue", Caption());
        w.Press(Panel + "/Confirm"); // continue: nothing is bought twice
        Assert.Equal(1200 - price, SavedData.TotalCoins);
    }

    [Fact]
    public void Cancel_takes_the_try_on_off_and_an_owned_choice_is_worn_with_one_press()
    {
        using var w = new MenuWorld();
        w.Open("CharacterSelection");
        var player = MenuWorld.Find<Player>();
        // Bought directly on the player, so no coins are involved and the balance can stay 0
        // throughout.
        player.BuyTexture(TextureType.Jean, 1);
        w.Press(Panel + "/JeanTab");
        Assert.Equal(5, MenuWorld.Find<PlayerSelection>().currentButtonsList.Count);
        Assert.False(MenuWorld.ButtonAt(Panel + "/JeanTab").interactable);

        Choice(3).Press(); w.Host.Frame();
        Assert.Same(player.jeans[3].texture, player.jeans[0].material!.mainTexture);
        w.Press(Panel + "/Cancel");
        // Compares with the texture of trousers 0, which are the worn ones: Cancel goes back to
        // the saved choice.
        Assert.Same(player.jeans[0].texture, player.jeans[0].material!.mainTexture);
        Assert.Equal("Continue", Caption());

        Choice(1).Press(); w.Host.Frame();
        Assert.Equal("Wear", Caption());
        // The choice is owned already, so Confirm only saves it as worn and takes no coins.
        w.Press(Panel + "/Confirm");
        Assert.Equal(1, player.EquippedJeans);
        Assert.Equal(0, SavedData.TotalCoins);
        Assert.Equal("Continue", Caption());
    }

    [Fact]
    public void A_watched_video_unlocks_the_tried_on_dress_and_she_wears_it()
    {
        using var w = new MenuWorld();
        w.Open("CharacterSelection");
        var player = MenuWorld.Find<Player>();
        w.Press(Panel + "/DressTab");
        Choice(4).Press(); w.Host.Frame();
        Assert.True(MenuWorld.At(Panel + "/WatchVideo").activeSelf);
        w.Press(Panel + "/WatchVideo"); // offline: no video
        var manager = MenuWorld.Find<PlayerSelectionManager>();
        // Offline the press ends in a message and the dress stays locked, so asking for a video is
        // not enough to earn it.
        Assert.Equal(FreeCoinsOffer.NotAvailableMessage, manager.videoWatchedText!.text);
        Assert.False(player.IsTextureUnlocked(TextureType.Dress, 4));

        // Calling the static callback stands for the end of a video. It unlocks and equips the
        // dress in one go, without another Confirm.
        WatchVideo.currentVideoWatchedCallback!(); // as if a video had been watched to the end
        Assert.True(player.IsTextureUnlocked(TextureType.Dress, 4));
        Assert.Equal(4, player.EquippedDress);
        Assert.Equal(PlayerSelection.UnlockedMessage, manager.videoWatchedText.text);
    }

    [Fact]
    public void The_back_button_and_Escape_go_home_with_the_saved_look()
    {
        using var w = new MenuWorld();
        w.Open("CharacterSelection");
        var player = MenuWorld.Find<Player>();
        // The material is fetched while the wardrobe is open, because the lookup searches the
        // current scene and that will be the main menu later.
        var shirt = ShirtMaterial();
        Choice(5).Press(); w.Host.Frame();
        w.Back();
        w.Host.Frame();
        Assert.Equal("MainMenu", w.Visited[^1]);
        // Shirt 5 was only tried on, so leaving must put the saved shirt 0 back on the material.
        Assert.Same(player.shirts[0].texture, shirt.mainTexture);
    }
}
