using System.Runtime.InteropServices;

namespace Crownhold.Engine.Raylib;

/// <summary>
/// glFlush, which raylib does not wrap: hands the commands drawn so far to the driver without waiting
/// for them. Under a software renderer the raster threads then shade the 3D scene while the main thread
/// goes on to build and draw the canvases, instead of starting only when the frame is presented. The
/// function comes from the loader raylib already filled in for the current context; where the native
/// library does not export it, the flush is skipped (it only changes when work starts, never the pixels).
/// </summary>
internal static unsafe class GlFlush
{
    private static nint slot;
    private static bool looked;

    /// <summary>Sends raylib's pending batch, then flushes, if the function could be found.</summary>
    public static void Now()
    {
        if (!looked)
        {
            looked = true;
            slot = Find();
        }

        // Read each time: the loader fills the pointer in again for every new window's context.
        var flush = slot == 0 ? null : (delegate* unmanaged[Cdecl]<void>)Marshal.ReadIntPtr(slot);
        if (flush is null)
        {
            return;
        }

        Raylib_cs.Rlgl.DrawRenderBatchActive();
        flush();
    }

    /// <summary>The address of the loader's pointer to glFlush, or 0.</summary>
    private static nint Find()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(GlFlush).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var library)
            || !NativeLibrary.TryGetExport(library, "glad_glFlush", out var found))
        {
            return 0;
        }

        return found;
    }
}
