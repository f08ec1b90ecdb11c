using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Crownhold.Engine.Content;

/// <summary>The state of loading one file: where errors go and the object references still to resolve.</summary>
internal sealed class FileContext
{
    public FileContext(ContentDatabase database, string file, bool objectFile)
    {
        this.database = database;
        this.file = file;
        this.objectFile = objectFile;
    }

    public ContentDatabase database { get; }

    /// <summary>Path under the content folder with its extension.</summary>
    public string file { get; }

    /// <summary>Scenes and templates hold objects, so '#' references are allowed in them.</summary>
    public bool objectFile { get; }

    public List<PendingReference> references { get; } = [];

    public int errorCount { get; private set; }

    public void Error(YamlNode node, string message) => Error(node.Start, message);

    public void Error(Mark mark, string message)
    {
        errorCount++;
        database.AddError(new ContentError(file, (int)mark.Line, (int)mark.Column, message));
    }
}

/// <summary>A '#path' or '#path:Type' value waiting until every object of its file exists.</summary>
internal sealed record PendingReference(YamlScalarNode node, string path, string? componentType, Type expected, string label, Action<object> assign);
