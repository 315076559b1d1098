/*
 * Drives UserSelection's buying, booking, dressing, leaving and confirming through a canvas built
 * in code, and checks coins, button states, ownership and closing times. SelectionFixture builds
 * the canvas while LevelFixture sets up the level; a test then calls Open on one panel, calls an
 * operation, lets frames or seconds pass on the host's clock, and reads the outcome. The coin
 * balance and the stored preferences are static, so the fixture's constructor sets the balance
 * before a panel opens. Closing is observed through two objects together: the canvas going
 * inactive and the next checkpoint going active. The last tests feed the same buttons to
 * AutoplayPanelChoice and run CheckContent on deliberately broken content.
 */
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Ads;
using Bellarune.Tests.Flow;

namespace Bellarune.Tests.Tasks;

/// <summary>
/// The selection canvas on a small gameplay scene: four dresses, five looks, five baby items and
/// eight products, each with its buttons bound as the authored panels bind them.
/// </summary>
public sealed class SelectionFixture
{
    /// <summary>
    /// Owns the host whose clock moves the whole scene; tests advance time through it and never
    /// wait in real time.
    /// </summary>
    public readonly LevelFixture f;
    /// <summary>
    /// Filled by Build, which runs inside the LevelFixture constructor, so it is set before this
    /// fixture's constructor returns.
    /// </summary>
    public UserSelection us = null!;
    public TestWardrobe wardrobe = null!;
    /// <summary>
    /// Created by a field initializer and switched off before the level is built, so finding it
    /// active later shows that the canvas released it.
    /// </summary>
    public readonly SceneObject next = new("NextCheckPoint");
    /// <summary>
    /// A constant because an InlineData argument below uses it as the first index past the entries.
    /// </summary>
    public const int Products = 8;
    /// <summary>
    /// Gives each product its own price, so a charge taken from the wrong entry shows in the
    /// balance: index 0 costs 100 and index 7 costs 800.
    /// </summary>
    public static int ProductPrice(int n) => 100 * (n + 1);

    /// <summary>
    /// The configure callback runs after Build, so it can change the panels and buttons Build made.
    /// Passing a host makes the level run on a clock the caller already drives. The balance is
    /// written last, which overrides anything level setup stored and still precedes the first frame
    /// of an opened panel.
    /// </summary>
    public SelectionFixture(int coins, Action<LevelFixture>? configure = null, HeadlessHost? host = null)
    {
        next.SetActive(false);
        f = new LevelFixture(5, x =>
        {
            Build(x.gm);
            configure?.Invoke(x);
        }, host: host);
        SavedData.TotalCoins = coins;
    }

    public GameManager gm => f.gm;

    void Build(GameManager gm)
    {
        var canvas = new SceneObject("UserCanvas");
        // Switched off before UserSelection is added, and left so until Open, so a test can set up
        // the balance and the wardrobe first.
        canvas.SetActive(false);
        gm.userCanvas = canvas.AddComponent<Canvas>();
        us = canvas.AddComponent<UserSelection>();
        // Each panel hangs under the canvas and starts inactive, so showing one takes both its own
        // flag and the canvas's. That is why Open sets the two.
        Image Panel(string name)
        {
            var p = new SceneObject(name);
            p.transform.SetParent(canvas.transform, false);
            p.SetActive(false);
            return p.AddComponent<Image>();
        }
        gm.doctorPanel = Panel("DoctorPanel");
        gm.dressPanel1 = Panel("DressPanel");
        gm.changeDressPanel = Panel("ChangeDressPanel");
        gm.itemPanel1 = Panel("ItemPanel");
        gm.productPanel = Panel("ProductPanel");
        // Parented outside the canvas, unlike the shop panels, so its visibility does not depend
        // on the canvas being open.
        var getCoins = new SceneObject("GetCoins");
        getCoins.SetActive(false);
        gm.panelGetCoins = getCoins.AddComponent<Image>();

        // The banner is a child of the doctor panel and carries both the image and the text, so
        // one flag shows or hides the two together.
        var banner = new SceneObject("Done");
        banner.transform.SetParent(gm.doctorPanel.transform, false);
        banner.SetActive(false);
        us.done = banner.AddComponent<Image>();
        us.doneText = banner.AddComponent<Text>();

        // Binds the button by method name, as authored content does, so pressing it goes through
        // the persistent call and not a delegate. A negative n means the method takes no argument
        // and stores null; n = 0 is a real choice and stores "0". The object name matters too,
        // because tests look buttons up by it.
        Button B(Image panel, string name, string method, int n = -1, bool shown = true)
        {
            var o = new SceneObject(name);
            o.transform.SetParent(panel.transform, false);
            o.SetActive(shown);
            var b = o.AddComponent<Button>();
            b.onClick.calls.Add(new PersistentCall { target = us, method = method, argument = n >= 0 ? n.ToString() : null });
            return b;
        }
        us.orderDress = B(gm.dressPanel1, "OrderDress", nameof(UserSelection.OnOrder));
        us.orderItem = B(gm.itemPanel1, "OrderItem", nameof(UserSelection.OnOrder));
        us.orderProduct = B(gm.productPanel, "OrderProduct", nameof(UserSelection.OnOrder));
        // Leave and cancel buttons start hidden; UserSelection has to show them when they apply.
        us.leaveDress = B(gm.dressPanel1, "LeaveDress", nameof(UserSelection.LeaveShop), shown: false);
        us.leaveItem = B(gm.itemPanel1, "LeaveItem", nameof(UserSelection.LeaveShop), shown: false);
        us.leaveProduct = B(gm.productPanel, "LeaveProduct", nameof(UserSelection.LeaveShop), shown: false);
        for (int n = 0; n < 3; n++) B(gm.doctorPanel, $"Doctor{n}", nameof(UserSelection.SelectDoctor), n);
        // Dresses get a price label but no price, unlike products. Entry n stands for wardrobe
        // texture n + 1, because texture 0 is the dress she already owns: Buy2 sells texture 3.
        us.dress = Enumerable.Range(0, 4).Select(n => new UserSelection.Dress
        {
            select = B(gm.dressPanel1, $"Buy{n}", nameof(UserSelection.SelectDress), n),
            cancel = B(gm.dressPanel1, $"Cancel{n}", nameof(UserSelection.CancelDress), n, shown: false),
            WatchVideo_select = B(gm.dressPanel1, $"Free{n}", nameof(UserSelection.SelectDressOnWatcVideo), n),
            dressPriceText = new SceneObject($"DressPrice{n}").AddComponent<Text>(),
        }).ToArray();
        // Here the index is the texture index itself, with no shift, so there is one look more
        // than there are dresses for sale.
        us.obtainedDress = Enumerable.Range(0, 5).Select(n => new UserSelection.ObtainedDress
        {
            select = B(gm.changeDressPanel, $"Wear{n}", nameof(UserSelection.ChangeDress), n),
        }).ToArray();
        // Items carry neither price nor label here; the amounts the tests expect, such as 500 for
        // item 0, come from UserSelection.
        us.item = Enumerable.Range(0, 5).Select(n => new UserSelection.Items
        {
            select = B(gm.itemPanel1, $"BuyItem{n}", nameof(UserSelection.SelectItem), n),
            cancel = B(gm.itemPanel1, $"CancelItem{n}", nameof(UserSelection.CancelItem), n, shown: false),
        }).ToArray();
        us.product = Enumerable.Range(0, Products).Select(n => new UserSelection.Product
        {
            product = new SceneObject($"Picture{n}").AddComponent<Image>(),
            productImage = new Sprite($"product{n}", "apple"),
            productPriceText = new SceneObject($"Price{n}").AddComponent<Text>(),
            productPrice = ProductPrice(n),
            select = B(gm.productPanel, $"BuyProduct{n}", nameof(UserSelection.SelectProduct), n),
            cancel = B(gm.productPanel, $"CancelProduct{n}", nameof(UserSelection.CancelProduct), n, shown: false),
        }).ToArray();
        // Sits on the player object, so the level must have created playerMom before Build runs.
        wardrobe = gm.playerMom!.AddComponent<TestWardrobe>();
    }

    /// <summary>Opens <paramref name="panel"/> as a checkpoint does, and lets a frame pass.</summary>
    public void Open(Image? panel)
    {
        // The successor is assigned after the objects are activated but before the frame runs, so
        // the first update already sees it. Calling this again reopens the canvas with the same
        // successor. A null panel throws.
        gm.userCanvas!.gameObject.SetActive(true);
        panel!.gameObject.SetActive(true);
        us.nextCheckPoint = next;
        f.host.Frame();
    }

    public bool Shown(Component? c) => f.Shown(c);
    /// <summary>
    /// Searches inactive buttons as well, and throws when the name is missing or used twice, so a
    /// renamed button fails loudly.
    /// </summary>
    public Button Button(string name) => gm.userCanvas!.gameObject.GetComponentsInChildren<Button>(true).Single(b => b.gameObject.name == name);
    /// <summary>
    /// Nothing in the fixture switches the next checkpoint off again, so after a second Open only
    /// the canvas half of this condition can still change.
    /// </summary>
    public bool Closed => !gm.userCanvas!.gameObject.activeSelf && next.activeSelf;
}

public class SelectionPanelTests : FlowTest
{
    /// <summary>
    /// The rows imply prices of 500 for choice 0 and 1000 for choice 1. The waits of 0.9 and then
    /// 0.2 seconds bracket the one-second close: still open at 0.9, closed by 1.1.
    /// </summary>
    [Theory]
    [InlineData(0, 2000, 1500, "Alex")]
    [InlineData(1, 2000, 1000, "Jacob")]
    [InlineData(2, 1000, 0, "Selene")]    // booked when the balance cannot cover it, down to zero, never below
    [InlineData(0, 0, 0, "Alex")]
    public void Booking_a_doctor_charges_shows_the_banner_for_a_second_then_closes_and_releases_the_next_checkpoint(int choice, int coins, int left, string doctor)
    {
        var s = new SelectionFixture(coins);
        s.Open(s.gm.doctorPanel);
        // Takes the controls away first, so finding the joystick and buttons back at the end
        // proves that closing returned them.
        s.gm.PlayerControlsOff();
        s.us.SelectDoctor(choice);
        Assert.Equal(left, SavedData.TotalCoins);
        Assert.True(s.Shown(s.us.done));
        Assert.Equal("Congratulations! You Have Booked an Appointment with Dr. " + doctor, s.us.doneText!.text);
        s.f.Seconds(0.9f);
        Assert.False(s.Closed);
        s.us.SelectDoctor(choice); // a second press while the banner shows books nothing more
        s.f.Seconds(0.2f);
        Assert.True(s.Closed);
        Assert.Equal(left, SavedData.TotalCoins);
        Assert.False(s.Shown(s.us.done));
        Assert.False(s.Shown(s.gm.doctorPanel));
        Assert.True(s.Shown(s.gm.ButonsCanvas));
        Assert.True(s.gm.joystick!.activeSelf);
    }

    /// <summary>
    /// Each row is the first index past its list, a negative one, or one well beyond. The product
    /// panel is open for all rows, since a rejected choice must do nothing whichever panel is
    /// showing.
    /// </summary>
    [Theory]
    [InlineData(nameof(UserSelection.SelectDoctor), 3)]
    [InlineData(nameof(UserSelection.SelectDoctor), -1)]
    [InlineData(nameof(UserSelection.SelectDress), 4)]
    [InlineData(nameof(UserSelection.SelectItem), 5)]
    [InlineData(nameof(UserSelection.SelectProduct), 12)]
    [InlineData(nameof(UserSelection.SelectProduct), SelectionFixture.Products)] // within the keys, past the entries
    [InlineData(nameof(UserSelection.ChangeDress), 5)]
    public void A_choice_out_of_range_changes_nothing(string operation, int n)
    {
        var s = new SelectionFixture(5000);
        s.Open(s.gm.productPanel);
        // Called by name so that one test covers several operations. Reflection rethrows a failure
        // inside the operation, so an index exception fails the test as well.
        typeof(UserSelection).GetMethod(operation)!.Invoke(s.us, [n]);
        // Longer than the one-second closing delay, so a close wrongly started by the bad choice
        // would have finished by now.
        s.f.Seconds(1.5f);
        Assert.Equal(5000, SavedData.TotalCoins);
        Assert.False(s.Closed);
        Assert.DoesNotContain(PrefsStore.Current.Keys, k => k.StartsWith("Product"));
    }

    /// <summary>
    /// Used both by the refund test and by the too-few-coins test, so a row needs the exact price:
    /// one derives the remaining balance from it, the other starts one coin short of it. Product
    /// prices must agree with ProductPrice, as 7 gives 800.
    /// </summary>
    public static TheoryData<string, int, int> Purchases => new()
    {
        // kind, choice, price
        { "dress", 1, 1200 },
        { "item", 0, 500 },
        { "item", 4, 2000 },
        { "product", 0, 100 },
        { "product", 7, 800 }, // past the sixth entry: the order button follows it too
    };

    /// <summary>
    /// Any kind other than "dress" and "item" is treated as a product, here and in Cancel and
    /// Entry, so a misspelt kind would silently test products.
    /// </summary>
    static void Buy(SelectionFixture s, string kind, int n)
    {
        if (kind == "dress") s.us.SelectDress(n);
        else if (kind == "item") s.us.SelectItem(n);
        else s.us.SelectProduct(n);
    }

    static void Cancel(SelectionFixture s, string kind, int n)
    {
        if (kind == "dress") s.us.CancelDress(n);
        else if (kind == "item") s.us.CancelItem(n);
        else s.us.CancelProduct(n);
    }

    /// <summary>
    /// Reads the entry's buttons from the arrays Build filled, so n must lie inside the list of
    /// that kind.
    /// </summary>
    static (Image panel, Button order, Button select, Button cancel) Entry(SelectionFixture s, string kind, int n) => kind switch
    {
        "dress" => (s.gm.dressPanel1!, s.us.orderDress!, s.us.dress[n].select!, s.us.dress[n].cancel!),
        "item" => (s.gm.itemPanel1!, s.us.orderItem!, s.us.item[n].select!, s.us.item[n].cancel!),
        _ => (s.gm.productPanel!, s.us.orderProduct!, s.us.product[n].select!, s.us.product[n].cancel!),
    };

    /// <summary>
    /// A balance of 3000 covers the dearest row, 2000, so each purchase goes through. For dress 1
    /// it falls to 1800 and must return to 3000.
    /// </summary>
    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_cancel_refunds_exactly_what_its_buy_charged_and_the_order_button_follows(string kind, int n, int price)
    {
        var s = new SelectionFixture(3000);
        var (panel, order, select, cancel) = Entry(s, kind, n);
        s.Open(panel);
        Assert.False(order.interactable);

        Buy(s, kind, n);
        // A frame passes before the buttons are read, which leaves room for their state to follow
        // the purchase in an update.
        s.f.host.Frame();
        Assert.Equal(3000 - price, SavedData.TotalCoins);
        Assert.True(order.interactable);
        Assert.True(cancel.gameObject.activeSelf);
        Assert.False(select.gameObject.activeSelf);
        // Shop entry n unlocks texture n + 1, so dress 1 is checked as texture 2.
        if (kind == "dress") Assert.True(s.wardrobe.IsTextureUnlocked(TextureType.Dress, n + 1));
        if (kind == "product") Assert.Equal(1, PlayerPrefs.GetInt(UserSelection.ProductKey(n)));

        Cancel(s, kind, n);
        Cancel(s, kind, n); // a second cancel gives nothing more back
        s.f.host.Frame();
        Assert.Equal(3000, SavedData.TotalCoins);
        Assert.False(order.interactable);
        Assert.True(select.gameObject.activeSelf);
        Assert.False(cancel.gameObject.activeSelf);
        if (kind == "dress") Assert.False(s.wardrobe.IsTextureUnlocked(TextureType.Dress, n + 1));
        // Checks the stored value, not whether the key is gone; the too-few-coins test is the one
        // that demands no key at all.
        if (kind == "product") Assert.Equal(0, PlayerPrefs.GetInt(UserSelection.ProductKey(n)));
        Assert.False(s.Shown(s.gm.panelGetCoins));
    }

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_buy_with_too_few_coins_charges_nothing_and_shows_the_get_coins_panel(string kind, int n, int price)
    {
        // One coin short is the largest balance that must still be refused: 1199 for the dress
        // that costs 1200.
        var s = new SelectionFixture(price - 1);
        var (panel, order, select, cancel) = Entry(s, kind, n);
        s.Open(panel);
        Buy(s, kind, n);
        s.f.host.Frame();
        Assert.Equal(price - 1, SavedData.TotalCoins);
        Assert.True(s.Shown(s.gm.panelGetCoins));
        Assert.False(order.interactable);
        Assert.True(select.gameObject.activeSelf);
        Assert.False(cancel.gameObject.activeSelf);
        Assert.False(PrefsStore.Current.Keys.Any(k => k.StartsWith("Product")), "no product key is written");
        if (kind == "dress") Assert.False(s.wardrobe.IsTextureUnlocked(TextureType.Dress, n + 1));
    }

    /// <summary>
    /// Ordering with nothing chosen is given two seconds, twice the closing delay, before the
    /// canvas is checked. Item 1 then costs 700, which leaves 300 of the 1000 coins, and ordering
    /// itself charges nothing more.
    /// </summary>
    [Fact]
    public void Confirming_closes_one_second_later_and_releases_the_next_checkpoint_and_confirming_nothing_does_nothing()
    {
        var s = new SelectionFixture(1000);
        s.Open(s.gm.itemPanel1);
        s.us.OnOrder();
        s.f.Seconds(2f);
        Assert.False(s.Closed);

        s.us.SelectItem(1);
        s.f.host.Frame();
        s.us.OnOrder();
        s.f.Seconds(0.9f);
        Assert.False(s.Closed);
        s.f.Seconds(0.2f);
        Assert.True(s.Closed);
        Assert.False(s.Shown(s.gm.itemPanel1));
        Assert.Equal(300, SavedData.TotalCoins);
    }

    /// <summary>
    /// The rows sit on either side of the cheapest price. With 100 coins product 0 is affordable,
    /// so the leave button must stay hidden and the rest of the test does not apply.
    /// </summary>
    [Theory]
    [InlineData(99, true)]    // the cheapest product costs 100
    [InlineData(100, false)]
    public void Not_now_is_offered_only_while_nothing_there_is_affordable_and_it_leaves_without_charging(int coins, bool offered)
    {
        var s = new SelectionFixture(coins);
        s.Open(s.gm.productPanel);
        s.f.host.Frame();
        Assert.Equal(offered, s.us.leaveProduct!.gameObject.activeSelf);
        if (!offered) return;
        s.us.LeaveShop();
        s.f.Seconds(1.1f);
        Assert.True(s.Closed);
        Assert.Equal(coins, SavedData.TotalCoins);
    }

    /// <summary>
    /// Opens the doctor panel on purpose: the product panel stays inactive, yet its entries must be
    /// filled in by the one frame that Open runs. Assert.Same requires the very sprite object of
    /// the entry.
    /// </summary>
    [Fact]
    public void Every_product_gets_its_picture_and_price_on_the_first_frame_whichever_panel_opened_the_canvas()
    {
        var s = new SelectionFixture(0);
        s.Open(s.gm.doctorPanel);
        for (int n = 0; n < SelectionFixture.Products; n++)
        {
            Assert.Same(s.us.product[n].productImage, s.us.product[n].product!.sprite);
            Assert.Equal(SelectionFixture.ProductPrice(n).ToString(), s.us.product[n].productPriceText!.text);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dress_unlocked_by_video_moves_no_coins_and_cannot_be_cancelled_and_without_a_video_it_stays_for_sale(bool videoShown)
    {
        // The fill setting decides whether a video can be shown at all. Both cases start the ad
        // side before the level is built.
        using var w = new AdWorld(fill: videoShown ? AdFill.Always : AdFill.Never);
        if (videoShown) w.ReadyManager();
        else w.Boot(withGameLoad: false);
        // Sharing the host puts ads and level on one clock, so running the ad world's seconds also
        // advances the canvas.
        var s = new SelectionFixture(100, host: w.Host);
        s.Open(s.gm.dressPanel1);
        s.us.SelectDressOnWatcVideo(2);
        // Runs just past the video's end, so the reward has had time to arrive.
        w.RunSeconds(ServiceOptions.Current.VideoLength + 0.1f);
        var d = s.us.dress[2];
        Assert.Equal(100, SavedData.TotalCoins);
        Assert.Equal(videoShown, s.wardrobe.IsTextureUnlocked(TextureType.Dress, 3));
        Assert.Equal(!videoShown, d.select!.gameObject.activeSelf);
        Assert.Equal(!videoShown, d.WatchVideo_select!.gameObject.activeSelf);
        Assert.False(d.cancel!.gameObject.activeSelf);
        Assert.Equal(videoShown, s.us.orderDress!.interactable);
        if (videoShown)
        {
            // Dress 2 sells for 1600, so a cancel that refunded it would turn 100 coins into 1700.
            // The dress must also stay unlocked.
            s.us.CancelDress(2);
            Assert.Equal(100, SavedData.TotalCoins);
            Assert.True(s.wardrobe.IsTextureUnlocked(TextureType.Dress, 3));
        }
        else Assert.Equal("Try Again Later.", s.gm.videoWatchedText!.text);
    }

    /// <summary>
    /// Build writes no dress price, so the code under test has to fill these labels. The second
    /// value, 1200, is the price the purchase rows use for dress 1.
    /// </summary>
    [Fact]
    public void The_dress_shop_shows_the_wardrobe_prices()
    {
        var s = new SelectionFixture(0);
        s.Open(s.gm.dressPanel1);
        Assert.Equal(["800", "1200", "1600", "2000"], s.us.dress.Select(d => d.dressPriceText!.text));
    }

    [Fact]
    public void The_change_dress_panel_offers_what_she_owns_and_closes_a_second_after_a_choice_with_the_dress_on()
    {
        var s = new SelectionFixture(0);
        // Bought before the panel opens, so ownership is settled when the buttons are first
        // evaluated. Texture 0 is hers from the start, which gives the two enabled entries, 0 and
        // 3.
        s.wardrobe.BuyTexture(TextureType.Dress, 3);
        s.Open(s.gm.changeDressPanel);
        Assert.Equal([true, false, false, true, false], s.us.obtainedDress.Select(d => d.select!.interactable));

        s.us.ChangeDress(2); // not hers: nothing happens
        s.f.Seconds(1.1f);
        Assert.False(s.Closed);
        Assert.Empty(s.wardrobe.applied);

        s.us.ChangeDress(3);
        // Read without letting a frame pass: the dress goes on within the call, and only the
        // closing waits a second.
        Assert.Equal([3], s.wardrobe.applied);
        Assert.Equal(3, s.wardrobe.EquippedDress);
        s.f.Seconds(0.9f);
        Assert.False(s.Closed);
        s.f.Seconds(0.2f);
        Assert.True(s.Closed);
        Assert.False(s.Shown(s.gm.changeDressPanel));
    }

    /// <summary>
    /// The purchase is remembered on the item entry and by its visible cancel button, and both must
    /// survive closing the canvas and opening it on another panel.
    /// </summary>
    [Fact]
    public void A_panel_reopened_in_the_same_level_keeps_what_was_bought()
    {
        var s = new SelectionFixture(5000);
        s.Open(s.gm.itemPanel1);
        s.us.SelectItem(0);
        s.f.host.Frame();
        s.us.OnOrder();
        s.f.Seconds(1.1f);
        s.Open(s.gm.productPanel);
        // The item panel went with the canvas and does not come back over the products.
        Assert.False(s.Shown(s.gm.itemPanel1));
        Assert.True(s.us.item[0].orderitem);
        Assert.True(s.us.item[0].cancel!.gameObject.activeSelf);
    }

    // ------------------------------------------------------------------ what autoplay presses

    static string? Choice(SelectionFixture s) =>
        AutoplayPanelChoice.Choose(s.gm.userCanvas!.gameObject.GetComponentsInChildren<Button>(true),
            b => b.isActiveAndEnabled && b.IsInteractable())?.gameObject.name;

    /// <summary>
    /// The rows pin the choice at its limits. With 800 coins both item 0 at 500 and item 1 at 700
    /// are affordable and the cheaper wins; 499 is one coin short of the cheapest. The doctor row
    /// has no coins at all, because booking never refuses.
    /// </summary>
    [Theory]
    [InlineData("doctor", 0, "Doctor0")]           // the cheapest doctor, whatever the balance
    [InlineData("item", 800, "BuyItem0")]          // the cheapest the balance covers
    [InlineData("item", 499, "LeaveItem")]         // nothing affordable: leave
    [InlineData("product", 250, "BuyProduct0")]
    [InlineData("dress", 1000, "Buy0")]
    [InlineData("wear", 0, "Wear3")]               // the latest dress she owns
    public void Autoplay_presses_the_cheapest_affordable_choice_then_confirms(string panel, int coins, string expected)
    {
        var s = new SelectionFixture(coins);
        // Done for each row but meant for the "wear" one, where looks 0 and 3 are then hers and
        // the later one must be chosen.
        s.wardrobe.BuyTexture(TextureType.Dress, 3);
        s.Open(panel switch
        {
            "doctor" => s.gm.doctorPanel,
            "item" => s.gm.itemPanel1,
            "product" => s.gm.productPanel,
            "dress" => s.gm.dressPanel1,
            _ => s.gm.changeDressPanel,
        });
        s.f.host.Frame();
        Assert.Equal(expected, Choice(s));
        // Doctor, leave and wear choices close the panel by themselves; only a purchase needs an
        // order press after it.
        if (!expected.StartsWith("Buy")) return;
        // Pressed through the button, which also exercises the persistent call that Build bound by
        // name.
        s.Button(expected).onClick.Invoke();
        s.f.host.Frame();
        Assert.StartsWith("Order", Choice(s));
    }

    /// <summary>
    /// The cheapest dress costs 800, so with 100 coins only the video buttons and the leave button
    /// are open to autoplay.
    /// </summary>
    [Fact]
    public void With_nothing_affordable_autoplay_asks_each_dress_video_once_then_leaves_the_shop()
    {
        var s = new SelectionFixture(100);
        s.Open(s.gm.dressPanel1);
        s.f.host.Frame();
        var asked = new HashSet<Button>();
        // Passes the same set on each call, and Choose records in it the video buttons it has
        // returned. Nothing is pressed here, so the set alone makes the answer move from Free0 to
        // Free3 and then to LeaveDress.
        string? Next() => AutoplayPanelChoice.Choose(s.gm.userCanvas!.gameObject.GetComponentsInChildren<Button>(true),
            b => b.isActiveAndEnabled && b.IsInteractable(), asked)?.gameObject.name;
        // Each press whose video could not be shown leaves the dress for sale: the next one is tried.
        Assert.Equal(new[] { "Free0", "Free1", "Free2", "Free3", "LeaveDress" }, Enumerable.Range(0, 5).Select(_ => Next() ?? "").ToArray());
        // Without a memory of the videos asked for, it leaves at once, as before.
        Assert.Equal("LeaveDress", Choice(s));
    }

    /// <summary>
    /// Breaks four things at once and looks for each message by its full text. Contains leaves room
    /// for other findings, so the fixture need not be complete in everything else the check covers.
    /// </summary>
    [Fact]
    public void The_authoring_check_names_missing_buttons_prices_and_pictures()
    {
        var s = new SelectionFixture(0);
        s.us.dress = s.us.dress.Take(3).ToArray();
        s.us.product[2].productPrice = 0;
        s.us.product[3].productImage = null;
        s.us.item[1].cancel = null;
        var found = s.us.CheckContent().ToList();
        Assert.Contains("dress holds 3 dresses; the dress panel needs 4", found);
        Assert.Contains("product[2] has no price (productPrice 0)", found);
        Assert.Contains("product[3] has no picture (productImage)", found);
        Assert.Contains("item[1] needs its select and cancel buttons", found);
    }
}
