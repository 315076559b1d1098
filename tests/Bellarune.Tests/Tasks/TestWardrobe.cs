using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Tasks;

/// <summary>
/// A character's wardrobe as the level sees it, kept under the saved keys a character named
/// <see cref="playerName"/> uses: name + "Dress" + n for ownership, name + "_EquippedDress" for the worn one.
/// </summary>
public class TestWardrobe : Component, IWardrobe
{
    public string playerName = "Mom";
    /// <summary>Prices of dresses 0 to 4 (0 is the default one).</summary>
    public int[] dressPrices = [0, 800, 1200, 1600, 2000];
    /// <summary>The dresses put on, in order.</summary>
    public readonly List<int> applied = new();

    public virtual void ApplySelectedTextures() { }

    public int GetDressPrice(TextureType slot, int index) =>
        slot == TextureType.Dress && index >= 0 && index < dressPrices.Length ? dressPrices[index] : 0;

    string Key(TextureType slot, int index) => playerName + slot + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void BuyTexture(TextureType slot, int index) => PlayerPrefs.SetInt(Key(slot, index), 1);
    public void LockTexture(TextureType slot, int index) => PlayerPrefs.SetInt(Key(slot, index), 0);
    public bool IsTextureUnlocked(TextureType slot, int index) => index == 0 || PlayerPrefs.GetInt(Key(slot, index)) == 1;

    public int EquippedDress
    {
        get => PlayerPrefs.GetInt(playerName + "_EquippedDress");
        set => PlayerPrefs.SetInt(playerName + "_EquippedDress", value);
    }

    public void ApplyDress(TextureType slot, int index) => applied.Add(index);
}
