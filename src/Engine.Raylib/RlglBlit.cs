using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>rlgl's framebuffer copy with its arguments; the binding that comes with Raylib-cs declares it without them.</summary>
internal static partial class RlglBlit
{
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
