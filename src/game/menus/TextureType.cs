namespace Bellarune.Game;

/// <summary>A wardrobe slot. The names "Shirt", "Jean" and "Dress" are part of the saved ownership keys.</summary>
public enum TextureType
{
    Shirt = 0,
    Jean = 1,
    Dress = 2,
    None = 3,
}
