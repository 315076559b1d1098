/*
 * Checks how Player saves what she owns and wears, and how those choices reach her materials.
 * Mother builds a small wardrobe in code, with materials a test can pass in and inspect
 * afterwards. BuyTexture and the Equipped properties write preferences, and ApplySelectedTextures
 * reads them back, picks everyday or formal clothes by SavedData.Formal and writes colours and
 * textures to the materials. A saved choice is checked when it is applied, not when it is stored.
 */
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Flow;

namespace Bellarune.Tests.Menus;

/// <summary>The wardrobe's saved ownership and worn choices, and how she is dressed from them.</summary>
public class PlayerWardrobeTests : FlowTest
{
    /// <summary>
    /// One shared instance of each texture lets the tests compare by reference and tell exactly
    /// which one a material carries.
    /// </summary>
    internal static readonly Texture Stripes = new ProceduralTexture("stripes", TextureKind.Fabric, Color.red);
    internal static readonly Texture Dots = new ProceduralTexture("dots", TextureKind.Fabric, Color.blue);

    /// <summary>A mother with three shirts (plain, stripes, dots), two trousers and two dresses, on her own materials.</summary>
    internal static Player Mother(Material? shirt = null, Material? trousers = null, Material? skirt = null)
    {
        // A test passes its own material when it needs to look at the result; otherwise a fresh
        // white one keeps tests from sharing state.
        shirt ??= new Material("shirt", Color.white);
        trousers ??= new Material("trousers", Color.white);
        skirt ??= new Material("skirt", Color.white);
        var scene = new Scene("Wardrobe");
        var p = new SceneObject("Mother", scene).AddComponent<Player>();
        p.playerName = "Mother";
        p.isFree = true;
        // The three shirts write to the same material, so putting one on overwrites what the
        // previous one set there. Index 0 has a colour and no texture, the others a texture and no
        // colour given.
        p.shirts = [
            new TextureUpgrade { material = shirt, color = Color.green, price = 0 },
            new TextureUpgrade { material = shirt, texture = Stripes, price = 300 },
            new TextureUpgrade { material = shirt, texture = Dots, price = 500 },
        ];
        p.jeans = [new TextureUpgrade { material = trousers, color = Color.blue }, new TextureUpgrade { material = trousers, texture = Dots, price = 200 }];
        // The first dress is empty and changes no material. In the second, materials and textures
        // pair up by position: the skirt gets Stripes and the shirt gets Dots.
        p.dresses = [
            new DressUpgrade(),
            new DressUpgrade { material = [skirt, shirt], texture = [Stripes, Dots], price = 800 },
        ];
        return p;
    }

    [Theory]
    [InlineData(TextureType.Shirt, 0, true)]
    [InlineData(TextureType.Jean, 0, true)]
    [InlineData(TextureType.Dress, 0, true)]
    [InlineData(TextureType.Shirt, 1, false)]
    [InlineData(TextureType.Dress, 1, false)]
    public void A_new_player_owns_only_the_first_choice_of_each_slot(TextureType slot, int index, bool owned)
    {
        var p = Mother();
        Assert.Equal(owned, p.IsTextureUnlocked(slot, index));
        Assert.Equal(0, p.EquippedTextureIndex(slot));
    }

    [Fact]
    public void Index_zero_is_owned_even_when_its_key_says_locked()
    {
        var p = Mother();
        // Locking writes the key for index 0, yet ownership of that index does not depend on it.
        // She therefore has something to fall back on in the slot.
        p.LockTexture(TextureType.Shirt, 0);
        Assert.True(p.IsTextureUnlocked(TextureType.Shirt, 0));
    }

    [Fact]
    public void Buying_and_taking_back_use_keys_named_after_the_character_and_slot()
    {
        var p = Mother();
        p.BuyTexture(TextureType.Shirt, 2);
        p.BuyTexture(TextureType.Dress, 1);
        // The key is name, slot and index run together: "Mother" + "Shirt" + 2. Changing a part of
        // it would orphan existing saves.
        Assert.Equal(1, PlayerPrefs.GetInt("MotherShirt2"));
        Assert.Equal(1, PlayerPrefs.GetInt("MotherDress1"));
        Assert.True(p.IsTextureUnlocked(TextureType.Shirt, 2));
        p.LockTexture(TextureType.Dress, 1);
        Assert.False(p.IsTextureUnlocked(TextureType.Dress, 1));

        // The setters store the index without asking whether it is owned: trousers 1 were not
        // bought here and are still saved as 1.
        p.EquippedShirt = 2; p.EquippedJeans = 1; p.EquippedDress = 1;
        Assert.Equal(2, PlayerPrefs.GetInt("Mother_EquippedShirt"));
        Assert.Equal(1, PlayerPrefs.GetInt("Mother_EquippedJeans"));
        Assert.Equal(1, PlayerPrefs.GetInt("Mother_EquippedDress"));
    }

    [Fact]
    public void Prices_and_lengths_come_from_the_slot()
    {
        var p = Mother();
        Assert.Equal(300, p.GetTexturePrice(TextureType.Shirt, 1));
        Assert.Equal(800, p.GetDressPrice(TextureType.Dress, 1));
        Assert.Equal(3, p.TextureLength(TextureType.Shirt));
        Assert.Equal(2, p.TextureLength(TextureType.Jean));
        // A slot that does not fit the call gives 0 or null and does not throw, so callers must
        // expect null.
        Assert.Equal(0, p.TextureLength(TextureType.None));
        Assert.Null(p.GetTexture(TextureType.None, 0));
        Assert.Null(p.GetTexture(TextureType.Dress, 0));
        Assert.Null(p.GetDress(TextureType.Shirt, 0));
    }

    [Fact]
    public void A_character_that_is_not_free_is_locked_until_unlocked()
    {
        var p = Mother();
        p.isFree = false;
        Assert.False(p.IsUnlocked);
        // The unlock goes by name and is static, so it reaches the existing player through saved
        // state and not through the object.
        Player.UnlockPlayer("Mother");
        Assert.True(p.IsUnlocked);
    }

    [Fact]
    public void Casual_levels_put_on_shirt_and_trousers_and_formal_ones_the_dress_only()
    {
        var shirt = new Material("shirt", Color.white);
        var trousers = new Material("trousers", Color.white);
        var skirt = new Material("skirt", Color.white);
        var p = Mother(shirt, trousers, skirt);
        p.BuyTexture(TextureType.Shirt, 1); p.EquippedShirt = 1;
        p.ApplySelectedTextures();
        Assert.Same(Stripes, shirt.mainTexture);
        // The texture goes into the occlusion slot as well as the main one, so both must change
        // together.
        Assert.Same(Stripes, shirt.GetTexture("_OcclusionMap"));
        Assert.Equal(Color.blue, trousers.color);

        p.BuyTexture(TextureType.Dress, 1); p.EquippedDress = 1;
        SavedData.Formal = 1;
        // White serves as a probe here. If formal dressing touched the trousers, they would turn
        // blue again.
        trousers.color = Color.white;
        p.ApplySelectedTextures();
        Assert.Same(Stripes, skirt.mainTexture);
        Assert.Same(Dots, shirt.mainTexture);
        Assert.Equal(Color.white, trousers.color);
    }

    [Fact]
    public void A_dress_s_cut_sizes_her_skirt_and_everyday_clothes_bring_it_back()
    {
        var p = Mother();
        var skirt = new SceneObject("skirt").transform;
        skirt.localScale = new System.Numerics.Vector3(0.4f, 0.6f, 0.4f);
        p.skirt = skirt;
        p.dresses[1].cut = new System.Numerics.Vector3(1f, 1.5f, 1f);
        p.BuyTexture(TextureType.Dress, 1); p.EquippedDress = 1;
        SavedData.Formal = 1;
        p.ApplySelectedTextures();
        // The cut multiplies the skirt's own scale axis by axis: 0.6 × 1.5 = 0.9 in Y, and 0.4 × 1
        // = 0.4 in X.
        Assert.Equal(0.9f, skirt.localScale.Y, 4);
        Assert.Equal(0.4f, skirt.localScale.X, 4);
        SavedData.Formal = 0;
        p.ApplySelectedTextures();
        // Everyday clothes return to the scale she started with, so the 0.9 of the dress does not
        // stay behind.
        Assert.Equal(0.6f, skirt.localScale.Y, 4);
    }

    [Fact]
    public void A_plain_colour_keeps_the_texture_underneath_and_a_texture_keeps_the_colour()
    {
        var shirt = new Material("shirt", Color.white);
        var p = Mother(shirt);
        // The order matters: Stripes go on first, then the plain green. Green replaces the colour
        // and leaves Stripes in place, as that entry has no texture to write.
        p.ApplyTextureOrColor(TextureType.Shirt, 1);
        p.ApplyTextureOrColor(TextureType.Shirt, 0);
        Assert.Same(Stripes, shirt.mainTexture);
        Assert.Equal(Color.green, shirt.color);
    }

    /// <summary>
    /// Covers an index past the end, one below zero, and a valid one both unbought and bought. The
    /// bought case shows that the fallback does not touch a legitimate choice.
    /// </summary>
    [Theory]
    [InlineData(7, false)]   // no such shirt
    [InlineData(-2, false)]
    [InlineData(2, false)]   // a shirt she never bought
    [InlineData(2, true)]    // bought: kept
    public void A_saved_shirt_she_cannot_wear_goes_back_to_the_first_with_a_warning(int saved, bool owned)
    {
        var shirt = new Material("shirt", Color.white);
        var p = Mother(shirt);
        if (owned) p.BuyTexture(TextureType.Shirt, saved);
        p.EquippedShirt = saved;
        p.EquippedJeans = 1;
        var warnings = new List<string>();
        void Hear(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        // Log.Written is static, so the handler is taken off in a finally block; otherwise a
        // failure here would leave it listening during later tests.
        Log.Written += Hear;
        try { p.ApplySelectedTextures(); }
        finally { Log.Written -= Hear; }

        Assert.Equal(owned ? saved : 0, p.EquippedShirt);
        Assert.Equal(0, p.EquippedJeans); // trousers 1 was never bought
        // The trousers give one warning in every case. A rejected shirt adds a second, so an owned
        // shirt leaves 1 and the rest 2.
        Assert.Equal(owned ? 1 : 2, warnings.Count);
        Assert.Equal(owned, ReferenceEquals(shirt.mainTexture, Dots));
    }
}
