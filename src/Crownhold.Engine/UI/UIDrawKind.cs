namespace Crownhold.Engine.UI;

public enum UIDrawKind
{
    /// <summary>Triangles (three vertices each) from one texture.</summary>
    Triangles,

    /// <summary>A line of text.</summary>
    Text,
}
