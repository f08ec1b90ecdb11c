namespace Crownhold.Engine.Rendering;

/// <summary>Keeps the state and draws nothing: the backend of headless runs and tests.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public int framesRendered { get; private set; }

    public void Render(RenderWorld world) => framesRendered++;
}
