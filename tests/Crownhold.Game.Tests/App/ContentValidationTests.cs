/*
 * Loads the shipped content and expects no errors, then breaks copies of it and checks how the
 * real executable reports them. The first test runs in process through ContentDatabase; the others
 * start the game through GameProcess and read its exit code and output. Only copies are edited, so
 * the shipped folder stays as it is.
 */
using Crownhold.Engine.Content;
using Crownhold.Game.Tests.Fixtures;

namespace Crownhold.Game.Tests.App;

public sealed class ContentValidationTests
{
    private static string ContentRoot => ContentFolder.Find() ?? throw new DirectoryNotFoundException("content/ not found above the tests");

    /// <summary>Every file of the game's content folder loads without an error.</summary>
    [Fact]
    public void The_whole_content_folder_is_valid()
    {
        // Types named in the content are looked up in the game's assembly and in this test
        // assembly.
        var db = new ContentDatabase(ContentRoot, new ContentTypeRegistry(typeof(ContentValidationTests).Assembly, System.Reflection.Assembly.Load("Crownhold.Game")));
        db.LoadAll();
        // Comparing texts with an empty list makes a failure print the errors themselves.
        Assert.Equal([], db.errors.Select(e => e.ToString()));
        Assert.Equal([], Crownhold.Engine.Audio.AudioContentSetup.RenderAll());
        Assert.Equal(["loader", "tutorial", "main"], db.BuildList.Take(3));
    }

    [Fact]
    public void Validate_content_prints_the_error_of_a_broken_copy_and_exits_2()
    {
        // The misspelt key stands on the third line after four spaces, hence the position (3,5).
        using var copy = new ContentCopy().Write("scenes/main.yaml", "objects:\n  - name: Main\n    positon: [0, 0, 0]\n");

        var (code, stdout, _) = GameProcess.Run("--validate-content", "--content", copy.root);

        Assert.Equal(2, code);
        Assert.Contains("content/scenes/main.yaml(3,5): error: SceneObject has no field 'positon'", stdout.Split('\n').Select(l => l.TrimEnd('\r')));

        // The shipped folder must pass the same command, so the 2 above comes from the broken key.
        var (cleanCode, _, _) = GameProcess.Run("--validate-content", "--content", ContentRoot);
        Assert.Equal(0, cleanCode);
    }

    [Fact]
    public void A_broken_content_folder_stops_start_up_with_its_errors()
    {
        // The type name begins at column 15 of the third line, after six spaces, the dash and
        // "type: ".
        using var copy = new ContentCopy().Write("scenes/loader.yaml", "objects:\n  - components:\n      - type: NoSuchThing\n");

        var (code, _, stderr) = GameProcess.Run("--headless", "--frames", "1", "--content", copy.root, "--data-dir", Path.Combine(copy.root, ".data"));

        Assert.Equal(2, code);
        Assert.Contains("content/scenes/loader.yaml(3,15): error: Unknown type 'NoSuchThing'", stderr);
    }
}
