using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Bellarune.Desktop;

/// <summary>
/// The few GL calls raylib does not wrap. They are taken from raylib's own GL loader, or else from
/// the system's GL library; where they are not to be had the renderer keeps to what raylib offers.
/// </summary>
static unsafe class GlCalls
{
    const int Texture2D = 0x0DE1, Texture2DArray = 0x8C1A, Texture0 = 0x84C0;
    const int CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
    const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601, Nearest = 0x2600, LinearMipmapNearest = 0x2701;
    const int WrapS = 0x2802, WrapT = 0x2803, Repeat = 0x2901, MaxLevel = 0x813D;
    const int Rgba8 = 0x8058, Rgba = 0x1908, UnsignedByte = 0x1401;
    const int Depth16 = 0x81A5, DepthComponent = 0x1902, UnsignedShort = 0x1403, ClampToEdge = 0x812F;

    static bool looked;
    static IntPtr raylib;
    static readonly List<IntPtr> systemLibraries = new();
    static delegate* unmanaged<int, int, int, void> texParameteri;
    static delegate* unmanaged<int, uint*, void> genTextures, deleteTextures;
    static delegate* unmanaged<int, uint, void> bindTexture;
    static delegate* unmanaged<int, void> activeTexture;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, int, void*, void> texImage3D;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> texImage2D;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void*, void> texSubImage3D;

    static IntPtr Find(string name)
    {
        if (raylib != IntPtr.Zero && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot) && *(IntPtr*)slot != IntPtr.Zero)
            return *(IntPtr*)slot;
        foreach (var lib in systemLibraries)
            if (NativeLibrary.TryGetExport(lib, name, out var fn)) return fn;
        return IntPtr.Zero;
    }

    static void Load()
    {
        if (looked) return;
        looked = true;
        NativeLibrary.TryLoad("raylib", typeof(RL.Raylib).Assembly, null, out raylib);
        foreach (var name in new[] { "libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out var gl)) systemLibraries.Add(gl);
        texParameteri = (delegate* unmanaged<int, int, int, void>)Find("glTexParameteri");
        genTextures = (delegate* unmanaged<int, uint*, void>)Find("glGenTextures");
        deleteTextures = (delegate* unmanaged<int, uint*, void>)Find("glDeleteTextures");
        bindTexture = (delegate* unmanaged<int, uint, void>)Find("glBindTexture");
        activeTexture = (delegate* unmanaged<int, void>)Find("glActiveTexture");
        texImage3D = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, void*, void>)Find("glTexImage3D");
        texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Find("glTexImage2D");
        texSubImage3D = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void*, void>)Find("glTexSubImage3D");
    }

    /// <summary>
    /// A 16-bit depth texture that compares on lookup with bilinear filtering, so one shadow-sampler
    /// lookup gives the four-tap soft edge; 0 where the calls are not to be had. Sixteen bits are
    /// millimetres over the light's 200 m, far finer than the shadow's bias, at two thirds of the
    /// memory and rasterizing work of raylib's 24-bit depth.
    /// </summary>
    public static uint CreateShadowDepth(int size, bool compare = true)
    {
        Load();
        if (texParameteri == null || genTextures == null || bindTexture == null || texImage2D == null) return 0;
        uint id;
        genTextures(1, &id);
        bindTexture(Texture2D, id);
        texImage2D(Texture2D, 0, Depth16, size, size, 0, DepthComponent, UnsignedShort, null);
        if (compare)
        {
            texParameteri(Texture2D, CompareMode, CompareRefToTexture);
            texParameteri(Texture2D, CompareFunc, LessOrEqual);
        }
        texParameteri(Texture2D, MinFilter, compare ? Linear : Nearest);
        texParameteri(Texture2D, MagFilter, compare ? Linear : Nearest);
        texParameteri(Texture2D, WrapS, ClampToEdge);
        texParameteri(Texture2D, WrapT, ClampToEdge);
        bindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>Whether array textures can be made and bound.</summary>
    public static bool HasArrays
    {
        get
        {
            Load();
            return texParameteri != null && genTextures != null && deleteTextures != null && bindTexture != null
                && activeTexture != null && texImage3D != null && texSubImage3D != null;
        }
    }

    /// <summary>
    /// An RGBA array texture of square layers with a full mipmap chain, repeating, filtered within
    /// the nearest mipmap: blending two mipmaps as well cost software GL 2-5% of a frame, and on
    /// these soft 128-pixel textures the step between mipmaps does not show.
    /// </summary>
    public static uint CreateArrayTexture(int size, int layers)
    {
        uint id;
        genTextures(1, &id);
        bindTexture(Texture2DArray, id);
        int levels = 0;
        for (int w = size; w >= 1; w /= 2, levels++) texImage3D(Texture2DArray, levels, Rgba8, w, w, layers, 0, Rgba, UnsignedByte, null);
        texParameteri(Texture2DArray, MinFilter, LinearMipmapNearest);
        texParameteri(Texture2DArray, MagFilter, Linear);
        texParameteri(Texture2DArray, WrapS, Repeat);
        texParameteri(Texture2DArray, WrapT, Repeat);
        texParameteri(Texture2DArray, MaxLevel, levels - 1);
        bindTexture(Texture2DArray, 0);
        return id;
    }

    /// <summary>Writes one mipmap level of one layer (<paramref name="width"/> squared RGBA texels from the start of <paramref name="pixels"/>).</summary>
    public static void WriteArrayLayer(uint id, int level, int layer, int width, byte[] pixels)
    {
        if (pixels.Length < width * width * 4) throw new ArgumentException("too few pixels for the layer", nameof(pixels));
        bindTexture(Texture2DArray, id);
        fixed (byte* p = pixels) texSubImage3D(Texture2DArray, level, 0, 0, layer, width, width, 1, Rgba, UnsignedByte, p);
        bindTexture(Texture2DArray, 0);
    }

    public static void BindArrayTexture(int slot, uint id)
    {
        activeTexture(Texture0 + slot);
        bindTexture(Texture2DArray, id);
        activeTexture(Texture0);
    }

    public static void DeleteTexture(uint id) => deleteTextures(1, &id);

}
