using Bellarune.Platform;

namespace Bellarune.Desktop;

/// <summary>
/// The world's textures of the common size stacked in one GL array texture, each with its own
/// repeat and mipmaps, so surfaces of different textures can share a merged mesh: the layer goes in
/// their vertices. Layer 0 is white, for surfaces without a texture. Where the GL calls are not to
/// be had, or a texture has another size or the stack is full, a texture keeps a draw of its own.
/// </summary>
sealed class TextureLayers : IDisposable
{
    public const int Size = 128;
    const int MaxLayers = 64;
    readonly Dictionary<Texture, (int layer, int version)> layers = new();
    readonly byte[] scratch = new byte[Size * Size * 4];
    uint id;
    int count;

    public TextureLayers()
    {
        if (!GlCalls.HasArrays) return;
        id = GlCalls.CreateArrayTexture(Size, MaxLayers);
        var white = new byte[Size * Size * 4];
        Array.Fill(white, (byte)255);
        Upload(0, white);
        count = 1;
    }

    public bool Available => id != 0;

    /// <summary>The layer that shows <paramref name="t"/> (0, white, for none), or -1 where it needs its own draw.</summary>
    public int LayerOf(Texture? t)
    {
        if (id == 0) return -1;
        if (t == null) return 0;
        if (layers.TryGetValue(t, out var e))
        {
            if (e.version != t.version) { Upload(e.layer, t.GetPixels()); layers[t] = (e.layer, t.version); }
            return e.layer;
        }
        if (t.width != Size || t.height != Size || count >= MaxLayers) return -1;
        int layer = count++;
        Upload(layer, t.GetPixels());
        layers[t] = (layer, t.version);
        return layer;
    }

    /// <summary>Writes a layer and its mipmaps, each level the mean of four texels of the one above.</summary>
    void Upload(int layer, byte[] pixels)
    {
        var level = pixels;
        for (int mip = 0, w = Size; w >= 1; mip++, w /= 2)
        {
            GlCalls.WriteArrayLayer(id, mip, layer, w, level);
            if (w == 1) break;
            int h = w / 2;
            var next = mip == 0 ? scratch : level;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < h; x++)
                    for (int c = 0; c < 4; c++)
                    {
                        int a = ((2 * y) * w + 2 * x) * 4 + c, b = a + w * 4;
                        next[(y * h + x) * 4 + c] = (byte)((level[a] + level[a + 4] + level[b] + level[b + 4] + 2) >> 2);
                    }
            level = next;
        }
    }

    public void Bind(int slot) { if (id != 0) GlCalls.BindArrayTexture(slot, id); }
    public void Unbind(int slot) { if (id != 0) GlCalls.BindArrayTexture(slot, 0); }

    public void Dispose()
    {
        if (id != 0) GlCalls.DeleteTexture(id);
        id = 0;
        layers.Clear();
    }
}
