using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Buildings;
using Crownhold.Game.Fx;
using Crownhold.Game.Tests.Scenarios;

namespace Crownhold.Game.Tests.Fx;

public sealed class KingdomLookTests
{
    [Fact]
    public void Every_road_of_both_kingdoms_is_a_built_raised_strip()
    {
        foreach (bool main in new[] { false, true })
        {
            using var host = main ? KingdomScenario.StartInMainKingdom() : KingdomScenario.StartAtLoader();
            host.Step(3);
            var roads = SceneQuery.FindAll<PathMesh>();
            Assert.True(roads.Count >= 4, $"{host.activeScene.name}: {roads.Count} roads");
            foreach (var road in roads)
            {
                var mesh = road.GetComponent<MeshRenderer>()!.mesh;
                Assert.NotNull(mesh);
                Assert.True(mesh.Validate(out string problem), problem);
                Assert.InRange(mesh.triangleCount, 100, 3000);
                // The top stands above the grass and the sides reach into the ground.
                Assert.InRange(mesh.bounds.Transformed(road.transform.localToWorldMatrix).max.Y, 0.05f, 0.3f);
                Assert.True(mesh.bounds.Transformed(road.transform.localToWorldMatrix).min.Y < 0f);
            }
        }
    }

    [Fact]
    public void A_label_sits_above_its_building_and_below_the_counters()
    {
        using var host = KingdomScenario.StartInMainKingdom();
        host.Step(10);
        var camera = Camera.main!;
        int checkedLabels = 0;
        foreach (var anchor in SceneQuery.FindAll<LableAnchor>(includeInactive: true).Where(a => a.sceneObject.activeInHierarchy))
        {
            var building = anchor.GetComponentInParent<Building>()!;
            float scale = anchor.GetComponent<BuildingLable>()!.startScale.Y;
            var lowest = anchor.transform.position + (camera.transform.up * (anchor.bottom * scale));
            var highest = anchor.transform.position + (camera.transform.up * (anchor.top * scale));
            float viewTop = camera.WorldToViewportPoint(highest).Y;
            bool onScreen = camera.WorldToViewportPoint(anchor.transform.position) is { Z: > 0f, X: > 0f and < 1f, Y: > 0f and < 1.2f };
            if (!onScreen)
            {
                continue;
            }

            // Either right above the model's top, or pushed down just enough to clear the counters.
            bool above = MathF.Abs(lowest.Y - (LableAnchor.ModelTop(building) + anchor.gap)) < 0.05f;
            bool clamped = MathF.Abs(viewTop - (1f - anchor.topMargin)) < 0.01f;
            Assert.True(above || clamped, $"{building.name}: bottom {lowest.Y}, model top {LableAnchor.ModelTop(building)}, view top {viewTop}");
            Assert.True(viewTop <= 1f - anchor.topMargin + 0.01f, $"{building.name}: top at {viewTop}");
            checkedLabels++;
        }

        Assert.True(checkedLabels >= 1, "no label on screen");
    }
}
