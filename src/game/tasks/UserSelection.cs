using System.Collections;
using System.Globalization;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The selection canvas: a doctor to book, dresses to buy (or unlock by video), a dress to wear,
/// baby items and groceries to buy. Coins move at each select and cancel, so a cancel refunds
/// exactly what its select took; confirming closes the panel and releases the opener's successor.
/// </summary>
public class UserSelection : Component, IContentCheck
{
    /// <summary>One dress for sale.</summary>
    public class Dress
    {
        public Image? dressInfo;
        public Button? select;
        public Button? cancel;
        public Button? WatchVideo_select;
        public Text? dressPriceText;
        public bool orderdress;
    }

    /// <summary>One entry of the change-dress panel.</summary>
    public class ObtainedDress
    {
        public Image? dressInfo;
        public Button? select;
    }

    /// <summary>One baby item for sale.</summary>
    public class Items
    {
        public Image? itemInfo;
        public Button? select;
        public Button? cancel;
        public bool orderitem;
    }

    /// <summary>One grocery product.</summary>
    public class Product
    {
        public Image? product;
        public Sprite? productImage;
        public Text? productPriceText;
        public int productPrice;
        public Button? select;
        public Button? cancel;
        public bool orderproduct;
    }

    public SceneObject? nextCheckPoint;
    public Image? done;
    public Text? doneText;
    public Button? orderDress;
    public Button? orderItem;
    public Button? orderProduct;
    public Dress[] dress = [];
    public ObtainedDress[] obtainedDress = [];
    public Items[] item = [];
    public Product[] product = [];

    /// <summary>
    /// "Not now" on the three shops, shown only while nothing is bought and nothing left for sale
    /// is affordable, so a short balance (with no video to be had) never keeps the level shut.
    /// </summary>
    public Button? leaveDress;
    public Button? leaveItem;
    public Button? leaveProduct;

    /// <summary>The coin balance shown over the panels.</summary>
    public Text? coinsText;

    public static readonly int[] DoctorPrices = [500, 1000, 1500];
    public static readonly string[] DoctorNames = ["Alex", "Jacob", "Selene"];
    public static readonly int[] ItemPrices = [500, 700, 1000, 1500, 2000];

    public const int DressCount = 4;
    public const int ChangeDressCount = 5;
    public const int ProductKeys = FadeControl.ProductCount;

    /// <summary>The preference key that marks product <paramref name="n"/> (from 0) as ordered.</summary>
    public static string ProductKey(int n) => "Product" + (n + 1).ToString(CultureInfo.InvariantCulture);

    public static string DoctorText(int n) => "Congratulations! You Have Booked an Appointment with Dr. " + DoctorNames[n];

    static GameManager? GM => GameManager.Instance;

    /// <summary>The mother's wardrobe, where dresses are bought, taken back and put on.</summary>
    static IWardrobe? Wardrobe => GM?.playerMom?.GetComponent<IWardrobe>();

    bool closing;

    /// <summary>The doctor booked on the panel in this visit (0 to 2), -1 before a booking.</summary>
    public int BookedDoctor { get; private set; } = -1;

    /// <summary>A choice is made and the panel is about to close.</summary>
    public bool Closing => closing;

    protected override void Start()
    {
        SetInteractable(orderDress, false);
        SetInteractable(orderItem, false);
        SetInteractable(orderProduct, false);
        // Every product gets its picture and price now, whichever panel opened the canvas first.
        ShowProducts();
    }

    /// <summary>Gives every product its picture and its price.</summary>
    public void ShowProducts()
    {
        foreach (var p in product)
        {
            if (p == null) continue;
            if (p.product != null) p.product.sprite = p.productImage;
            if (p.productPriceText != null) p.productPriceText.text = p.productPrice.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Update()
    {
        SetInteractable(orderDress, AnyOrdered(dress, DressCount, d => d.orderdress));
        SetInteractable(orderItem, AnyOrdered(item, ItemPrices.Length, i => i.orderitem));
        // Every product entry counts, not only the first six: a panel may hold up to twelve.
        SetInteractable(orderProduct, AnyOrdered(product, product.Length, p => p.orderproduct));
        if (coinsText != null) coinsText.text = SavedData.TotalCoins.ToString(CultureInfo.InvariantCulture);
        ShowDressChoices();
        ShowLeave(leaveDress, orderDress, DressForSale());
        ShowLeave(leaveItem, orderItem, ItemsForSale());
        ShowLeave(leaveProduct, orderProduct, ProductsForSale());
    }

    /// <summary>
    /// The dress shop shows the wardrobe's prices; the change-dress panel offers only the dresses
    /// she owns (the default one always).
    /// </summary>
    void ShowDressChoices()
    {
        var wardrobe = Wardrobe;
        if (wardrobe != null)
            for (int n = 0; n < DressCount && n < dress.Length; n++)
                if (dress[n]?.dressPriceText is { } label && label.gameObject.activeInHierarchy)
                {
                    string price = wardrobe.GetDressPrice(TextureType.Dress, n + 1).ToString(CultureInfo.InvariantCulture);
                    if (label.text != price) label.text = price;
                }
        for (int n = 0; n < obtainedDress.Length; n++)
            if (obtainedDress[n]?.select is { } b && b.gameObject.activeInHierarchy)
                b.interactable = n == 0 || wardrobe?.IsTextureUnlocked(TextureType.Dress, n) == true;
    }

    static bool AnyOrdered<T>(T[] entries, int count, Func<T, bool> ordered)
    {
        for (int i = 0; i < count && i < entries.Length; i++)
            if (entries[i] != null && ordered(entries[i])) return true;
        return false;
    }

    static void SetInteractable(Button? b, bool on)
    {
        if (b != null) b.interactable = on;
    }

    static void ShowLeave(Button? leave, Button? order, IEnumerable<int> pricesForSale)
    {
        if (leave == null) return;
        int coins = SavedData.TotalCoins;
        bool stuck = order is not { interactable: true } && !pricesForSale.Any(p => p <= coins);
        if (leave.gameObject.activeSelf != stuck) leave.gameObject.SetActive(stuck);
    }

    IEnumerable<int> DressForSale()
    {
        for (int n = 0; n < DressCount && n < dress.Length; n++)
            if (dress[n]?.select is { } s && s.gameObject.activeSelf) yield return DressPrice(n);
    }

    IEnumerable<int> ItemsForSale()
    {
        for (int n = 0; n < ItemPrices.Length && n < item.Length; n++)
            if (item[n]?.select is { } s && s.gameObject.activeSelf) yield return ItemPrices[n];
    }

    IEnumerable<int> ProductsForSale()
    {
        foreach (var p in product)
            if (p?.select is { } s && s.gameObject.activeSelf) yield return p.productPrice;
    }

    // ------------------------------------------------------------------ prices

    /// <summary>The price of dress choice <paramref name="n"/> (dress number n+1).</summary>
    public int DressPrice(int n) => Wardrobe?.GetDressPrice(TextureType.Dress, n + 1) ?? 0;

    /// <summary>What pressing a panel button bound to <paramref name="operation"/> with choice <paramref name="n"/> costs; null when it costs nothing.</summary>
    public int? PriceOf(string operation, int n) => operation switch
    {
        nameof(SelectDoctor) when n >= 0 && n < DoctorPrices.Length => DoctorPrices[n],
        nameof(SelectDress) when n >= 0 && n < DressCount => DressPrice(n),
        nameof(SelectItem) when n >= 0 && n < ItemPrices.Length => ItemPrices[n],
        nameof(SelectProduct) when n >= 0 && n < product.Length && product[n] != null => product[n].productPrice,
        _ => null,
    };

    void NotEnoughCoins()
    {
        GM?.panelGetCoins?.gameObject.SetActive(true);
        SoundManager.Instance?.FX_PlayFail();
    }

    static void Show(Button? b, bool shown) => b?.gameObject.SetActive(shown);

    // ------------------------------------------------------------------ doctor

    public void SelectDoctor(int itemNumber)
    {
        if (itemNumber < 0 || itemNumber >= DoctorPrices.Length || closing) return;
        done?.gameObject.SetActive(true);
        if (doneText != null) doneText.text = DoctorText(itemNumber);
        BookedDoctor = itemNumber;
        // The booking always goes through, so the story never stalls on a short purse; it takes what
        // she has but never leaves a debt (a balance below zero is repaired away at the next start).
        SavedData.DeductCoins(Math.Min(DoctorPrices[itemNumber], Math.Max(0, SavedData.TotalCoins)));
        SoundManager.Instance?.FX_PlaySuccess();
        StartCoroutine(Done());
    }

    // ------------------------------------------------------------------ dresses

    public void SelectDress(int itemNumber)
    {
        if (itemNumber < 0 || itemNumber >= DressCount || itemNumber >= dress.Length || dress[itemNumber] == null) return;
        var d = dress[itemNumber];
        int price = DressPrice(itemNumber);
        if (SavedData.TotalCoins < price)
        {
            NotEnoughCoins();
            return;
        }
        Show(d.cancel, true);
        Show(d.select, false);
        Show(d.WatchVideo_select, false);
        SavedData.DeductCoins(price);
        d.orderdress = true;
        Wardrobe?.BuyTexture(TextureType.Dress, itemNumber + 1);
        SoundManager.Instance?.FX_PlayPickDrop();
    }

    public void CancelDress(int itemNumber)
    {
        if (itemNumber < 0 || itemNumber >= DressCount || itemNumber >= dress.Length || dress[itemNumber] == null) return;
        var d = dress[itemNumber];
        // Only a bought dress can be taken back: a second cancel, or one unlocked by video, refunds nothing.
        if (!d.orderdress || d.cancel == null || !d.cancel.gameObject.activeSelf) return;
        Show(d.select, true);
        Show(d.WatchVideo_select, true);
        Show(d.cancel, false);
        SavedData.AddCoins(DressPrice(itemNumber));
        d.orderdress = false;
        Wardrobe?.LockTexture(TextureType.Dress, itemNumber + 1);
    }

    public void SelectDressOnWatcVideo(int itemNumber)
    {
        WatchVideo.WatchRewardedVideo(() => DressUnlockedByVideo(itemNumber), () => GM?.VideoNotAvailable());
    }

    void DressUnlockedByVideo(int n)
    {
        if (!Alive || n < 0 || n >= DressCount || n >= dress.Length || dress[n] == null) return;
        var d = dress[n];
        Show(d.select, false);
        Show(d.WatchVideo_select, false);
        d.orderdress = true;
        Wardrobe?.BuyTexture(TextureType.Dress, n + 1);
    }

    public void ChangeDress(int itemNumber)
    {
        if (itemNumber < 0 || itemNumber >= ChangeDressCount || closing) return;
        var wardrobe = Wardrobe;
        // Only what she owns can be put on.
        if (itemNumber > 0 && wardrobe?.IsTextureUnlocked(TextureType.Dress, itemNumber) != true) return;
        if (wardrobe != null)
        {
            wardrobe.EquippedDress = itemNumber;
            wardrobe.ApplyDress(TextureType.Dress, itemNumber);
        }
        StartCoroutine(Done());
    }

    // ------------------------------------------------------------------ baby items

    public void SelectItem(int itemNumber)
    {
        if (itemNumber < 0 || itemNumber >= ItemPrices.Length || itemNumber >= item.Length || item[itemNumber] == null) return;
        var it = item[itemNumber];
        if (it.orderitem) return; // already bought: a second press must not charge twice
        if (SavedData.TotalCoins < ItemPrices[itemNumber])
        {
            NotEnoughCoins();
            return;
        }
        Show(it.cancel, true);
        Show(it.select, false);
        SavedData.DeductCoins(ItemPrices[itemNumber]);
        it.orderitem = true;
        SoundManager.Instance?.FX_PlayPickDrop();
    }

    public void CancelItem(int itemNumber)
    {
        if (itemNumber < 0 || itemNumber >= ItemPrices.Length || itemNumber >= item.Length || item[itemNumber] == null) return;
        var it = item[itemNumber];
        if (!it.orderitem) return;
        Show(it.select, true);
        Show(it.cancel, false);
        SavedData.AddCoins(ItemPrices[itemNumber]);
        it.orderitem = false;
    }

    // ------------------------------------------------------------------ products

    public void SelectProduct(int productnumber)
    {
        if (productnumber < 0 || productnumber >= ProductKeys) return;
        if (selectproduct(productnumber)) PlayerPrefs.SetInt(ProductKey(productnumber), 1);
    }

    /// <summary>Buys product <paramref name="productno"/> if it is for sale and affordable; true when it did.</summary>
    public bool selectproduct(int productno)
    {
        if (productno < 0 || productno >= product.Length || product[productno] is not { } p) return false;
        if (p.select == null || !p.select.gameObject.activeSelf) return false;
        if (SavedData.TotalCoins < p.productPrice)
        {
            NotEnoughCoins();
            return false;
        }
        Show(p.cancel, true);
        Show(p.select, false);
        SavedData.DeductCoins(p.productPrice);
        p.orderproduct = true;
        SoundManager.Instance?.FX_PlayPickDrop();
        return true;
    }

    public void CancelProduct(int productnumber)
    {
        if (productnumber < 0 || productnumber >= ProductKeys) return;
        if (cancelproduct(productnumber)) PlayerPrefs.SetInt(ProductKey(productnumber), 0);
    }

    /// <summary>Takes product <paramref name="productno"/> back if it was ordered; true when it did.</summary>
    public bool cancelproduct(int productno)
    {
        if (productno < 0 || productno >= product.Length || product[productno] is not { } p) return false;
        if (p.cancel == null || !p.cancel.gameObject.activeSelf) return false;
        Show(p.select, true);
        Show(p.cancel, false);
        SavedData.AddCoins(p.productPrice);
        p.orderproduct = false;
        return true;
    }

    // ------------------------------------------------------------------ closing

    public void OnOrder()
    {
        bool any = orderDress is { interactable: true } || orderItem is { interactable: true } || orderProduct is { interactable: true };
        if (!any || closing) return;
        SoundManager.Instance?.FX_PlaySuccess();
        StartCoroutine(Done());
    }

    /// <summary>Leaves a shop with nothing bought; only offered while nothing there is affordable.</summary>
    public void LeaveShop()
    {
        if (closing) return;
        StartCoroutine(Done());
    }

    public IEnumerator Done()
    {
        closing = true;
        yield return new WaitForSeconds(1f);
        closing = false;
        if (done != null && done.gameObject.activeSelf) done.gameObject.SetActive(false);
        var gm = GM;
        var panels = gm == null ? [] : new[] { gm.doctorPanel, gm.dressPanel1, gm.changeDressPanel, gm.productPanel, gm.itemPanel1 };
        // The item panel closes with the canvas, after the other four.
        var shown = panels.FirstOrDefault(p => p != null && p.gameObject.activeSelf);
        shown?.gameObject.SetActive(false);
        gameObject.SetActive(false);
        gm?.ButonsCanvas?.gameObject.SetActive(true);
        if (nextCheckPoint != null)
        {
            nextCheckPoint.SetActive(true);
            gm?.PlayerControlsOn();
        }
    }

    // ------------------------------------------------------------------ authoring rules

    public IEnumerable<string> CheckContent()
    {
        if (dress.Length > 0 && dress.Length < DressCount) yield return $"dress holds {dress.Length} dresses; the dress panel needs {DressCount}";
        if (item.Length > 0 && item.Length < ItemPrices.Length) yield return $"item holds {item.Length} items; the item panel needs {ItemPrices.Length}";
        if (product.Length > ProductKeys) yield return $"product holds {product.Length} products; the order keys go up to {ProductKeys}";
        for (int i = 0; i < dress.Length; i++)
            if (dress[i] is { } d && (d.select == null || d.cancel == null || d.WatchVideo_select == null))
                yield return $"dress[{i}] needs its select, cancel and WatchVideo_select buttons";
        for (int i = 0; i < item.Length; i++)
            if (item[i] is { } it && (it.select == null || it.cancel == null))
                yield return $"item[{i}] needs its select and cancel buttons";
        for (int i = 0; i < product.Length; i++)
        {
            if (product[i] is not { } p) continue;
            if (p.select == null || p.cancel == null) yield return $"product[{i}] needs its select and cancel buttons";
            if (p.productPrice <= 0) yield return $"product[{i}] has no price (productPrice {p.productPrice})";
            if (p.productImage == null) yield return $"product[{i}] has no picture (productImage)";
        }
        if (done != null && doneText == null) yield return "the done banner needs its doneText";
    }
}
