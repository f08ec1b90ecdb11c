/*
 * Measures whole kingdom scenes and building templates: road meshes, label positions in the
 * viewport, the water's tint, triangle counts and distances to the pond. All but the upgrade test
 * start a KingdomScenario, step a few frames so the scene can settle, and then find their objects
 * through SceneQuery. The upgrade test spawns one template into an empty host instead. Because a
 * single test walks over many objects, failure messages carry the object's name and the measured
 * value.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Input;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;
using Crownhold.Game.Fx;
using Crownhold.Game.Tests.Scenarios;
using Color = Crownhold.Engine.Mathematics.Color;

namespace Crownhold.Game.Tests.Fx;

public sealed class KingdomLookTests
{
    [Fact]
    public void Every_road_of_both_kingdoms_is_a_built_raised_strip()
    {
        foreach (bool main in new[] { false, true })
        {
            // The host belongs to one pass of the loop and is disposed of before the other kingdom
            // starts.
            using var host = main ? KingdomScenario.StartInMainKingdom() : KingdomScenario.StartAtLoader();
            host.Step(3);
            var roads = SceneQuery.FindAll<PathMesh>().Where(p => p.name.StartsWith("Road", StringComparison.Ordinal)).ToList();
            // Without a minimum count, a query that finds nothing would pass, since the loop below
            // would have no road to check.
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
            // The label's edges are offsets along the camera's up direction, scaled by the label's
            // starting scale, because the label lies parallel to the screen and not upright in the
            // world.
            float scale = anchor.GetComponent<BuildingLable>()!.startScale.Y;
            var lowest = anchor.transform.position + (camera.transform.up * (anchor.bottom * scale));
            var highest = anchor.transform.position + (camera.transform.up * (anchor.top * scale));
            float viewTop = camera.WorldToViewportPoint(highest).Y;
            // Y may reach 1.2 and still count as on screen, so a label that has slipped a little
            // over the top edge is tested against the margin below and not skipped.
            bool onScreen = camera.WorldToViewportPoint(anchor.transform.position) is { Z: > 0f, X: > 0f and < 1f, Y: > 0f and < 1.2f };
            if (!onScreen)
            {
                continue;
            }

            // Either right above the model's top (seen from the camera), or pushed down just enough to clear the counters.
            var eye = camera.transform.position;
            var wanted = new Vector3(building.transform.position.X, LableAnchor.ModelTop(building) + anchor.gap, building.transform.position.Z);
            // (Pushing a label in from the screen's side moves it across, not up or down.)
            bool above = MathF.Abs(camera.WorldToViewportPoint(lowest).Y - camera.WorldToViewportPoint(wanted).Y) < 0.002f;
            // Depth is measured along the camera's forward, not as a straight distance, so a label
            // off to the side is compared fairly with its building's foot.
            float depth = Vector3.Dot(anchor.transform.position - eye, camera.transform.forward);
            Assert.True(depth >= Vector3.Dot(building.transform.position - eye, camera.transform.forward) - 0.05f, $"{building.name}: label nearer than its foot");
            // A label counts as clamped when its top edge lies within 0.01 of the margin line.
            // With a topMargin of 0.1, that means a view top between 0.89 and 0.91.
            bool clamped = MathF.Abs(viewTop - (1f - anchor.topMargin)) < 0.01f;
            Assert.True(above || clamped, $"{building.name}: bottom {lowest}, wanted {wanted}, view top {viewTop}");
            Assert.True(viewTop <= 1f - anchor.topMargin + 0.01f, $"{building.name}: top at {viewTop}");
            checkedLabels++;
        }

        // Labels off screen are skipped above, so this keeps the test from passing with nothing
        // checked.
        Assert.True(checkedLabels >= 1, "no label on screen");
    }

    [Fact]
    public void Water_darkens_with_the_night_and_clears_by_day()
    {
        // The tutorial kingdom past its three guided days: the battle button is the player's.
        using var host = KingdomScenario.StartAtLoader(save: s => s.SetInt("Wave", 3));
        host.Step(3);
        var water = SceneQuery.FindAll<NightTint>();
        Assert.NotEmpty(water);
        var renderer = water[0].GetComponent<Renderer>()!;
        // White is the daytime baseline. The same renderer is read again after nightfall and after
        // daybreak.
        Assert.Equal(Color.white, renderer.tint);

        // The night falls over the battle button's countdown.
        new KingDriver(host).StartNight();
        host.StepSeconds(1f);
        // Red has to fall further than blue, so the water turns bluish and not just darker. The
        // message adds the night amount and the stage, which tells a night that never began from a
        // tint that did not follow it.
        Assert.True(renderer.tint.b < 0.6f && renderer.tint.r < 0.4f, $"night tint {renderer.tint}, night {Shader.GetGlobalFloat(Shader.NightAmount)}, stage {GameFlow.Instance?.CurrentStage}");
        Assert.True(Shader.GetGlobalFloat(Shader.NightAmount) > 0.95f);

        // The debug key ends the night at once.
        host.PressKey(Key.Y);
        host.StepSeconds(2f);
        Assert.True(renderer.tint.r > 0.95f, $"day tint {renderer.tint}");
    }

    [Theory]
    [InlineData("castle", 6000)]
    [InlineData("house", 1500)]
    [InlineData("tower", 2000)]
    [InlineData("wall", 2000)]
    [InlineData("barracks", 3000)]
    [InlineData("windmill", 2500)]
    public void Every_upgrade_adds_to_the_building_within_its_triangle_budget(string building, int budget)
    {
        using var host = new Crownhold.Engine.Hosting.GameHost();
        host.NewScene();
        var obj = World.Spawn(KingdomScenario.Content.Get<Template>("templates/buildings/" + building));
        // The first entry is left out of the comparison. Three remaining levels give the loop
        // below at least two pairs to compare.
        var models = obj.GetComponent<Building>()!.Buildings.Skip(1).ToList();
        Assert.True(models.Count >= 3, $"{building} has {models.Count} levels");

        var looks = models.Select(m =>
        {
            // Inactive parts are included so that a level which is switched off is measured as
            // well.
            var parts = m.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            int triangles = parts.Sum(p => p.drawnMesh?.triangleCount ?? 0);
            float top = parts.Max(p => p.drawnMesh!.bounds.Transformed(p.transform.localToWorldMatrix).max.Y);
            return (m.name, triangles, top);
        }).ToList();
        for (int i = 1; i < looks.Count; i++)
        {
            // Triangles must strictly increase from level to level, while the top may drop by up
            // to 0.01 to allow for rounding.
            Assert.True(looks[i].triangles > looks[i - 1].triangles, $"{building} {looks[i].name} adds nothing to {looks[i - 1].name}");
            Assert.True(looks[i].top >= looks[i - 1].top - 0.01f, $"{building} {looks[i].name} is lower than {looks[i - 1].name}");
        }

        // Checking the last level is enough: the counts rise at each level, so the lower ones are
        // within the budget too.
        Assert.True(looks[^1].triangles <= budget, $"{building} at its top level has {looks[^1].triangles} triangles");
    }

    [Fact]
    public void No_building_of_the_main_kingdom_stands_in_its_pond()
    {
        using var host = KingdomScenario.StartInMainKingdom();
        host.Step(2);
        // Single throws if the scene has no object of this name with a NightTint, or more than
        // one.
        var pond = SceneQuery.FindAll<NightTint>().Single(t => t.name == "Pond").transform;
        var toPond = pond.worldToLocalMatrix;
        foreach (var building in SceneQuery.FindAll<Building>(includeInactive: true))
        {
            // Points around the building's body, in the pond's unit-circle space.
            float reach = (building.GetComponent<Crownhold.Engine.Physics.CapsuleCollider>()?.radius ?? 2f) + 0.5f;
            // Eight points at 45 degree steps ring the building. One without a capsule collider
            // gets a radius of 2, so its ring lies 2.5 units out.
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.Tau / 8f;
                var offset = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * reach;
                var local = Vector3.Transform(building.transform.position + offset, toPond);
                // Height is ignored and only the flat distance counts. Working in the pond's local
                // space lets one limit of 0.5 serve whatever the pond's position, rotation or
                // scale, even when it is stretched into an ellipse.
                float r = MathF.Sqrt((local.X * local.X) + (local.Z * local.Z));
                Assert.True(r > 0.5f, $"{building.name} at {building.transform.position} reaches into the pond");
            }
        }
    }
}
