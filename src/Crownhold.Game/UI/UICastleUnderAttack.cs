using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.Tweening;
using Crownhold.Engine.UI;
using Crownhold.Game.Audio;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;

namespace Crownhold.Game.UI;

/// <summary>
/// The alert that the castle is under attack while the player looks elsewhere: a red border and a
/// marker toward the castle fade in with one sound, and fade out once the castle is back in view.
/// </summary>
[ContentType]
public sealed class UICastleUnderAttack : Component
{
    public const float FadeSeconds = 0.2f;

    public GroupOpacity? canvasGroup;

    /// <summary>Moved to the castle's place on screen, kept inside the edges.</summary>
    public UIRect? castlePointer;

    public UIRect? arrow;

    public SoundData? appearSound;

    /// <summary>The margin (pixels) the marker keeps from the screen's edges.</summary>
    public Vector2 borderSize = new(64f, 64f);

    private bool active;
    private bool shown;
    private Camera? mainCamera;
    private Castle? castle;
    private Level? level;
    private Func<float>? getOpacity;
    private Action<float>? setOpacity;

    /// <summary>The castle is being attacked.</summary>
    public bool Active => active;

    /// <summary>The alert is faded in.</summary>
    public bool Shown => shown;

    protected override void OnEnable()
    {
        castle = Castle.Instance;
        if (castle is not null)
        {
            castle.OnBeingAttack += Castle_OnBeingAttack;
            castle.OnAttackStop += Castle_OnAttackStop;
        }

        level = Level.Instance;
        if (level is not null)
        {
            level.OnNightStart += Level_OnNightStart;
            level.OnPlayerWin += Level_OnBattleOver;
            level.OnPlayerLose += Level_OnBattleOver;
            level.OnDayStart += Level_OnNightStart;
        }

        mainCamera = Camera.main;
    }

    protected override void OnDisable()
    {
        if (castle is not null)
        {
            castle.OnBeingAttack -= Castle_OnBeingAttack;
            castle.OnAttackStop -= Castle_OnAttackStop;
        }

        if (level is not null)
        {
            level.OnNightStart -= Level_OnNightStart;
            level.OnPlayerWin -= Level_OnBattleOver;
            level.OnPlayerLose -= Level_OnBattleOver;
            level.OnDayStart -= Level_OnNightStart;
        }
    }

    // After every update of the frame, so the marker sits where the camera looks this frame.
    protected override void LateUpdate()
    {
        mainCamera ??= Camera.main;
        if (mainCamera is null || castlePointer is null || !Exists(castle))
        {
            return;
        }

        var screen = ClampedScreenPointer.ScreenSize(castlePointer, mainCamera);
        var s = ClampedScreenPointer.ToScreen(mainCamera, castle!.transform.position, screen);
        bool offScreen = ClampedScreenPointer.Follow(castlePointer, arrow?.transform, s, screen, borderSize);
        if (offScreen && active && !shown)
        {
            shown = true;
            Fade(1f);
            if (appearSound is not null)
            {
                SoundManager.Instance?.PlaySound(appearSound, Vector3.Zero);
            }
        }
        else if (!offScreen && active && shown)
        {
            shown = false;
            Fade(0f);
        }
    }

    private void Castle_OnBeingAttack() => active = true;

    private void Castle_OnAttackStop() => active = false;

    // The alarm ends with the battle: the border never lingers over the night's result or the day.
    private void Level_OnBattleOver()
    {
        active = false;
        if (shown)
        {
            shown = false;
            Fade(0f);
        }
    }

    // A new night (and daybreak) starts with the alert hidden.
    private void Level_OnNightStart()
    {
        active = false;
        shown = false;
        if (canvasGroup is not null)
        {
            Tween.Kill(canvasGroup);
            canvasGroup.opacity = 0f;
        }
    }

    private void Fade(float to)
    {
        if (canvasGroup is not { } group)
        {
            return;
        }

        getOpacity ??= () => group.opacity;
        setOpacity ??= o => group.opacity = o;
        Tween.Kill(group);
        Tween.To(getOpacity, setOpacity, to, FadeSeconds).SetTarget(group);
    }
}
