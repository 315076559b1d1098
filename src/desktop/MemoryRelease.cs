using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;
using Bellarune.Platform;

namespace Bellarune.Desktop;

/// <summary>
/// Hands memory back to the system once a new scene is on screen. The scene left behind, the new
/// one's build and its first uploads to the GL leave tens of megabytes free inside the collector's
/// heap and the C allocator (the GL's buffers and textures live there), which both would otherwise
/// keep for good; so after the first frame of each scene is drawn, the collector compacts the whole
/// heap and gives back what it no longer needs, and the C allocator returns its free pages. The UI's
/// copies of pictures the new scene does not show go first (the old scene's minimap leads to all of it).
/// </summary>
sealed class MemoryRelease
{
    // Frames to wait: the swap happens at the end of a frame, so the new scene's first frame is the next one.
    int due;

    public MemoryRelease(Engine engine) => engine.Scenes.SceneLoaded += _ =>
    {
        due = 2;
        TextureCache.BeginScene();
    };

    /// <summary>Milliseconds each release took, for the benchmarks.</summary>
    public List<double> Times { get; } = new();

    /// <summary>Called after a frame is presented: releases once after a scene change.</summary>
    public void AfterFrame()
    {
        if (due == 0 || --due > 0) return;
        var sw = Stopwatch.StartNew();
        TextureCache.DropUnshown();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimNative();
        Times.Add(sw.Elapsed.TotalMilliseconds);
    }

    static bool trimMissing = !OperatingSystem.IsLinux();

    /// <summary>glibc keeps freed pages until told otherwise; other C libraries are left alone.</summary>
    static void TrimNative()
    {
        if (trimMissing) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { trimMissing = true; }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int malloc_trim(nuint pad);
}
