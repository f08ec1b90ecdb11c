using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;

namespace Crownhold.Game.Core;

/// <summary>
/// Darkens the sky, the fog and the ambient light as far as the main light has turned towards the
/// light controller's night colour, so the whole kingdom follows the night tint.
/// </summary>
[ContentType]
public sealed class NightAmbience : Component
{
    public Camera? view;
    public Color dayAmbient = new(0.3f, 0.34f, 0.44f);
    public Color nightAmbient = new(0.1f, 0.12f, 0.26f);
    public Color daySky = Color.FromHex("#9CC9EA");
    public Color nightSky = Color.FromHex("#0E1430");
    public float fogStartDistance = 30f;
    public float fogEndDistance = 75f;

    private LightController? lights;

    /// <summary>0 by day, 1 once the light has reached the night colour.</summary>
    public float NightAmount { get; private set; }

    protected override void Start()
    {
        lights = LightController.Instance;
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var light = lights?.lightSource;
        if (lights is null || light is null)
        {
            return;
        }

        var night = lights.nightColor;
        var c = light.color;
        float span = (1f - night.r) + (1f - night.g) + (1f - night.b);
        float gone = (1f - c.r) + (1f - c.g) + (1f - c.b);
        NightAmount = span > 0.001f ? Mathx.Clamp01(gone / span) : 0f;
        var sky = Color.Lerp(daySky, nightSky, NightAmount);
        RenderSettings.ambientLight = Color.Lerp(dayAmbient, nightAmbient, NightAmount);
        Shader.SetGlobalFloat(Shader.NightAmount, NightAmount);
        RenderSettings.fog = true;
        RenderSettings.fogColor = sky;
        RenderSettings.fogStartDistance = fogStartDistance;
        RenderSettings.fogEndDistance = fogEndDistance;
        if (view is not null)
        {
            view.backgroundColor = sky;
        }
    }
}
