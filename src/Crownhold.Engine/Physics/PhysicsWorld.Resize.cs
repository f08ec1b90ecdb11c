namespace Crownhold.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A collider with its own body that only changed scale (a trigger under a bouncing model) keeps its
    /// body and shapes, resized where they are; the move that follows puts them right in the tree.
    /// Building a new body each frame instead made garbage for as long as the scale changed.
    /// </summary>
    private static bool Resize(Collider c, System.Numerics.Vector3 scale)
    {
        if (!c.ResizeShapes(c.shapes, scale))
        {
            return false;
        }

        c.builtScale = scale;
        return true;
    }
}
