using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Core;

namespace Crownhold.Game.Fx;

/// <summary>
/// Tints a renderer towards a night colour as the night falls (water that would stay bright blue
/// under the blue night light), through its per-object tint so shared materials stay untouched.
/// </summary>
[ContentType]
public sealed class NightTint : Component
{
    public Color nightTint = new(0.4f, 0.45f, 0.6f);

    private Renderer? target;
    private NightAmbience? ambience;

    protected override void Start()
    {
        target = GetComponent<Renderer>();
        ambience = SceneQuery.FindFirst<NightAmbience>();
    }

    protected override void LateUpdate()
    {
        if (target is null)
        {
            return;
        }

        ambience ??= SceneQuery.FindFirst<NightAmbience>();
        float night = ambience?.NightAmount ?? 0f;
        target.tint = Color.Lerp(Color.white, nightTint, night);
    }
}
