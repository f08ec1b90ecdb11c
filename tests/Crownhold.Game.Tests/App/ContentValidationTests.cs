using Crownhold.Engine.Content;

namespace Crownhold.Game.Tests.App;

public sealed class ContentValidationTests : IDisposable
{
    private readonly string copy = Path.Combine(Path.GetTempPath(), "crownhold-content-copy-" + Guid.NewGuid().ToString("N"));

    private static string ContentRoot => ContentFolder.Find() ?? throw new DirectoryNotFoundException("content/ not found above the tests");

    public void Dispose()
    {
        if (Directory.Exists(copy))
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>Every file of the game's content folder loads without an error.</summary>
    [Fact]
    public void The_whole_content_folder_is_valid()
    {
        var db = new ContentDatabase(ContentRoot, new ContentTypeRegistry(typeof(ContentValidationTests).Assembly, System.Reflection.Assembly.Load("Crownhold.Game")));
        db.LoadAll();
        Assert.Equal([], db.errors.Select(e => e.ToString()));
        Assert.Equal([], Crownhold.Engine.Audio.AudioContentSetup.RenderAll());
        Assert.Equal(["loader", "tutorial", "main"], db.BuildList.Take(3));
    }

    [Fact]
    public void Validate_content_prints_the_error_of_a_broken_copy_and_exits_2()
    {
        CopyTree(ContentRoot, copy);
        File.WriteAllText(Path.Combine(copy, "scenes", "main.yaml"), "objects:\n  - name: Main\n    positon: [0, 0, 0]\n");

        var (code, stdout, _) = GameProcess.Run("--validate-content", "--content", copy);

        Assert.Equal(2, code);
        Assert.Contains("content/scenes/main.yaml(3,5): error: SceneObject has no field 'positon'", stdout.Split('\n').Select(l => l.TrimEnd('\r')));

        var (cleanCode, _, _) = GameProcess.Run("--validate-content", "--content", ContentRoot);
        Assert.Equal(0, cleanCode);
    }

    [Fact]
    public void A_broken_content_folder_stops_start_up_with_its_errors()
    {
        CopyTree(ContentRoot, copy);
        File.WriteAllText(Path.Combine(copy, "scenes", "loader.yaml"), "objects:\n  - components:\n      - type: NoSuchThing\n");

        var (code, _, stderr) = GameProcess.Run("--headless", "--frames", "1", "--content", copy, "--data-dir", Path.Combine(copy, ".data"));

        Assert.Equal(2, code);
        Assert.Contains("content/scenes/loader.yaml(3,15): error: Unknown type 'NoSuchThing'", stderr);
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
