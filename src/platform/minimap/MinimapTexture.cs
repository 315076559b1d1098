namespace Bellarune.Platform;

/// <summary>The minimap's picture: painted by its controller when the renderer asks for pixels.</summary>
public sealed class MinimapTexture : Texture
{
    readonly Func<byte[]> paint;
    readonly int size;

    internal MinimapTexture(int size, Func<byte[]> paint) { this.size = size; this.paint = paint; name = "minimap"; }

    public override int width => size;
    public override int height => size;
    protected override byte[] Generate() => paint();

    /// <summary>Marks the picture as stale, so it is painted again the next time it is drawn.</summary>
    internal void Changed() => Apply();
}
