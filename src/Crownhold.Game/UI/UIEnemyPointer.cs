using System.Globalization;
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.UI;

namespace Crownhold.Game.UI;

/// <summary>
/// A marker over the spot where a group of the coming night will enter: the enemy's icon and the
/// group's size, kept inside the screen with an arrow toward the spot while it is off screen.
/// </summary>
[ContentType]
public sealed class UIEnemyPointer : Component
{
    public UIImage? icon;

    public UIText? count;

    public Transform? arrow;

    /// <summary>The marker's backdrop; authored, not read.</summary>
    public Transform? background;

    private Vector3 targetPosition;
    private Vector2 borderSize;
    private Camera? mainCamera;
    private UIRect? rect;

    public Vector3 TargetPosition => targetPosition;

    public Vector2 BorderSize => borderSize;

    /// <summary>Whether the spot was off screen when the marker last moved.</summary>
    public bool OffScreen { get; private set; }

    public void SetupPointer(Sprite? enemyIcon, int enemyCount, Vector3 spawnPosition, Vector2 fieldSize)
    {
        if (icon is not null)
        {
            icon.sprite = enemyIcon;
        }

        if (count is not null)
        {
            count.text = enemyCount.ToString(CultureInfo.InvariantCulture);
        }

        targetPosition = spawnPosition;
        borderSize = fieldSize;
        mainCamera = Camera.main;
    }

    // After every update of the frame, so the marker sits where the camera looks this frame.
    protected override void LateUpdate()
    {
        rect ??= GetComponent<UIRect>();
        if (mainCamera is null || rect is null)
        {
            return;
        }

        var screen = ClampedScreenPointer.ScreenSize(rect, mainCamera);
        var s = ClampedScreenPointer.ToScreen(mainCamera, targetPosition, screen);
        OffScreen = ClampedScreenPointer.Follow(rect, arrow, s, screen, borderSize);
    }
}
