/*
 * Lets the player try on, buy and wear clothing by keeping two indices apart: the worn one, saved
 * through Player, and the tried one, held in selectedTextureIndex. Choosing a tab runs RebuildUI,
 * which makes the choice buttons and resets the tried index to the worn one. UpdateUI must follow
 * it, as it rebinds the main, cancel and video buttons to fit the tried choice. Ownership and the
 * worn index are written only when a handler bound there runs, while Update moves the camera by
 * the selected slot.
 */
using System.Globalization;
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The wardrobe panel: a tab per slot, a button per choice, and one main button that continues
/// (the tried-on choice is worn), wears it (owned) or buys it (not owned; short of coins it opens
/// the free-coins offer). Trying on changes only her look; cancelling or leaving puts the saved
/// look back. The camera glides to the slot on show.
/// </summary>
public class PlayerSelection : Component
{
    public const string UnlockedMessage = "You have unlocked new Item";
    public const string LevelSelectorScene = "LevelSelector";

    public Player? player;
    public Button? confirmButton;
    public Button? WatchVideo_To_Unlock_Button;
    public Button? cancelButton;
    public SceneObject? priceBar;
    public Button? textureButtonTemplate;
    public Button? shirtCustomizationButton;
    public Button? jeanCustomizationButton;
    /// <summary>Tab of the dresses; without one the panel offers shirts and trousers only.</summary>
    public Button? dressCustomizationButton;
    public string confirmButtonName = "";
    public Transform? cameraTransform;
    public Transform? defaultCameraPosition;
    public Transform? shirtCameraPosition;
    public Transform? jeanCameraPosition;
    public Transform? dressCameraPosition;
    public List<Button> currentButtonsList = new();
    public TextureType selectedTextureType = TextureType.None;
    public SceneObject[] selectedImages = [];
    public int selectedTextureIndex;
    public Vector3 cameraTargetPosition;
    public Quaternion cameraTargetRotation = Quaternion.Identity;
    public PlayerSelectionManager? playerSelectionManager;
    public SceneObject? MainCanvas;

    // The ad-break panel outlives this scene: continue leaves once, and never from a scene already gone.
    bool leaving;

    protected override void Start()
    {
        // With Formal at 0, ApplySelectedTextures takes its shirt and trousers branch, which
        // DressStored relies on, so this precedes StartCustomization.
        SavedData.Formal = 0;
        playerSelectionManager ??= FindObjectOfType<PlayerSelectionManager>();
        StartCustomization();
        MainCanvas?.SetActive(true);
    }

    /// <summary>Her saved look: the worn dress under the skirt, then the worn shirt and trousers.</summary>
    void DressStored()
    {
        if (player == null) return;
        // The dress goes first because ApplyDress clears the shirt and trouser fits on the body;
        // in the reverse order the worn garments would lose their cuts.
        if (player.TextureLength(TextureType.Dress) > 0) player.ApplyDress(TextureType.Dress, player.EquippedDress);
        player.ApplySelectedTextures();
    }

    public void StartCustomization()
    {
        DressStored();
        selectedTextureType = TextureType.Shirt;
        BindTab(shirtCustomizationButton, TextureType.Shirt);
        BindTab(jeanCustomizationButton, TextureType.Jean);
        BindTab(dressCustomizationButton, TextureType.Dress);
        RebuildUI();
        UpdateUI();
    }

    void BindTab(Button? tab, TextureType slot)
    {
        if (tab == null) return;
        // Clearing first keeps a repeated StartCustomization from stacking a second handler on the
        // tab.
        tab.onClick.RemoveAllListeners();
        tab.onClick.AddListener(() => SelectTextureType(slot));
    }

    public void SelectTextureType(TextureType slot)
    {
        selectedTextureType = slot;
        RebuildUI();
        UpdateUI();
    }

    /// <summary>
    /// Makes one button per choice of the selected slot by copying the template. The template stays
    /// hidden and serves only as the pattern; without it, or with no slot selected, the list stays
    /// empty. Callers run UpdateUI afterwards to set the worn markers and the main button.
    /// </summary>
    public void RebuildUI()
    {
        foreach (var b in currentButtonsList) if (b != null) Destroy(b.gameObject);
        textureButtonTemplate?.gameObject.SetActive(false);
        currentButtonsList.Clear();
        if (player == null) return;
        selectedTextureIndex = player.EquippedTextureIndex(selectedTextureType);
        if (textureButtonTemplate == null || selectedTextureType == TextureType.None) return;
        int count = player.TextureLength(selectedTextureType);
        for (int j = 0; j < count; j++)
        {
            var copy = Instantiate(textureButtonTemplate.gameObject, textureButtonTemplate.transform.parent);
            copy.name = selectedTextureType + j.ToString(CultureInfo.InvariantCulture);
            var button = copy.GetComponent<Button>()!;
            SetButtonColorOrTexture(button, selectedTextureType, j);
            // A for loop shares one j among all its closures, so without this copy each button
            // would select the index equal to count.
            int index = j;
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => SelectTexture(index));
            // The copy is made from a hidden template, so it has to be shown explicitly.
            copy.SetActive(true);
            WornMarker(button)?.SetActive(false);
            currentButtonsList.Add(button);
        }
    }

    /// <summary>
    /// The button's layout is a contract: child 0 is the worn marker and child 1 the padlock, so
    /// reordering the template's children would swap their roles.
    /// </summary>
    static SceneObject? WornMarker(Button? b) => b != null && b.transform.childCount > 0 ? b.transform.GetChild(0).gameObject : null;

    public void SetButtonColorOrTexture(Button button, TextureType slot, int index)
    {
        if (player == null) return;
        Sprite? selected, buttonImage; Color color;
        if (slot == TextureType.Dress)
        {
            var d = player.GetDress(slot, index);
            if (d == null) return;
            // A dress has no tint of its own here, so white is used when it lacks a button
            // picture.
            selected = d.selected; buttonImage = d.buttonImage; color = Color.white;
        }
        else
        {
            var c = player.GetTexture(slot, index);
            if (c == null) return;
            selected = c.selected; buttonImage = c.buttonImage; color = c.color;
        }
        var first = button.GetComponentInChildren<Image>(true);
        if (first != null) first.sprite = selected;
        // The button's own image is set last, so if the search above found this same image, a
        // button picture replaces the selected sprite.
        var own = button.GetComponent<Image>();
        if (own == null) return;
        if (buttonImage != null) own.sprite = buttonImage;
        else own.color = color;
        // The padlock on a choice not yet owned.
        var locked = button.transform.childCount > 1 ? button.transform.GetChild(1).gameObject : null;
        locked?.SetActive(!player.IsTextureUnlocked(slot, index));
    }

    /// <summary>
    /// Changes her look and the tried index but saves nothing; the worn index waits for
    /// EquipCurrentTexture.
    /// </summary>
    public void SelectTexture(int index)
    {
        TryOn(selectedTextureType, index);
        selectedTextureIndex = index;
        UpdateUI();
    }

    void TryOn(TextureType slot, int index)
    {
        if (player == null) return;
        if (slot == TextureType.Dress) player.ApplyDress(slot, index);
        else player.ApplyTextureOrColor(slot, index);
    }

    int Price(TextureType slot, int index) =>
        player == null ? 0 : slot == TextureType.Dress ? player.GetDressPrice(slot, index) : player.GetTexturePrice(slot, index);

    /// <summary>
    /// Derives the whole panel from the selected slot, the tried index and what is saved, so it has
    /// to run after a change to any of them. It returns untouched while the character herself is
    /// locked. Old listeners are removed before new ones are added; otherwise one press would run
    /// the actions of earlier choices too.
    /// </summary>
    public void UpdateUI()
    {
        if (player == null || !player.IsUnlocked) return;
        var manager = playerSelectionManager;
        priceBar?.SetActive(true);
        confirmButton?.onClick.RemoveAllListeners();
        cancelButton?.onClick.RemoveAllListeners();
        WatchVideo_To_Unlock_Button?.onClick.RemoveAllListeners();
        cancelButton?.gameObject.SetActive(false);
        WatchVideo_To_Unlock_Button?.gameObject.SetActive(false);

        int worn = player.EquippedTextureIndex(selectedTextureType);
        for (int i = 0; i < currentButtonsList.Count; i++) WornMarker(currentButtonsList[i])?.SetActive(i == worn);
        if (shirtCustomizationButton != null) shirtCustomizationButton.interactable = selectedTextureType != TextureType.Shirt;
        if (jeanCustomizationButton != null) jeanCustomizationButton.interactable = selectedTextureType != TextureType.Jean;
        if (dressCustomizationButton != null) dressCustomizationButton.interactable = selectedTextureType != TextureType.Dress;

        // The handlers below capture these copies, so a purchase is recorded for the choice that
        // was on show when they were bound.
        var slot = selectedTextureType;
        int tried = selectedTextureIndex;
        if (slot == TextureType.None || player.IsTextureUnlocked(slot, tried))
        {
            priceBar?.SetActive(false);
            // With 0 worn and an owned 2 tried on, the button says Wear; pressing it saves 2 as
            // worn, and the refresh then turns it into Continue.
            if (slot == TextureType.None || tried == worn)
            {
                SetMainButton(manager?.start, "Continue");
                confirmButton?.onClick.AddListener(ModeSelection);
            }
            else
            {
                SetMainButton(manager?.select, "Wear");
                confirmButton?.onClick.AddListener(() => { EquipCurrentTexture(); UpdateUI(); });
            }
            return;
        }

        int price = Price(slot, tried);
        var priceLabel = priceBar?.GetComponentInChildren<Text>(true);
        if (priceLabel != null) priceLabel.text = price.ToString(CultureInfo.InvariantCulture);
        SetMainButton(manager?.buy, "Buy");
        WatchVideo_To_Unlock_Button?.gameObject.SetActive(true);
        cancelButton?.gameObject.SetActive(true);
        cancelButton?.onClick.AddListener(() =>
        {
            // The saved look and the tried index go back together; the refresh then compares equal
            // indices and offers Continue if that choice is owned.
            DressStored();
            selectedTextureIndex = worn;
            UpdateUI();
        });
        // A balance equal to the price is enough: 300 coins buy a 300 coin choice, while 299 open
        // the offer. The branch is picked at binding time, so a balance that grows later needs
        // another UpdateUI before Buy works.
        if (SavedData.TotalCoins < price) confirmButton?.onClick.AddListener(() => manager?.ShowVideoWatch());
        else confirmButton?.onClick.AddListener(() =>
        {
            // The balance is read again at the press: a price is never paid twice or from too little.
            if (SavedData.TotalCoins < price || player.IsTextureUnlocked(slot, tried)) { UpdateUI(); return; }
            SavedData.DeductCoins(price);
            // Ownership is recorded before equipping, because EquipCurrentTexture redraws the
            // padlock from it.
            player.BuyTexture(slot, tried);
            EquipCurrentTexture();
            UpdateUI();
        });
        // A reward grants the choice without touching the coins; the second callback reports that
        // no video was available.
        WatchVideo_To_Unlock_Button?.onClick.AddListener(() => WatchVideo.WatchRewardedVideo(() =>
        {
            player.BuyTexture(slot, tried);
            EquipCurrentTexture();
            UpdateUI();
            manager?.ShowUnlocked(UnlockedMessage);
        }, () => manager?.VideoNotAvailable()));
    }

    void SetMainButton(Sprite? picture, string caption)
    {
        if (confirmButton == null) return;
        if (confirmButton.GetComponent<Image>() is { } img && picture != null) img.sprite = picture;
        if (confirmButton.GetComponentInChildren<Text>(true) is { } label) label.text = caption;
    }

    /// <summary>
    /// Saves the tried choice as worn without checking ownership, so callers must make sure it is
    /// owned. RepairWorn would otherwise put the slot back to 0 the next time the saved look is
    /// applied.
    /// </summary>
    public void EquipCurrentTexture()
    {
        if (player == null) return;
        int worn = player.EquippedTextureIndex(selectedTextureType);
        // The old marker is looked up through the saved index, so it is hidden before SetWorn
        // overwrites that index.
        if (worn >= 0 && worn < currentButtonsList.Count) WornMarker(currentButtonsList[worn])?.SetActive(false);
        player.SetWorn(selectedTextureType, selectedTextureIndex);
        if (selectedTextureIndex >= 0 && selectedTextureIndex < currentButtonsList.Count)
        {
            var b = currentButtonsList[selectedTextureIndex];
            WornMarker(b)?.SetActive(true);
            SetButtonColorOrTexture(b, selectedTextureType, selectedTextureIndex);
        }
        UpdateUI();
    }

    /// <summary>
    /// Drops whatever was only tried on. Setting the slot to None also sends the camera towards its
    /// default view if Update still runs.
    /// </summary>
    public void FinishCustomization()
    {
        DressStored();
        selectedTextureType = TextureType.None;
    }

    public void ModeSelection()
    {
        if (leaving) return;
        // Set before the ad calls and not reset, so further presses do nothing while the break is
        // pending.
        leaving = true;
        AdCalls.ShowLargeBanner();
        AdCalls.ShowInterstitial();
        AdCalls.ShowAdBreak(() =>
        {
            AdCalls.HideLargeBanner();
            if (!Alive) return;
            SceneManager.LoadScene(LevelSelectorScene);
            MainCanvas?.SetActive(false);
        });
    }

    /// <summary>
    /// Moves the camera a share of the remaining way each frame, which starts fast and slows near
    /// the goal. The view is read anew each time, so a tab change or a moved view point simply
    /// redirects the glide.
    /// </summary>
    protected override void Update()
    {
        if (cameraTransform == null) return;
        var view = selectedTextureType switch
        {
            TextureType.Shirt => shirtCameraPosition,
            TextureType.Jean => jeanCameraPosition,
            TextureType.Dress => dressCameraPosition ?? defaultCameraPosition,
            _ => defaultCameraPosition,
        };
        if (view == null) return;
        cameraTargetPosition = view.position;
        cameraTargetRotation = view.rotation;
        // At 0.02 seconds a frame the share is 0.1; from 0.2 seconds up it is clamped to 1, so a
        // slow frame lands on the goal instead of overshooting.
        float k = Math.Clamp(Time.deltaTime * 5f, 0f, 1f);
        cameraTransform.position = Mathf.LerpUnclamped(cameraTransform.position, cameraTargetPosition, k);
        cameraTransform.rotation = Quaternion.Lerp(cameraTransform.rotation, cameraTargetRotation, k);
    }
}
