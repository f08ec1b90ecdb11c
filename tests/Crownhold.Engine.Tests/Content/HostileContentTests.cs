/*
 * Feeds ContentDatabase files and folder entries built to overload it or lead it astray, and
 * checks the errors it reports. Each test writes a TempContent folder, loads everything once and
 * reads the errors list. A harmless file beside the bad ones in some tests shows that the load
 * carries on past them.
 */
using System.Diagnostics;
using Crownhold.Engine.Content;

namespace Crownhold.Engine.Tests.Content;

/// <summary>Content files that try to exhaust memory or the stack, or to make the reader hang or leave the folder.</summary>
public sealed class HostileContentTests
{
    /// <summary>Ten levels of ten aliases each: about 10^9 values from a few hundred bytes.</summary>
    private static string AliasBomb()
    {
        var text = new System.Text.StringBuilder("type: Probe\nlabel: x\nlist0: &a0 [1, 1, 1, 1, 1, 1, 1, 1, 1, 1]\n");
        for (int i = 1; i < 10; i++)
        {
            text.Append($"list{i}: &a{i} [").Append(string.Join(", ", Enumerable.Repeat($"*a{i - 1}", 10))).Append("]\n");
        }

        return text.ToString();
    }

    public static TheoryData<string, string, string> HostileFiles => new()
    {
        { "alias bomb", AliasBomb(), "content/data/bomb.yaml(7,48): error: Aliases in this file stand for more than 100000 values" },
        { "deep flow nesting", "type: Probe\nsize: " + new string('[', 50_000) + new string(']', 50_000) + "\n", "content/data/bomb.yaml(2,206): error: The file nests deeper than 200 levels" },
        { "deep block nesting", "type: Probe\n" + string.Concat(Enumerable.Range(0, 300).Select(i => new string(' ', i * 2) + "k:\n")), "content/data/bomb.yaml(202,401): error: The file nests deeper than 200 levels" },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_hostile_file_gives_one_clean_error_and_the_others_still_load(string label, string text, string error)
    {
        using var content = new TempContent().With("data/bomb.yaml", text).With("data/fine.yaml", "type: Probe\ncount: 3\n");
        var db = content.LoadAll();
        Assert.Equal([error], db.errors.Select(e => e.ToString()));
        Assert.Equal(3, db.Get<Probe>("data/fine").count);
        _ = label;
    }

    [Fact]
    public void Many_values_without_aliases_are_bounded_too()
    {
        // One entry more than the limit of 1000000 and no alias, so the separate limit on plain
        // values is what stops it.
        var text = "type: Probe\nnumbers: [" + string.Join(",", Enumerable.Repeat("1", 1_000_001)) + "]\n";
        using var content = new TempContent().With("data/big.yaml", text);
        var error = Assert.Single(content.LoadAll().errors);
        Assert.Equal("The file holds more than 1000000 values", error.message);
    }

    [Fact]
    public void Pipes_and_links_out_of_the_folder_are_not_read()
    {
        if (OperatingSystem.IsWindows())
        {
            // On Windows the test returns at once and passes without checking anything, as mkfifo
            // is a Unix command.
            return;
        }

        using var outside = new TempContent().With("secret.yaml", "type: Probe\nlabel: secret\n");
        using var content = new TempContent().With("data/fine.yaml", "type: Probe\n");
        Directory.CreateDirectory(Path.Combine(content.root, "data", "deep"));
        File.CreateSymbolicLink(Path.Combine(content.root, "data", "stolen.yaml"), Path.Combine(outside.root, "secret.yaml"));
        Directory.CreateSymbolicLink(Path.Combine(content.root, "data", "elsewhere"), outside.root);
        // This link stays inside the folder: it gives no error, unlike the two that lead outside,
        // but it is not loaded as an asset either.
        File.CreateSymbolicLink(Path.Combine(content.root, "data", "deep", "inside.yaml"), Path.Combine(content.root, "data", "fine.yaml"));
        using (var mkfifo = Process.Start("mkfifo", Path.Combine(content.root, "data", "pipe.yaml")))
        {
            mkfifo.WaitForExit();
        }

        // A pipe opened for reading would wait for a writer forever: this load must not block.
        var db = content.LoadAll();

        Assert.Equal(
            [
                "content/data/elsewhere(1,1): error: This is a link to something outside the content folder; it is not read",
                "content/data/pipe.yaml(1,1): error: This is not a plain file (a pipe, socket or device); it is not read",
                "content/data/stolen.yaml(1,1): error: This is a link to something outside the content folder; it is not read",
            ],
            db.errors.Select(e => e.ToString()).Order(StringComparer.Ordinal));
        Assert.False(db.TryGet<Probe>("data/stolen", out _));
        Assert.False(db.TryGet<Probe>("data/elsewhere/secret", out _));
        Assert.False(db.TryGet<Probe>("data/deep/inside", out _));
        Assert.True(db.TryGet<Probe>("data/fine", out _));
    }
}
