/*
 * Checks how TextureLayers hands out layers, using an in-memory store in place of real array
 * textures. Layer 0 is the white layer, textures take layers from 1 upwards in the order they are
 * asked for, and -1 means the texture must be drawn on its own. The store fails a test at the
 * moment of a bad write, and its records are compared afterwards with the layers given out.
 */
using Bellarune.Desktop;
using Bellarune.Platform;

namespace Bellarune.Tests.Desktop;

/// <summary>The array texture holds as many layers as the world's textures take, and a layer once given stays that texture's.</summary>
public class TextureLayersTests
{
    /// <summary>Arrays made, and the first texel of each mip 0 written, per array.</summary>
    sealed class Store : TextureLayers.IStore
    {
        public readonly Dictionary<uint, int> Sizes = new();
        public readonly Dictionary<uint, Dictionary<int, byte>> Written = new();
        public readonly HashSet<uint> Deleted = new();
        /// <summary>
        /// Ids only go up, so an array made by growing can't be confused with the deleted one it
        /// replaces.
        /// </summary>
        uint next = 1;

        public uint Create(int size, int layers)
        {
            Sizes[next] = layers;
            Written[next] = new();
            return next++;
        }

        public void Write(uint id, int mip, int layer, int width, byte[] pixels)
        {
            // A write to a deleted array, or to a layer outside the size it was created with,
            // fails here, inside the call that caused it.
            Assert.DoesNotContain(id, Deleted);
            Assert.InRange(layer, 0, Sizes[id] - 1);
            if (mip == 0) Written[id][layer] = pixels[0];
        }

        public void Delete(uint id) => Deleted.Add(id);

        /// <summary>
        /// Single throws unless exactly one array is undeleted, so growing has to delete the old
        /// array.
        /// </summary>
        public uint Live => Sizes.Keys.Single(k => !Deleted.Contains(k));
    }

    static ProceduralTexture Plain(int i, int size = TextureLayers.Size) =>
        new($"t{i}", TextureKind.Plain, new Color(i / 100f, 0.5f, 0.5f, 1f)) { size = size };

    /// <summary>
    /// White takes one layer, so 15 textures fill 16 and the 16th forces 32; likewise 63 textures
    /// fill 64.
    /// </summary>
    [Theory]
    [InlineData(0, 16)]
    [InlineData(15, 16)]  // with the white layer, 16 taken
    [InlineData(16, 32)]
    [InlineData(21, 32)]  // what the town uses today
    [InlineData(63, 64)]
    public void The_array_has_room_for_the_textures_used_and_no_more_than_the_next_doubling(int textures, int capacity)
    {
        var store = new Store();
        using var layers = new TextureLayers(store);
        var ts = Enumerable.Range(1, textures).Select(i => Plain(i)).ToArray();
        var given = ts.Select(layers.LayerOf).ToArray();

        Assert.Equal(capacity, layers.Capacity);
        Assert.Equal(capacity, store.Sizes[store.Live]);
        Assert.Equal(Enumerable.Range(1, textures), given);
        // Asked again after the array grew, each texture is where it was, and the array holds every layer.
        Assert.Equal(given, ts.Select(layers.LayerOf));
        var written = store.Written[store.Live];
        Assert.Equal(255, written[0]);
        for (int i = 0; i < ts.Length; i++) Assert.Equal(ts[i].GetPixels()[0], written[given[i]]);
    }

    [Fact]
    public void A_full_array_or_a_texture_of_another_size_leaves_the_texture_a_draw_of_its_own()
    {
        var store = new Store();
        using var layers = new TextureLayers(store);
        Assert.Equal(0, layers.LayerOf(null));
        Assert.Equal(-1, layers.LayerOf(Plain(0, size: 64)));
        // With white holding a layer, MaxLayers - 1 textures fit, so the last four of these
        // MaxLayers + 3 get -1.
        var ts = Enumerable.Range(1, TextureLayers.MaxLayers + 3).Select(i => Plain(i)).ToArray();
        var given = ts.Select(layers.LayerOf).ToArray();
        Assert.Equal(Enumerable.Range(1, TextureLayers.MaxLayers - 1), given.Take(TextureLayers.MaxLayers - 1));
        Assert.All(given.Skip(TextureLayers.MaxLayers - 1), l => Assert.Equal(-1, l));
        Assert.Equal(TextureLayers.MaxLayers, layers.Capacity);
        Assert.Equal(TextureLayers.MaxLayers, layers.Count);
    }

    [Fact]
    public void Without_array_textures_every_texture_keeps_its_own_draw()
    {
        // With a null store even the null texture, which otherwise maps to white layer 0, gets -1.
        using var layers = new TextureLayers(store: null);
        Assert.False(layers.Available);
        Assert.Equal(-1, layers.LayerOf(null));
        Assert.Equal(-1, layers.LayerOf(Plain(1)));
    }
}
