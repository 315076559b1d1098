namespace Bellarune.Platform;

/// <summary>Base of images a material can show. Pixels are RGBA bytes, rows from the top.</summary>
public abstract class Texture : Asset
{
    byte[]? pixels;
    int builtVersion = -1;

    /// <summary>Bumped whenever the picture changes, so the renderer knows to upload it again.</summary>
    public int version { get; protected set; }

    public abstract int width { get; }
    public abstract int height { get; }

    protected abstract byte[] Generate();

    public byte[] GetPixels()
    {
        if (pixels == null || builtVersion != version) { pixels = Generate(); builtVersion = version; }
        return pixels;
    }

    /// <summary>Marks the texture as changed after its fields were edited.</summary>
    public void Apply() => version++;
}
