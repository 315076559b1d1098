using System.Runtime.InteropServices;

namespace Bellarune.Desktop;

/// <summary>
/// The GL calls raylib does not wrap, taken from raylib's own GL loader so they reach the same
/// context. Where the loader's entries are not exported, the calls report false and the renderer
/// keeps to what raylib offers.
/// </summary>
static unsafe class GlCalls
{
    static delegate* unmanaged<byte, byte, byte, byte, void> colorMask;
    static bool looked;

    static void Look()
    {
        if (looked) return;
        looked = true;
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)
            && NativeLibrary.TryGetExport(lib, "glad_glColorMask", out var slot))
            colorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)*(nint*)slot;
    }

    /// <summary>Turns writing colours on or off (depth is still written); false when this GL call is not at hand.</summary>
    public static bool ColorMask(bool on)
    {
        Look();
        if (colorMask == null) return false;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        byte v = on ? (byte)1 : (byte)0;
        colorMask(v, v, v, v);
        return true;
    }
}
