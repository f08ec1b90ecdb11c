namespace Crownhold.Engine.Content;

/// <summary>An asset that checks or derives data once all its fields are bound.</summary>
public interface IContentLoaded
{
    void OnContentLoaded(AssetLoadContext context);
}
