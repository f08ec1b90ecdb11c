using Crownhold.Engine.Core;

namespace Crownhold.Engine.Rendering;

/// <summary>Finds the runtime's icon renderer.</summary>
public static class IconRenderers
{
    /// <summary>The icon renderer of the runtime's render backend; null headless.</summary>
    public static IIconRenderer? Of(EngineRuntime? runtime) => runtime?.GetSystem<RenderWorld>().backend as IIconRenderer;
}
