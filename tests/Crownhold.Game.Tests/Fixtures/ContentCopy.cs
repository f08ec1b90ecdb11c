using Crownhold.Engine.Content;

namespace Crownhold.Game.Tests.Fixtures;

/// <summary>A copy of the game's content folder in a temporary directory, to break one file of it.</summary>
internal sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        var from = ContentFolder.Find() ?? throw new DirectoryNotFoundException("content/ not found above the tests");
        root = Path.Combine(Path.GetTempPath(), "crownhold-content-copy-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string root { get; }

    /// <summary>Replaces the whole file (path under the content folder).</summary>
    public ContentCopy Write(string file, string text)
    {
        var full = Path.Combine(root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text.ReplaceLineEndings("\n"));
        return this;
    }

    /// <summary>Replaces the first occurrence of a text in the file; a text that is not there fails the test at once.</summary>
    public ContentCopy Edit(string file, string find, string replace)
    {
        var full = Path.Combine(root, file);
        var text = File.ReadAllText(full);
        int at = text.IndexOf(find, StringComparison.Ordinal);
        if (at < 0)
        {
            throw new InvalidOperationException($"'{find}' is not in {file}; the real content has changed under the test");
        }

        File.WriteAllText(full, string.Concat(text.AsSpan(0, at), replace, text.AsSpan(at + find.Length)));
        return this;
    }

    /// <summary>Every error of the copy, in compiler format.</summary>
    public List<string> Errors()
    {
        var db = new ContentDatabase(root, Crownhold.Testing.TestGame.Types());
        db.LoadAll();
        return [.. db.errors.Select(e => e.ToString())];
    }

    public void Dispose()
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
