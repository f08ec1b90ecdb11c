namespace Crownhold.Engine.Rendering;

/// <summary>Draws a prepared frame. The null backend draws nothing; the window backend draws with the GPU.</summary>
public interface IRenderBackend
{
    /// <summary>Called at the render phase of every frame.</summary>
    void Render(RenderWorld world);
}
