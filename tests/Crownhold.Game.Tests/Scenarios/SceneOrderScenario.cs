using System.Globalization;
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;
using Crownhold.Game.Player;
using Crownhold.Game.Tutorial;
using Crownhold.Game.UI;
using YamlDotNet.RepresentationModel;

namespace Crownhold.Game.Tests.Scenarios;

/// <summary>The kingdom does not care in which order its scene file lists its objects.</summary>
public sealed class SceneOrderScenario : IDisposable
{
    private readonly string copy = Directory.CreateTempSubdirectory("crownhold-scene-order-").FullName;

    public void Dispose() => Directory.Delete(copy, recursive: true);

    [Fact]
    public void The_tutorial_kingdom_with_its_objects_and_managers_listed_backwards_starts_as_the_real_one()
    {
        CopyContent();
        Rewrite("scenes/tutorial.yaml", doc => Reverse((YamlSequenceNode)doc["objects"]));
        Rewrite("templates/world/kingdom-managers.yaml", doc => Reverse((YamlSequenceNode)doc["children"]));
        var reversed = Load();
        Assert.Empty(reversed.errors);

        string real = StartedKingdom(KingdomScenario.Content);
        Assert.Equal(real, StartedKingdom(reversed));
    }

    [Fact]
    public void A_kingdom_without_its_saved_values_names_what_is_missing_when_checked()
    {
        CopyContent();
        Rewrite("templates/world/kingdom-managers.yaml", doc =>
        {
            var children = (YamlSequenceNode)doc["children"];
            var playerInfo = children.Children.Single(c => c is YamlMappingNode m && m.Children.TryGetValue("name", out var n) && n.ToString() == "PlayerInfo");
            children.Children.Remove(playerInfo);
        });

        var errors = Load().errors.Select(e => e.ToString()).ToList();
        Assert.Contains("content/scenes/tutorial.yaml(1,1): error: Level on 'Managers/Level' depends on PlayerInfo, and no object of the scene has one", errors);
        Assert.Contains("content/scenes/main.yaml(1,1): error: Level on 'Managers/Level' depends on PlayerInfo, and no object of the scene has one", errors);
    }

    /// <summary>What a player sees a second into a fresh save's first kingdom, as one comparable text.</summary>
    private static string StartedKingdom(ContentDatabase content)
    {
        using var host = KingdomScenario.StartAtLoader(content: content);
        host.Step(3);
        host.StepSeconds(1f);

        var level = Level.Instance!;
        var king = level.PlayerMovement!;
        var sites = SceneQuery.FindAll<Building>(includeInactive: true);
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
        var items = list.Children.ToList();
        items.Reverse();
        list.Children.Clear();
        foreach (var item in items)
        {
            list.Children.Add(item);
        }
    }

    private void CopyContent()
    {
        string from = KingdomScenario.Content.root;
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private void Rewrite(string file, Action<YamlMappingNode> change)
    {
        string path = Path.Combine(copy, file);
        var yaml = new YamlStream();
        using (var reader = new StreamReader(path))
        {
            yaml.Load(reader);
        }

        change((YamlMappingNode)yaml.Documents[0].RootNode);
        using var writer = new StreamWriter(path);
        yaml.Save(writer, assignAnchors: false);
    }

    private ContentDatabase Load()
    {
        var db = new ContentDatabase(copy, new ContentTypeRegistry(typeof(Level).Assembly));
        db.LoadAll();
        return db;
    }
}
