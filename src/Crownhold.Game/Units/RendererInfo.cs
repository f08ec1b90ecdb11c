using Crownhold.Engine.Rendering;

namespace Crownhold.Game.Units;

/// <summary>One renderer of a unit and the materials its slow tint works on.</summary>
public sealed class RendererInfo
{
    public Renderer? renderer;
    public List<MaterialInfo> materialInfos = [];
}
