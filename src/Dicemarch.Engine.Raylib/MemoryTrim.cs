using System.Runtime.InteropServices;

namespace Dicemarch.Engine.Raylib;

/// <summary>
/// Gives memory back to the system once a screen's pictures are on the GPU. Their pixels were let go
/// as they were uploaded, but that garbage lies in the large-object heap until a full collection;
/// so when enough of it has gathered and no upload has come for a moment, the heap is collected and
/// compacted once and the C heap trimmed (Mesa and the font loader free into it and keep the pages).
/// </summary>
internal sealed partial class MemoryTrim
{
    /// <summary>Bytes of let-go pixels that are worth one collection.</summary>
    public const long Threshold = 4 << 20;

    /// <summary>Frames without an upload before the collection: a screen still coming up is left alone.</summary>
    public const int QuietFrames = 30;

    /// <summary>Frames without an upload after a scene loads before the C heap is trimmed.</summary>
    public const int SceneQuietFrames = 120;

    private long garbage;
    private bool sceneTrimDue;
    private long lastSeen;
    private long trimmedAt;
    private int quiet;
    private static bool noTrim = !OperatingSystem.IsLinux();

    /// <summary>Counts other garbage of the same kind (the font atlases' pixels once uploaded).</summary>
    public void Add(long bytes) => garbage += bytes;

    /// <summary>
    /// A new screen compiles its shaders and code and frees what that took into the C heap, with
    /// few pixels let go; once it has settled, the heap is trimmed (without a collection).
    /// </summary>
    public void SceneLoaded() => sceneTrimDue = true;

    /// <summary>Called once a frame with the total bytes of pixels let go so far; true when it collected.</summary>
    public bool Update(long releasedPixels)
    {
        long released = releasedPixels + garbage;
        if (released != lastSeen)
        {
            lastSeen = released;
            quiet = 0;
            return false;
        }
        if (quiet < int.MaxValue) quiet++;
        if (released - trimmedAt >= Threshold && quiet >= QuietFrames)
        {
            trimmedAt = released;
            sceneTrimDue = false;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            TrimCHeap();
            return true;
        }
        if (sceneTrimDue && quiet >= SceneQuietFrames)
        {
            sceneTrimDue = false;
            TrimCHeap();
        }
        return false;
    }

    private static void TrimCHeap()
    {
        if (noTrim) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { noTrim = true; } // not glibc
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
