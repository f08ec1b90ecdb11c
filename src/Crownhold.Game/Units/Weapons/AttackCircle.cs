/*
 * Shows or hides a ground sprite on the level's day and night events and keeps it over its owner
 * each frame. Start caches the level it subscribes to, and OnDestroy unsubscribes from that same
 * instance, so the level holds no handler of a destroyed circle. Without a level the sprite stays
 * as Start left it.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Core;

namespace Crownhold.Game.Units;

/// <summary>The king's ground circle: shown at night, hidden by day, always under the king.</summary>
[ContentType]
public sealed class AttackCircle : Component
{
    private SpriteRenderer? sprite;
    private Level? level;

    public Transform? Owner { get; set; }

    protected override void Start()
    {
        sprite = GetComponent<SpriteRenderer>();
        Show(false);
        level = Level.Instance;
        if (level is not null)
        {
            level.OnNightStart += OnNightStart;
            level.OnDayStart += OnDayStart;
        }
    }

    protected override void OnDestroy()
    {
        if (level is not null)
        {
            level.OnNightStart -= OnNightStart;
            level.OnDayStart -= OnDayStart;
        }
    }

    protected override void Update()
    {
        // An owner that is unset or already destroyed leaves the circle at its last position.
        if (Owner is not null && World.Exists(Owner.sceneObject))
        {
            transform.position = Owner.position + new Vector3(0f, 0.1f, 0f);
        }
    }

    private void OnNightStart() => Show(true);

    private void OnDayStart() => Show(false);

    private void Show(bool visible)
    {
        if (sprite is not null)
        {
            sprite.enabled = visible;
        }
    }
}
