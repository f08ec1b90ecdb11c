namespace Crownhold.Engine.Core;

public sealed partial class Transform
{
    /// <summary>Parents without keeping the world pose and without activation callbacks (construction, cloning).</summary>
    internal void SetParentSilently(Transform newParent)
    {
        parent?.children.Remove(this);
        parent = newParent;
        newParent.children.Add(this);
        Invalidate();
    }
}
