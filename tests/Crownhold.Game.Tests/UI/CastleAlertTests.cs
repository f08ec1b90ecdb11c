/*
 * Hits a castle while a camera looks at it or away from it, and checks when the under-attack alert
 * shows, fades and sounds. The constructor hands the fixture a callback that builds castle,
 * camera, sound manager and alert, then opens the scene, faces the castle and starts the night.
 * Each test therefore begins at night with the castle in view and unhurt. Tests drive everything
 * through Hit, LookAtCastle and stepped time.
 */
using System.Numerics;
using Crownhold.Engine.Audio;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.UI;
using Crownhold.Game.Audio;
using Crownhold.Game.Buildings;
using Crownhold.Game.Tests.Fixtures;
using Crownhold.Game.UI;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.UI;

public sealed class CastleAlertTests : IDisposable
{
    private readonly KingdomFixture game = new();
    /// <summary>
    /// The clip outlasts the stepped time of the sound test, so a sound once started is still
    /// playing when counted. That makes the number of playing sources equal to the number of times
    /// the alarm began.
    /// </summary>
    private readonly SoundData alarm = new()
    {
        assetPath = "data/sounds/test-alarm",
        clips = [AudioClip.Silence("alarm", 30f, 1000)],
        count = new IntPair(9, 9),
        probabilityAfterGuaranteeCount = 1f,
    };

    /// <summary>
    /// These are filled by the level callback during Open, so they are null until the constructor
    /// has opened the scene.
    /// </summary>
    private BuildingHealth castle = null!;
    private Transform eye = null!;
    private UICastleUnderAttack alert = null!;
    private GroupOpacity group = null!;
    private SoundManager sounds = null!;

    public CastleAlertTests()
    {
        // Has to be set before Open, which builds the level and runs the callback.
        game.configureLevel = level =>
        {
            var root = level.transform.parent!;
            var castleObject = new SceneObject("Castle", root.sceneObject);
            castle = castleObject.AddComponent<BuildingHealth>();
            castleObject.AddComponent<Castle>().buildingHealth = castle;
            var camera = new SceneObject("Eye", root.sceneObject);
            camera.transform.position = new Vector3(0f, 10f, -10f);
            eye = camera.transform;
            camera.AddComponent<Camera>();
            sounds = new SceneObject("Sounds", root.sceneObject).AddComponent<SoundManager>();

            var canvas = new SceneObject("PointerCanvas", root.sceneObject);
            canvas.AddComponent<UIRect>();
            canvas.AddComponent<Canvas>().scaleMode = CanvasScaleMode.ConstantPixelSize;
            var alertObject = new SceneObject("CastleAlert", canvas);
            alertObject.AddComponent<UIRect>().Stretch();
            group = alertObject.AddComponent<GroupOpacity>();
            // Opacity starts at 0 and the arrow starts inactive, so a later change in either can
            // only come from the alert.
            group.opacity = 0f;
            var pointer = new SceneObject("CastlePointer", alertObject);
            var arrow = new SceneObject("Arrow", pointer);
            arrow.SetActive(false);
            alert = alertObject.AddComponent<UICastleUnderAttack>();
            alert.canvasGroup = group;
            alert.castlePointer = pointer.AddComponent<UIRect>();
            alert.castlePointer.anchorMin = alert.castlePointer.anchorMax = Vector2.Zero;
            alert.arrow = arrow.AddComponent<UIRect>();
            alert.appearSound = alarm;
        };
        game.Open(KingdomFixture.TutorialScene);
        // The view is set before the night so that no test begins with the castle out of sight.
        LookAtCastle(true);
        game.StartNight();
    }

    public void Dispose() => game.Dispose();

    private int Sounds => sounds.GetComponentsInChildren<AudioSource>().Count(s => s.isPlaying);

    [Fact]
    public void An_attack_in_view_raises_no_alert_and_turning_away_fades_it_in_once_with_one_sound()
    {
        // Six hits over 1.5 seconds keep the attack going, so the alert is active the whole time
        // and only the view holds it back.
        for (int i = 0; i < 6; i++)
        {
            Hit();
            game.host.StepSeconds(0.25f);
        }

        Assert.True(alert.Active);
        Assert.False(alert.Shown);
        Assert.Equal(0f, group.opacity);
        Assert.Equal(0, Sounds);

        LookAtCastle(false);
        game.host.StepSeconds(0.1f);
        Assert.True(alert.Shown);
        // A tenth of a second in, the opacity must lie between the ends; an alert that jumped
        // straight to 1 would fail here.
        Assert.InRange(group.opacity, 0.2f, 0.8f);
        // Two more seconds of hits with the castle out of view must not start the alarm again.
        for (int i = 0; i < 8; i++)
        {
            Hit();
            game.host.StepSeconds(0.25f);
        }

        Assert.Equal(1f, group.opacity);
        Assert.Equal(1, Sounds);
        Assert.True(alert.arrow!.sceneObject.activeSelf);

        // Back in view while still attacked: the alert fades out, and a later look away brings it back.
        LookAtCastle(true);
        Hit();
        game.host.StepSeconds(0.3f);
        Assert.False(alert.Shown);
        Assert.Equal(0f, group.opacity);
        Assert.False(alert.arrow.sceneObject.activeSelf);
        LookAtCastle(false);
        Hit();
        game.host.StepSeconds(0.3f);
        Assert.True(alert.Shown);
        // One sound for each time the alert came up: the first is still playing when the second
        // starts.
        Assert.Equal(2, Sounds);
    }

    [Fact]
    public void An_alert_left_shown_after_the_attack_is_gone_by_the_next_night_and_can_show_again()
    {
        LookAtCastle(false);
        Hit();
        game.host.StepSeconds(0.3f);
        Assert.True(alert.Shown);

        // The attack stops: the alert stays, even with the castle back in view.
        game.host.StepSeconds(Castle.AttackTimeout + 0.2f);
        // Active follows the attack and ends with the timeout, while Shown is a separate state
        // that outlives it.
        Assert.False(alert.Active);
        LookAtCastle(true);
        game.host.StepSeconds(0.3f);
        Assert.True(alert.Shown);
        Assert.Equal(1f, group.opacity);

        // The won night's screen comes without the alarm, and the next night starts without it too.
        game.WinNight();
        Assert.False(alert.Shown);
        Assert.Equal(0f, group.opacity);
        game.level.DayStarted();
        game.host.Step();
        game.StartNight();
        // Checked before any hit, so an alert carried over from the first night would be caught
        // here.
        Assert.Equal(0f, group.opacity);
        LookAtCastle(false);
        Hit();
        game.host.StepSeconds(0.3f);
        Assert.True(alert.Shown);
        Assert.Equal(1f, group.opacity);
    }

    /// <summary>
    /// A single point of damage marks the castle as attacked without bringing it near its end.
    /// </summary>
    private void Hit() => castle.TakeDamage(new DamageInfo { damage = 1f }, Vector3.Zero, false);

    /// <summary>
    /// From (0, 10, -10) a pitch of 45 degrees with no yaw aims at the origin, where the castle
    /// stands; a yaw of 180 turns the camera's back on it.
    /// </summary>
    private void LookAtCastle(bool look) => eye.rotation = Rotations.Euler(45f, look ? 0f : 180f, 0f);
}
