using System.Numerics;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

/// <summary>One drawn part of a model: a mesh with one material, placed relative to the model's root, with the part's tint.</summary>
public readonly record struct IconPart(Mesh mesh, Material material, Matrix4x4 localToRoot, Color tint);
