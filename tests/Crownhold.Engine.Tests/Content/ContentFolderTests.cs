/*
 * Builds small folder trees under a unique temporary root and asks ContentFolder.Find which
 * content folder it picks. Find takes an explicit path, the program's folder and the working
 * folder; MakeContent plants a candidate that counts because it holds scenes/build.yaml. Removing
 * the winner after a lookup shows which candidate comes next.
 */
using Crownhold.Engine.Content;

namespace Crownhold.Engine.Tests.Content;

public sealed class ContentFolderTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "crownhold-lookup-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>A release folder plays its own content even when started from inside another game
    /// folder or a repository; the command line beats both.</summary>
    [Fact]
    public void The_given_folder_wins_then_the_one_next_to_the_game_then_above_it_then_above_the_working_directory()
    {
        string program = Path.Combine(root, "repo", "bin", "game");
        string working = Path.Combine(root, "elsewhere", "sub");
        Directory.CreateDirectory(program);
        Directory.CreateDirectory(working);
        string beside = MakeContent(program);
        string above = MakeContent(Path.Combine(root, "repo"));
        // Candidates now sit in the program folder, two levels above it, and one level above the
        // working folder, so finding the last two takes a walk upwards.
        string fromWorking = MakeContent(Path.Combine(root, "elsewhere"));

        // Nothing here creates this folder, yet it is returned as a full path: an explicit folder
        // does not have to hold the build list.
        Assert.Equal(Path.GetFullPath("given"), ContentFolder.Find("given", program, working));
        Assert.Equal(beside, ContentFolder.Find(null, program, working));
        Directory.Delete(beside, recursive: true);
        Assert.Equal(above, ContentFolder.Find(null, program, working));
        Directory.Delete(above, recursive: true);
        Assert.Equal(fromWorking, ContentFolder.Find(null, program, working));
        Directory.Delete(fromWorking, recursive: true);
        // Blank text counts as no path given; with no candidate left the result is null.
        Assert.Null(ContentFolder.Find("  ", program, working));
    }

    /// <summary>A folder named content without the build list is not taken for the game's.</summary>
    [Fact]
    public void A_content_folder_without_the_build_list_is_passed_over()
    {
        string program = Path.Combine(root, "game");
        Directory.CreateDirectory(Path.Combine(program, "content", "scenes"));
        string real = MakeContent(root);

        Assert.Equal(real, ContentFolder.Find(null, program, program));
    }

    private static string MakeContent(string parent)
    {
        string content = Path.Combine(parent, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "build.yaml"), "scenes: []\n");
        return content;
    }
}
