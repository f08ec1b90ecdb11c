using System.Globalization;
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;
using Crownhold.Game.Units;

namespace Crownhold.Game.UI;

/// <summary>
/// The layer the damage numbers rise on: each hit that asks for one pops a number that arcs up and
/// falls back while drifting sideways, and shrinks away after about two thirds of a second.
/// </summary>
[ContentType]
public sealed partial class UIDamageInfoNode : UINode
{
    /// <summary>The template of one number (a text).</summary>
    public Template? infoPrefab;

    /// <summary>World offset added to the hit point before it is projected.</summary>
    public Vector3 worldOffset;

    /// <summary>Height of the number's arc, canvas units.</summary>
    public float tweenHeight;

    /// <summary>Bound of the random sideways drift.</summary>
    public float tweenXSpeed;

    /// <summary>Length of the pop-in, in animation time.</summary>
    public float scaleTime = 0.3f;

    /// <summary>Animation time per second of game time (a number lives 1 / this).</summary>
    public const float Speed = 1.5f;

    private readonly List<DamageInstance> instances = [];

    public IReadOnlyList<DamageInstance> Instances => instances;

    /// <summary>The number's scale at animation time t: pops from 0 past 1.5, settles at 1, shrinks to 0 at the end.</summary>
    public static float ScaleAt(float t, float scaleTime)
    {
        float s = 1f;
        if (t < scaleTime)
        {
            s = (t / scaleTime) + MathF.Sin(t / scaleTime * MathF.PI);
        }

        if (t > 0.9f)
        {
            s = 1f - ((t - 0.9f) / 0.1f);
        }

        return s;
    }

    /// <summary>The number a blow shows: its damage rounded up.</summary>
    public static string DamageText(float damage) => ((int)MathF.Ceiling(damage)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Pops a number on the night HUD's layer, when the interface has one.</summary>
    public static void ShowDamage(Vector3 worldPosition, DamageInfo damageInfo)
    {
        var ui = UIController.Instance;
        if (ui is not null && ui.HasNode<UIDamageInfoNode>())
        {
            ui.GetNode<UIDamageInfoNode>().SpawnDamageInfo(worldPosition, damageInfo);
        }
    }

    public void SpawnDamageInfo(Vector3 worldPosition, DamageInfo damageInfo)
    {
        if (infoPrefab is null)
        {
            Log.Error($"The damage numbers layer '{name}' has no number template.");
            return;
        }

        var spawned = World.Spawn(infoPrefab, transform);
        var text = spawned.GetComponent<UIText>();
        if (text is null)
        {
            Log.Error($"The number template '{infoPrefab.name}' has no text.");
            World.Destroy(spawned);
            return;
        }

        text.text = DamageText(damageInfo.damage);
        var instance = new DamageInstance
        {
            worldPoint = worldPosition,
            offset = Vector3.Zero,
            text = text,
            t = 0f,
            xSpeed = Rng.Shared.Range(-tweenXSpeed, tweenXSpeed),
        };
        instances.Add(instance);
        Animate(instance);
    }

    public override void Show(Action? callback)
    {
        callback?.Invoke();
        foreach (var instance in instances)
        {
            World.Destroy(instance.text?.sceneObject);
        }

        instances.Clear();
    }

    public override void Hide(Action? callback) => callback?.Invoke();

    // After every update of the frame, like the bars, so numbers stay on their spot as the camera moves.
    protected override void LateUpdate()
    {
        for (int i = 0; i < instances.Count; i++)
        {
            Animate(instances[i]);
        }

        for (int i = instances.Count - 1; i >= 0; i--)
        {
            if (instances[i].t > 1f)
            {
                World.Destroy(instances[i].text?.sceneObject);
                instances.RemoveAt(i);
            }
        }
    }

    private void Animate(DamageInstance instance)
    {
        var p = UIController.WorldToCanvasPosition(instance.worldPoint + worldOffset);
        float t = instance.t;
        if (instance.text is { } text)
        {
            float s = ScaleAt(t, scaleTime);
            text.transform.localScale = new Vector3(s, s, s);
            if (text.GetComponent<UIRect>() is { } rect)
            {
                rect.anchoredPosition = new Vector2(p.X + (t * instance.xSpeed), p.Y + (MathF.Sin(t * MathF.PI) * tweenHeight));
            }
        }

        instance.t += Time.deltaTime * Speed;
    }
}
