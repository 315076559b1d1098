using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>One shirt or trousers choice: a cloth texture for the slot's material, or a plain colour.</summary>
public class TextureUpgrade
{
    public Material? material;
    public Texture? texture;
    public Color color = Color.white;
    public int price;
    public Sprite? buttonImage;
    public Sprite? selected;
    public Sprite? Image;
    /// <summary>How it is cut: how far down each part of her body it reaches, how loose it sits (a tank, long sleeves, shorts, wide legs).</summary>
    public PartFit[] cut = [];
}
