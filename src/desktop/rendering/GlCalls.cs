using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Bellarune.Desktop;

/// <summary>
/// The few GL calls raylib does not wrap. They are taken from raylib's own GL loader, or else from
/// the system's GL library; where neither has them the renderer keeps to what raylib offers.
/// </summary>
static unsafe class GlCalls
{
    const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
    const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601;

    static delegate* unmanaged<int, int, int, void> texParameteri;
    static bool looked;

    static bool Load()
    {
        if (looked) return texParameteri != null;
        looked = true;
        if (NativeLibrary.TryLoad("raylib", typeof(RL.Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glTexParameteri", out var slot) && *(IntPtr*)slot != IntPtr.Zero)
            texParameteri = (delegate* unmanaged<int, int, int, void>)*(IntPtr*)slot;
        else
            foreach (var name in new[] { "libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
                if (NativeLibrary.TryLoad(name, out var gl) && NativeLibrary.TryGetExport(gl, "glTexParameteri", out var fn))
                {
                    texParameteri = (delegate* unmanaged<int, int, int, void>)fn;
                    break;
                }
        return texParameteri != null;
    }

    /// <summary>
    /// Makes a depth texture compare on lookup with bilinear filtering, so one shadow-sampler lookup
    /// gives the four-tap soft edge. False where the call is not to be had.
    /// </summary>
    public static bool MakeShadowSampler(uint depthTexture)
    {
        if (!Load()) return false;
        RL.Rlgl.EnableTexture(depthTexture);
        texParameteri(Texture2D, CompareMode, CompareRefToTexture);
        texParameteri(Texture2D, CompareFunc, LessOrEqual);
        texParameteri(Texture2D, MinFilter, Linear);
        texParameteri(Texture2D, MagFilter, Linear);
        RL.Rlgl.DisableTexture();
        return true;
    }
}
