using Bellarune.Platform;

namespace Bellarune.Desktop;

/// <summary>
/// The world's textures of the common size stacked in one GL array texture, each with its own
/// repeat and mipmaps, so surfaces of different textures can share a merged mesh: the layer goes in
/// their vertices. Layer 0 is white, for surfaces without a texture. The array is sized to what the
/// world uses: it starts with room for <see cref="FirstCapacity"/> layers and doubles when they are
/// all taken, up to <see cref="MaxLayers"/> (every layer is written again at its place, so layers
/// already in merged meshes stay right). Where the GL calls are not to be had, or a texture has
/// another size or the stack is full, a texture keeps a draw of its own.
/// </summary>
sealed class TextureLayers : IDisposable
{
    public const int Size = 128;
    public const int FirstCapacity = 16, MaxLayers = 64;

    /// <summary>Where the layers are kept: the GL's array texture (a stand-in in the tests).</summary>
    internal interface IStore
    {
        /// <summary>A new array of square layers with a full mipmap chain; 0 where none can be made.</summary>
        uint Create(int size, int layers);
        /// <summary>Writes one mipmap level of one layer (<paramref name="width"/> squared RGBA texels).</summary>
        void Write(uint id, int mip, int layer, int width, byte[] pixels);
        void Delete(uint id);
    }

    sealed class GlStore : IStore
    {
        public uint Create(int size, int layers) => GlCalls.CreateArrayTexture(size, layers);
        public void Write(uint id, int mip, int layer, int width, byte[] pixels) => GlCalls.WriteArrayLayer(id, mip, layer, width, pixels);
        public void Delete(uint id) => GlCalls.DeleteTexture(id);
    }

    readonly IStore? store;
    readonly Dictionary<Texture, (int layer, int version)> layers = new();
    readonly byte[] scratch = new byte[Size * Size * 4];
    uint id;
    int count;

    public TextureLayers() : this(GlCalls.HasArrays ? new GlStore() : null) { }

    internal TextureLayers(IStore? store)
    {
        this.store = store;
        if (store == null) return;
        id = store.Create(Size, FirstCapacity);
        if (id == 0) return;
        Capacity = FirstCapacity;
        Upload(0, White());
        count = 1;
    }

    public bool Available => id != 0;

    /// <summary>Layers the array has room for now.</summary>
    public int Capacity { get; private set; }

    /// <summary>Layers taken, the white one included.</summary>
    public int Count => count;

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
        if (t.width != Size || t.height != Size) return -1;
        if (count >= Capacity && !Grow()) return -1;
        int layer = count++;
        Upload(layer, t.GetPixels());
        layers[t] = (layer, t.version);
        return layer;
    }

    /// <summary>Makes an array of twice the room and writes every layer into it again, at its place.</summary>
    bool Grow()
    {
        if (Capacity >= MaxLayers) return false;
        uint grown = store!.Create(Size, Math.Min(MaxLayers, Capacity * 2));
        if (grown == 0) return false;
        store.Delete(id);
        id = grown;
        Capacity = Math.Min(MaxLayers, Capacity * 2);
        Upload(0, White());
        // The version kept stays: a texture changed since is written again when next asked for.
        foreach (var (t, e) in layers) Upload(e.layer, t.GetPixels());
        return true;
    }

    static byte[] White()
    {
        var white = new byte[Size * Size * 4];
        Array.Fill(white, (byte)255);
        return white;
    }

    /// <summary>Writes a layer and its mipmaps, each level the mean of four texels of the one above.</summary>
    void Upload(int layer, byte[] pixels)
    {
        var level = pixels;
        for (int mip = 0, w = Size; w >= 1; mip++, w /= 2)
        {
            store!.Write(id, mip, layer, w, level);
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
        if (id != 0) store!.Delete(id);
        id = 0;
        layers.Clear();
    }
}
