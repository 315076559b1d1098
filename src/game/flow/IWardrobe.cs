namespace Bellarune.Game;

/// <summary>
/// A character's clothing component as the level uses it: the level controller dresses her at the
/// start, the dress shop and the change-dress panel buy, take back and put on dresses, and the
/// wardrobe stands show the owned ones. Ownership lives under the character's name + slot + index
/// (for example "MomDress2"), the worn dress under name + "_EquippedDress".
/// </summary>
public interface IWardrobe
{
    /// <summary>Dresses the character as the saved choices (and the "Formal" flag) say.</summary>
    void ApplySelectedTextures();

    /// <summary>The coin price of dress <paramref name="index"/> of <paramref name="slot"/> (0 when there is none).</summary>
    int GetDressPrice(TextureType slot, int index);

    /// <summary>Marks the choice owned.</summary>
    void BuyTexture(TextureType slot, int index);

    /// <summary>Marks the choice not owned again.</summary>
    void LockTexture(TextureType slot, int index);

    /// <summary>Whether the choice is owned; index 0 always is.</summary>
    bool IsTextureUnlocked(TextureType slot, int index);

    /// <summary>The index of the dress she wears.</summary>
    int EquippedDress { get; set; }

    /// <summary>Puts dress <paramref name="index"/> on her.</summary>
    void ApplyDress(TextureType slot, int index);
}
