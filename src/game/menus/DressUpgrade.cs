using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>One dress: a texture for each material it covers, in the same order.</summary>
public class DressUpgrade : IContentCheck
{
    public Material[] material = [];
    public Texture[] texture = [];
    public int price;
    /// <summary>The dress's cut: the skirt's size against her everyday skirt (longer, shorter, fuller).</summary>
    public System.Numerics.Vector3 cut = System.Numerics.Vector3.One;
    public Sprite? buttonImage;
    public Sprite? selected;
    public Sprite? Image;

    public IEnumerable<string> CheckContent()
    {
        if (material.Length != texture.Length)
            yield return $"a dress has {material.Length} materials but {texture.Length} textures; they pair up by position";
    }
}
