namespace Crownhold.Engine.UI;

/// <summary>How an image fills its rectangle.</summary>
[Core.ContentType]
public enum UIImageType
{
    Simple,
    Sliced,
    Filled,
}
