/*
 * Checks that a kingdom's start does not depend on the order of objects in its content files, and
 * that a missing dependency is reported at the component that needs it. Both tests work on a
 * ContentCopy, so the real content is left unchanged. The order test reverses the scene's objects
 * and the managers' children, starts a game from each version and compares two text snapshots. The
 * snapshot has to be free of ordering and culture effects itself, or it would differ for reasons
 * unrelated to the game.
 */
using System.Globalization;
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;
using Crownhold.Game.Player;
using Crownhold.Game.Tests.Fixtures;
using Crownhold.Game.Tutorial;
using Crownhold.Game.UI;
using Crownhold.Testing;
using YamlDotNet.RepresentationModel;

namespace Crownhold.Game.Tests.Scenarios;

/// <summary>The kingdom does not care in which order its scene file lists its objects.</summary>
public sealed class SceneOrderScenario
{
    [Fact]
    public void The_tutorial_kingdom_with_its_objects_and_managers_listed_backwards_starts_as_the_real_one()
    {
        using var copy = new ContentCopy();
        Rewrite(copy, "scenes/tutorial.yaml", doc => Reverse((YamlSequenceNode)doc["objects"]));
        Rewrite(copy, "templates/world/kingdom-managers.yaml", doc => Reverse((YamlSequenceNode)doc["children"]));
        var reversed = new ContentDatabase(copy.root, TestGame.Types());
        reversed.LoadAll();
        // A copy broken by the rewriting should fail here, not later as a puzzling difference
        // between snapshots.
        Assert.Empty(reversed.errors);

        string real = StartedKingdom(KingdomScenario.Content);
        Assert.Equal(real, StartedKingdom(reversed));
    }

    [Fact]
    public void A_kingdom_without_its_saved_values_names_what_is_missing_at_the_component_that_needs_them()
    {
        // Takes out the whole PlayerInfo entry by its exact text, so a change in that template's
        // layout or indentation has to be followed here.
        using var copy = new ContentCopy().Edit("templates/world/kingdom-managers.yaml", "  - name: PlayerInfo\n    components:\n      - type: PlayerInfo\n", string.Empty);

        var errors = copy.Errors();
        // Both scenes are expected to report, each with the place in its own file and not in the
        // template that lost the entry.
        Assert.Contains("content/scenes/tutorial.yaml(11,13): error: Level on 'Managers/Level' depends on PlayerInfo, and no object of the scene has one", errors);
        Assert.Contains("content/scenes/main.yaml(11,13): error: Level on 'Managers/Level' depends on PlayerInfo, and no object of the scene has one", errors);
    }

    /// <summary>What a player sees a second into a fresh save's first kingdom, as one comparable text.</summary>
    private static string StartedKingdom(ContentDatabase content)
    {
        using var host = KingdomScenario.StartAtLoader(content: content);
        host.Step(3);
        host.StepSeconds(1f);

        var level = Level.Instance!;
        var king = level.PlayerMovement!;
        // Hidden sites are included, because houses stay hidden until the castle stands and their
        // state is part of the comparison.
        var sites = SceneQuery.FindAll<Building>(includeInactive: true);
        // Positions are rounded to two decimals in the invariant culture and sites are sorted
        // ordinally, so listing order and machine settings leave no trace. Null-conditional reads
        // turn a missing part into an empty field, which shows as a difference instead of an
        // exception.
        return string.Join(
            "\n",
            host.activeScene.name,
            UIController.Instance!.GetCurrentScreen()?.GetType().Name,
            TutorialManager.Instance!.CurrentStage.ToString(CultureInfo.InvariantCulture),
            FormattableString.Invariant($"king at {king.transform.position.X:F2} {king.transform.position.Z:F2}, camera on him: {CameraController.Instance!.Target == king.transform}"),
            $"king's bar on the HUD: {king.GetComponent<HealthBar>()?.enabled}",
            $"coins {PlayerInfo.Instance!.Coins.Value}, night {level.CurrentWave}",
            string.Join(", ", sites.Select(b => $"{b.buildingName}:{b.BuildingLevel}:{b.IsShow}:{b.CastleBuilding?.buildingName}").Order(StringComparer.Ordinal)),
            $"errors: {string.Join(" | ", host.log.Errors)}");
    }

    private static void Reverse(YamlSequenceNode list)
    {
        // A separate list is needed, since clearing the node's children would otherwise empty the
        // items about to be put back.
        var items = list.Children.ToList();
        items.Reverse();
        list.Children.Clear();
        foreach (var item in items)
        {
            list.Children.Add(item);
        }
    }

    /// <summary>
    /// Parses the file, lets the caller change the root mapping in place and writes the result to
    /// the copy. Only the first document's root is handed over, and it must be a mapping, or the
    /// cast throws.
    /// </summary>
    private static void Rewrite(ContentCopy copy, string file, Action<YamlMappingNode> change)
    {
        var yaml = new YamlStream();
        yaml.Load(new StringReader(File.ReadAllText(Path.Combine(copy.root, file))));

        change((YamlMappingNode)yaml.Documents[0].RootNode);
        using var writer = new StringWriter();
        yaml.Save(writer, assignAnchors: false);
        copy.Write(file, writer.ToString());
    }
}
