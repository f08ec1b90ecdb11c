using Raylib_cs;

namespace Crownhold.Engine.Raylib;

/// <summary>Starting primitives in rlgl's batch so that each draw in it has the right mode and texture.</summary>
internal static class RlglBatch
{
    /// <summary>
    /// Begins primitives of a mode from a texture (not 0). rlSetTexture opens a new draw when the texture
    /// changes but leaves that draw's mode as the batch reset it (quads); rlBegin opens one when the mode
    /// changes but gives it the default texture. Triangles after triangles of another texture would be
    /// drawn as quads and shift every later draw's vertices, so the texture is set on both sides of Begin.
    /// </summary>
    public static void Begin(DrawMode mode, uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(texture);
    }
}
