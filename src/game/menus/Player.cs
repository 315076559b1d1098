using System.Globalization;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// A customizable character's wardrobe: its clothing choices per slot with their prices, and what
/// the player owns and wears, saved under keys that start with the character's name. The
/// wardrobe scene, the level controller and the in-level dress shop all dress her through it.
/// </summary>
public class Player : Component, IWardrobe, IContentCheck
{
    public bool isFree;
    public int playerPrice;
    public string playerName = "";
    public TextureUpgrade[] shirts = [];
    public TextureUpgrade[] jeans = [];
    public DressUpgrade[] dresses = [];
    /// <summary>Her skirt, which a dress's cut lengthens, shortens or widens; her everyday size otherwise.</summary>
    public Transform? skirt;

    System.Numerics.Vector3? skirtSize;
    SmoothBody? body;
    bool dressing;

    /// <summary>Her smooth body, which every cut melts anew; null for a figure made of parts.</summary>
    SmoothBody? Body => body ??= GetComponentInChildren<SmoothBody>(true);

    public const string UnlockedKey = "_Unlocked";
    public const string EquippedShirtKey = "_EquippedShirt";
    public const string EquippedJeansKey = "_EquippedJeans";
    public const string EquippedDressKey = "_EquippedDress";

    public bool IsUnlocked
    {
        get => PlayerPrefs.GetInt(playerName + UnlockedKey, 0) == 1 || isFree;
        set => PlayerPrefs.SetInt(playerName + UnlockedKey, value ? 1 : 0);
    }

    public int EquippedShirt
    {
        get => PlayerPrefs.GetInt(playerName + EquippedShirtKey, 0);
        set => PlayerPrefs.SetInt(playerName + EquippedShirtKey, value);
    }

    public int EquippedJeans
    {
        get => PlayerPrefs.GetInt(playerName + EquippedJeansKey, 0);
        set => PlayerPrefs.SetInt(playerName + EquippedJeansKey, value);
    }

    public int EquippedDress
    {
        get => PlayerPrefs.GetInt(playerName + EquippedDressKey, 0);
        set => PlayerPrefs.SetInt(playerName + EquippedDressKey, value);
    }

    public int Price() => playerPrice;

    public string Name() => playerName;

    public static void UnlockPlayer(string playerName) => PlayerPrefs.SetInt(playerName + UnlockedKey, 1);

    /// <summary>The key that says whether a choice is owned, for example "MotherShirt3".</summary>
    public string OwnershipKey(TextureType slot, int index) => playerName + slot + index.ToString(CultureInfo.InvariantCulture);

    public void BuyTexture(TextureType slot, int index) => PlayerPrefs.SetInt(OwnershipKey(slot, index), 1);

    public void LockTexture(TextureType slot, int index) => PlayerPrefs.SetInt(OwnershipKey(slot, index), 0);

    public bool IsTextureUnlocked(TextureType slot, int index) => index == 0 || PlayerPrefs.GetInt(OwnershipKey(slot, index), 0) == 1;

    public int EquippedTextureIndex(TextureType slot) => slot switch
    {
        TextureType.Shirt => EquippedShirt,
        TextureType.Jean => EquippedJeans,
        TextureType.Dress => EquippedDress,
        _ => 0,
    };

    public TextureUpgrade? GetTexture(TextureType slot, int index)
    {
        switch (slot)
        {
            case TextureType.Shirt: return At(shirts, index);
            case TextureType.Jean: return At(jeans, index);
            case TextureType.None: return null;
            default: Log.Error("Undefined type: " + slot); return null;
        }
    }

    public int GetTexturePrice(TextureType slot, int index) => GetTexture(slot, index)?.price ?? 0;

    public DressUpgrade? GetDress(TextureType slot, int index)
    {
        switch (slot)
        {
            case TextureType.Dress: return At(dresses, index);
            case TextureType.None: return null;
            default: Log.Error("Undefined type: " + slot); return null;
        }
    }

    public int GetDressPrice(TextureType slot, int index) => GetDress(slot, index)?.price ?? 0;

    public int TextureLength(TextureType slot) => slot switch
    {
        TextureType.Shirt => shirts.Length,
        TextureType.Jean => jeans.Length,
        TextureType.Dress => dresses.Length,
        _ => 0,
    };

    // A saved index past the authored choices (an edited or older file) would dress her in nothing.
    static T? At<T>(T[] choices, int index) where T : class => index >= 0 && index < choices.Length ? choices[index] : null;

    public void ApplySelectedTextures()
    {
        RepairWorn();
        if (SavedData.Formal == 1)
        {
            ApplyDress(TextureType.Dress, EquippedDress);
            return;
        }
        // One melt for the whole outfit, not one per garment.
        dressing = true;
        try
        {
            Cut(System.Numerics.Vector3.One);
            ApplyTextureOrColor(TextureType.Shirt, EquippedShirt);
            ApplyTextureOrColor(TextureType.Jean, EquippedJeans);
        }
        finally { dressing = false; }
        Body?.Refit();
    }

    /// <summary>The body slot a garment's cut fits in.</summary>
    public static string FitSlot(TextureType slot) => slot switch { TextureType.Shirt => "shirt", TextureType.Jean => "trousers", _ => "dress" };

    void Cut(System.Numerics.Vector3 cut)
    {
        if (skirt == null) return;
        skirtSize ??= skirt.localScale;
        skirt.localScale = skirtSize.Value * cut;
    }

    /// <summary>A worn index that names no choice, or one she does not own, goes back to the default with a warning.</summary>
    public void RepairWorn()
    {
        foreach (var slot in (ReadOnlySpan<TextureType>)[TextureType.Shirt, TextureType.Jean, TextureType.Dress])
        {
            int worn = EquippedTextureIndex(slot);
            int count = TextureLength(slot);
            if (worn == 0 || count == 0) continue;
            string? why = worn < 0 || worn >= count ? $"there are only {count} choices" : !IsTextureUnlocked(slot, worn) ? "it is not owned" : null;
            if (why == null) continue;
            Log.Warning($"{playerName}: the saved {slot} {worn} cannot be worn ({why}); wearing the first one instead.");
            SetWorn(slot, 0);
        }
    }

    public void SetWorn(TextureType slot, int index)
    {
        switch (slot)
        {
            case TextureType.Shirt: EquippedShirt = index; break;
            case TextureType.Jean: EquippedJeans = index; break;
            case TextureType.Dress: EquippedDress = index; break;
        }
    }

    public void ApplyTextureOrColor(TextureType slot, int index)
    {
        var choice = GetTexture(slot, index);
        if (choice?.material == null) return;
        if (choice.texture == null) choice.material.SetColor("_Color", choice.color);
        else
        {
            choice.material.SetTexture("_MainTex", choice.texture);
            choice.material.SetTexture("_OcclusionMap", choice.texture);
            choice.material.SetTexture("_EmissionMap", choice.texture);
        }
        var b = Body;
        if (b == null) return;
        b.Fit(FitSlot(slot), choice.cut);
        // Trousers are worn instead of the dress, so its skirt comes off.
        if (slot == TextureType.Jean && skirt != null) b.Fit(FitSlot(TextureType.Dress), [new PartFit { part = skirt.name, off = true }]);
        if (!dressing) b.Refit();
    }

    public void ApplyDress(TextureType slot, int index)
    {
        var dress = GetDress(slot, index);
        if (dress == null || dress.texture.Length == 0) return;
        Cut(dress.cut);
        // The dress is worn whole: its skirt, its top and its legs as the body was made, sized by its cut.
        if (Body is { } b)
        {
            b.Fit(FitSlot(TextureType.Shirt), null);
            b.Fit(FitSlot(TextureType.Jean), null);
            b.Fit(FitSlot(TextureType.Dress), null);
            b.Refit();
        }
        for (int j = 0; j < dress.material.Length && j < dress.texture.Length; j++)
        {
            var m = dress.material[j];
            if (m == null) continue;
            m.SetTexture("_MainTex", dress.texture[j]);
            m.SetTexture("_OcclusionMap", dress.texture[j]);
            m.SetTexture("_EmissionMap", dress.texture[j]);
        }
    }

    public IEnumerable<string> CheckContent()
    {
        if (string.IsNullOrEmpty(playerName)) yield return "playerName is empty, so every character would share one wardrobe";
        for (int i = 0; i < shirts.Length; i++) if (shirts[i].material == null) yield return $"shirts[{i}] has no material";
        for (int i = 0; i < jeans.Length; i++) if (jeans[i].material == null) yield return $"jeans[{i}] has no material";
    }
}
