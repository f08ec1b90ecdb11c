/*
 * Checks the markers that point at coming enemies, from the screen arithmetic up to the full
 * layer. ClampedScreenPointer is tested first on bare objects: ToScreen turns a world point into a
 * screen point, and Follow clamps the marker and turns its arrow. The last test opens a kingdom
 * with two lanes and a wave of five groups, then compares the layer's pointers with the lanes'
 * targets. It goes on through a night into the next day to see the set replaced.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.UI;
using Crownhold.Game.Core;
using Crownhold.Game.Tests.Fixtures;
using Crownhold.Game.Tests.Scenarios;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.UI;

public sealed class EnemyPointerTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);
    /// <summary>
    /// Leaves the marker the range 64 to 1216 across and 64 to 656 up.
    /// </summary>
    private static readonly Vector2 Border = new(64f, 64f);

    // From the screen's centre toward a point: where the marker ends up, whether its arrow shows, and
    // which way the arrow points on screen.
    [Theory]
    [InlineData(400f, 300f, 400f, 300f, false, 0f, 0f)]
    [InlineData(-300f, 360f, 64f, 360f, true, -1f, 0f)]
    [InlineData(2000f, 360f, 1216f, 360f, true, 1f, 0f)]
    [InlineData(640f, 1500f, 640f, 656f, true, 0f, 1f)]
    [InlineData(500f, -900f, 500f, 64f, true, -0.1125f, -0.9937f)]
    [InlineData(-700f, 1700f, 64f, 656f, true, -0.707f, 0.707f)]
    public void The_marker_stays_inside_the_edges_and_its_arrow_points_at_a_spot_off_screen(float sx, float sy, float x, float y, bool arrowShown, float dx, float dy)
    {
        using var host = new GameHost();
        host.NewScene();
        var marker = new SceneObject("Marker");
        var rect = marker.AddComponent<UIRect>();
        rect.anchoredPosition = Screen * 0.5f;
        var arrow = new SceneObject("Arrow", marker);
        // Starts hidden, so an arrow that shows has been switched on by Follow.
        arrow.SetActive(false);

        // Each axis is clamped by itself, while the arrow keeps the direction from the centre. For
        // (-700, 1700) the marker lands on (64, 656); the offset from (640, 360) is (-1340, 1340),
        // which gives the direction (-0.707, 0.707).
        bool off = ClampedScreenPointer.Follow(rect, arrow.transform, new Vector2(sx, sy), Screen, Border);

        Assert.Equal(arrowShown, off);
        Assert.Equal(arrowShown, arrow.activeSelf);
        Assert.Equal(new Vector2(x, y), rect.anchoredPosition);
        if (arrowShown)
        {
            // The arrow is drawn pointing up; its rotation about the view axis turns it counter-clockwise.
            var pointing = Vector3.Transform(Vector3.UnitY, arrow.transform.localRotation);
            Assert.Equal(dx, pointing.X, 2);
            Assert.Equal(dy, pointing.Y, 2);
        }
    }

    [Fact]
    public void A_spot_behind_the_camera_puts_the_marker_on_its_own_side_of_the_screen()
    {
        using var host = new GameHost();
        host.NewScene();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var screen = new Vector2(camera.pixelWidth, camera.pixelHeight);

        // The camera sits at the origin looking along +Z, so a Z of -10 is behind it. A plain
        // perspective divide by the negative depth would mirror such a point to the opposite side,
        // so right must stay right and left stay left.
        var behindRight = ClampedScreenPointer.ToScreen(camera, new Vector3(6f, 0f, -10f), screen);
        var behindLeft = ClampedScreenPointer.ToScreen(camera, new Vector3(-6f, -1f, -10f), screen);
        var ahead = ClampedScreenPointer.ToScreen(camera, new Vector3(0f, 0f, 10f), screen);

        Assert.True(behindRight.X > screen.X, $"{behindRight}");
        Assert.True(behindLeft.X < 0f, $"{behindLeft}");
        // The point lies beyond the screen's edge, so the marker is clamped and its arrow shown
        // even though the spot is behind.
        Assert.True(ClampedScreenPointer.IsOffScreen(behindRight, screen, Border));
        Assert.Equal(screen * 0.5f, ahead);
    }

    [Fact]
    public void The_kth_group_of_a_lane_points_at_the_lanes_kth_target_and_every_day_starts_a_fresh_set()
    {
        using var game = new KingdomFixture();
        var east = new SpawnPointTag { assetPath = "data/lanes/east" };
        var grunt = KingdomScenario.Content.Get<Template>("templates/units/grunt");
        var brute = KingdomScenario.Content.Get<Template>("templates/units/brute");
        // Four groups go to the north lane and one, the second, to the east. Mixing the lanes
        // shows that targets are counted per lane and not by place in the wave.
        var wave = new EnemyWave();
        wave.spawnInfos.Add(new PointSpawnInfo { count = 4, enemyPrefab = grunt, pointTag = game.lane });
        wave.spawnInfos.Add(new PointSpawnInfo { count = 2, enemyPrefab = brute, pointTag = east });
        wave.spawnInfos.Add(new PointSpawnInfo { count = 5, enemyPrefab = grunt, pointTag = game.lane });
        wave.spawnInfos.Add(new PointSpawnInfo { count = 6, enemyPrefab = brute, pointTag = game.lane });
        wave.spawnInfos.Add(new PointSpawnInfo { count = 1, enemyPrefab = grunt, pointTag = game.lane });
        // Both nights get the same wave, so the second day must again make five pointers.
        game.tutorialLevel.initialWaves[0] = wave;
        game.tutorialLevel.initialWaves[1] = wave;
        // Assigned inside the callback, which runs during Open; they can be used only after that
        // call.
        EnemyWaveLane north = null!, eastLane = null!;
        UIEnemyPointerScreen pointers = null!;
        game.configureLevel = level =>
        {
            var root = level.transform.parent!;
            var controller = root.Find("EnemyController")!.sceneObject.GetComponent<EnemyController>()!;
            north = Lane(root, "North", game.lane, 3, new Vector3(0f, 0f, 30f));
            eastLane = Lane(root, "East", east, 2, new Vector3(30f, 0f, 0f));
            controller.lanes = [north, eastLane];
            var canvas = new SceneObject("PointerCanvas", root.sceneObject);
            canvas.AddComponent<UIRect>();
            canvas.AddComponent<Canvas>().scaleMode = CanvasScaleMode.ConstantPixelSize;
            var layer = new SceneObject("EnemyPointers", canvas);
            layer.AddComponent<UIRect>().Stretch();
            pointers = layer.AddComponent<UIEnemyPointerScreen>();
            pointers.pointerPrefab = KingdomScenario.Content.Get<Template>("templates/ui/enemy-pointer");
            pointers.fieldSize = new Vector2(80f, 110f);
            new SceneObject("Eye", root.sceneObject).AddComponent<Camera>();
        };

        game.Open(KingdomFixture.TutorialScene);

        // Pointers come in the order of the wave's groups, which the expected lists below rely on.
        var made = pointers.Pointers;
        Assert.Equal(5, made.Count);
        Vector3[] expected =
        [
            north.GetPointerTarget(0), eastLane.GetPointerTarget(0), north.GetPointerTarget(1), north.GetPointerTarget(2),
            north.GetPointerTarget(0), // a fourth group on a lane of three targets starts them over
        ];
        Assert.Equal(expected, made.Select(p => p.TargetPosition));
        // Each label holds the size of its own group; groups that share a lane are not added up.
        Assert.Equal(["4", "2", "5", "6", "1"], made.Select(p => p.count!.text));
        Assert.Equal(grunt.root.GetComponent<Units.Enemy>()!.icon, made[0].icon!.sprite);
        Assert.NotNull(made[1].icon!.sprite);
        Assert.NotEqual(made[0].icon!.sprite, made[1].icon!.sprite);
        Assert.All(made, p => Assert.Equal(new Vector2(80f, 110f), p.BorderSize));

        game.StartNight();
        // Kept aside so that its destruction can be checked once the new day has made its own set.
        var first = made[0];
        game.WinNight();
        game.level.DayStarted();
        game.host.Step();
        Assert.True(first.IsDestroyed);
        Assert.Equal(5, pointers.Pointers.Count);
        // As many children as listed pointers means no old marker is left under the layer.
        Assert.Equal(pointers.sceneObject.transform.childCount, pointers.Pointers.Count);
    }

    /// <summary>
    /// Places the targets 4 units apart along X, so every index gives a different position and a
    /// wrong target shows up in the comparison. The targets are created before the lane component
    /// is added, so they are already there when it arrives.
    /// </summary>
    private static EnemyWaveLane Lane(Transform root, string name, SpawnPointTag tag, int targets, Vector3 at)
    {
        var obj = new SceneObject(name, root.sceneObject);
        obj.transform.position = at;
        for (int i = 0; i < targets; i++)
        {
            var target = new SceneObject("PointerTarget" + (i + 1), obj);
            target.transform.position = at + new Vector3(i * 4f, 0f, 0f);
        }

        var lane = obj.AddComponent<EnemyWaveLane>();
        lane.laneTag = tag;
        return lane;
    }
}
