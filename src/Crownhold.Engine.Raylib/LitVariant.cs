namespace Crownhold.Engine.Raylib;

/// <summary>What a draw with the lit shader needs; each combination is its own compiled program.</summary>
[Flags]
internal enum LitVariant
{
    None = 0,

    /// <summary>The mesh is flat-shaded: normals come from its faces, not from its vertices.</summary>
    FaceNormals = 1,

    /// <summary>Colour and emission only: no light, shadow or rim.</summary>
    Unlit = 2,

    /// <summary>The frame has a shadow map to look up.</summary>
    Shadows = 4,

    /// <summary>Some of the draw may stand between the camera and the king, where it is thinned out.</summary>
    Fade = 8,

    /// <summary>The look has a rim light (most have none: black, or clear).</summary>
    Rim = 16,

    /// <summary>Some of the draw lies farther than where the fog starts.</summary>
    Fog = 32,
}
