/*
 * Loads one temporary content folder again and again with the same cache path and checks when
 * ContentDatabase repeats its scene checks, as seen through checkedScenes and the errors list. The
 * stamp sits beside the parse cache with the extension .checked. Load opens a new database each
 * time, so what one load knows of an earlier one comes from the files on disk. Apply changes one
 * of those files between two loads.
 */
using Crownhold.Engine.Content;

namespace Crownhold.Engine.Tests.Content;

/// <summary>
/// A start-up skips building scenes and the cross-file rules only for content that a load of this
/// build checked clean, byte for byte; anything else is checked again and its errors reported.
/// </summary>
public sealed class ContentCheckStampTests : IDisposable
{
    private const string Clean = "objects:\n  - name: K\n    components:\n      - type: Keeper\n  - name: A\n    components:\n      - type: Asker\n";
    /// <summary>
    /// Asker stands on the fourth line after six spaces and a dash, so its type key starts at
    /// column 9: the (4,9) of the expected error.
    /// </summary>
    private const string NoKeeper = "objects:\n  - name: A\n    components:\n      - type: Asker\n";

    private readonly TempContent content = new TempContent()
        .With("scenes/s.yaml", Clean)
        .With("templates/box.yaml", "name: Box\n");

    /// <summary>
    /// The parent folder is not created here and Dispose deletes it without a check, so a test has
    /// to run a load that writes the cache before it ends.
    /// </summary>
    private readonly string cache = Path.Combine(Path.GetTempPath(), "crownhold-check-" + Guid.NewGuid().ToString("N"), "content-parse.bin");

    public void Dispose()
    {
        content.Dispose();
        Directory.Delete(Path.GetDirectoryName(cache)!, recursive: true);
    }

    private ContentDatabase Load()
    {
        var db = new ContentDatabase(content.root, new ContentTypeRegistry(typeof(TempContent).Assembly), parseAhead: true, parseCachePath: cache);
        db.LoadAll();
        db.WaitForParseCache();
        return db;
    }

    [Fact]
    public void Content_checked_clean_once_is_not_checked_again_and_still_loads()
    {
        var first = Load();
        Assert.Empty(first.errors);
        Assert.True(first.checkedScenes);
        Assert.True(File.Exists(Path.ChangeExtension(cache, ".checked")));

        var second = Load();
        Assert.False(second.checkedScenes);
        Assert.Empty(second.errors);
        Assert.NotNull(second.Get<Engine.Core.Template>("templates/box"));
        Assert.True(second.HasScene("s"));
    }

    /// <summary>
    /// A null error means the changed content is still valid: the second load must run the checks
    /// yet report nothing.
    /// </summary>
    public static TheoryData<string, string?> Changes => new()
    {
        { "a scene edited to break a rule", "content/scenes/s.yaml(4,9): error: Asker on 'A' depends on Keeper, and no object of the scene has one" },
        { "a template edited", null },
        { "a file added", null },
        { "a file removed", null },
        { "a stamp from other content", null },
    };

    private void Apply(string change)
    {
        switch (change)
        {
            case "a scene edited to break a rule":
                content.With("scenes/s.yaml", NoKeeper);
                break;
            case "a template edited":
                content.With("templates/box.yaml", "name: Crate\n");
                break;
            case "a file added":
                content.With("templates/lid.yaml", "name: Lid\n");
                break;
            case "a file removed":
                File.Delete(Path.Combine(content.root, "templates", "box.yaml"));
                break;
            // Handles the row with the foreign stamp, but also catches a label that has no case,
            // so a new row in Changes needs its own case here.
            default:
                File.WriteAllText(Path.ChangeExtension(cache, ".checked"), "0123\n");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_since_the_last_check_is_checked_again(string change, string? error)
    {
        Assert.True(Load().checkedScenes);
        Apply(change);

        var db = Load();
        Assert.True(db.checkedScenes, change);
        Assert.Equal(error is null ? [] : [error], db.errors.Select(e => e.ToString()));
    }

    [Fact]
    public void A_load_with_errors_leaves_no_stamp_so_the_next_one_reports_them_again()
    {
        content.With("scenes/s.yaml", NoKeeper);
        Assert.Single(Load().errors);
        // The error must keep the stamp from being written, or the next load would skip the checks
        // and come up with an empty errors list.
        Assert.False(File.Exists(Path.ChangeExtension(cache, ".checked")));

        var again = Load();
        Assert.True(again.checkedScenes);
        Assert.Single(again.errors);
    }
}
