using System.Runtime.InteropServices;

namespace Crownhold.Engine.Raylib;

/// <summary>rlgl functions whose managed binding does not carry their arguments.</summary>
internal static partial class RlglExtra
{
    /// <summary>Copies a rectangle between the bound read and draw framebuffers (a mask of GL buffer bits), nearest filtering.</summary>
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    public static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
