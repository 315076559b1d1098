using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Materials and textures of the girl character.</summary>
public class Girl
{
    public Material? simple;
    public Material? uniform;
    public Texture? uniformTexture;
    public Texture? dress1Texture;
    public Texture? dress2Texture;
    public Texture? dress3Texture;
    public Texture? dress4Texture;
}
