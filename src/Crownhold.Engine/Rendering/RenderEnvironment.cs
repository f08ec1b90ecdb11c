using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering;

/// <summary>Sets the scene's ambient light and fog while enabled.</summary>
[ContentType]
public sealed class RenderEnvironment : Component
{
    public Color ambientLight = new(0.45f, 0.55f, 0.7f);
    public bool fog = true;
    public Color fogColor = new(0.72f, 0.83f, 0.93f);
    public float fogStartDistance = 35f;
    public float fogEndDistance = 90f;

    protected override void OnEnable() => Apply();

    /// <summary>Copies these settings to the render settings (call after changing them at run time).</summary>
    public void Apply()
    {
        RenderSettings.ambientLight = ambientLight;
        RenderSettings.fog = fog;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogStartDistance = fogStartDistance;
        RenderSettings.fogEndDistance = fogEndDistance;
    }
}
