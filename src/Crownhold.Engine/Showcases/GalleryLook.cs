/*
 * Pushes one of two sets of light, sky and ambient values into the sun, the camera and the global
 * RenderSettings. Start settles the first state and Update flips it on a key press, and both then
 * go through Apply. Apply copies the values once, so a field changed from outside shows only after
 * another Apply.
 */
using Crownhold.Engine.Core;
using Crownhold.Engine.Input;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Rendering.Gallery;

/// <summary>Switches the gallery between day and night light (key N), and sets the look of either.</summary>
[ContentType]
public sealed class GalleryLook : Component
{
    /// <summary>Set from the command line (--night): galleries start at night light whatever the file says.</summary>
    public static bool startAtNight;

    public bool night;
    public Light? sun;
    public Camera? view;
    public Color dayLight = Color.FromHex("#FFF1DC");
    public float dayIntensity = 0.85f;
    public Color dayAmbient = new(0.34f, 0.4f, 0.52f);
    public Color daySky = Color.FromHex("#9CC9EA");
    public Color nightLight = Color.FromHex("#4A63B8");
    public float nightIntensity = 0.6f;
    public Color nightAmbient = new(0.12f, 0.15f, 0.3f);
    public Color nightSky = Color.FromHex("#0E1430");

    protected override void Start()
    {
        // An OR, so the static flag can only switch night on; a scene saved with night set stays
        // dark without it.
        night |= startAtNight;
        Apply();
    }

    protected override void Update()
    {
        if (Input.Input.GetKeyDown(Key.N))
        {
            night = !night;
            Apply();
        }
    }

    public void Apply()
    {
        if (sun is not null)
        {
            sun.color = night ? nightLight : dayLight;
            sun.intensity = night ? nightIntensity : dayIntensity;
        }

        // One colour serves as background and fog, so distant shapes fade into the sky without an
        // edge.
        var sky = night ? nightSky : daySky;
        if (view is not null)
        {
            view.backgroundColor = sky;
        }

        RenderSettings.ambientLight = night ? nightAmbient : dayAmbient;
        RenderSettings.fog = true;
        RenderSettings.fogColor = sky;
        RenderSettings.fogStartDistance = 28f;
        RenderSettings.fogEndDistance = 70f;
    }
}
