using YamlDotNet.RepresentationModel;

namespace Crownhold.Engine.Content;

/// <summary>What a custom value reader may use: the label of the value and error reporting.</summary>
public sealed class ContentValueContext
{
    private readonly FileContext file;

    internal ContentValueContext(FileContext file, string label)
    {
        this.file = file;
        this.label = label;
    }

    /// <summary>What is being read, as errors name it ("Enemy.freezeColor").</summary>
    public string label { get; }

    public void Error(YamlNode node, string message) => file.Error(node, message);
}
