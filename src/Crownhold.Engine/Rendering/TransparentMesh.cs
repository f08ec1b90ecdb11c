using System.Numerics;

namespace Crownhold.Engine.Rendering;

/// <summary>One see-through material layer of a mesh part, ready to draw on its own.</summary>
public readonly record struct TransparentMesh(Mesh mesh, MaterialLook look, BlendMode blend, Matrix4x4 instance);
