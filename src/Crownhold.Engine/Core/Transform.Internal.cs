using System.Numerics;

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

    // Bulk writes (an animated pose): the caller takes one stamp for the whole pose with
    // NextChangeStamp and writes every bone with it; values are stored exactly as the setters store them.
    // No world pose below the bones may be read between the first and the last write of one stamp: a
    // pose cached at that stamp would look current after the later writes.
    internal void SetLocalPosition(Vector3 value, long stamp)
    {
        localPositionValue = value;
        changeStamp = stamp;
    }

    internal void SetLocalRotation(Quaternion value, long stamp)
    {
        localRotationValue = Quaternion.Normalize(value);
        changeStamp = stamp;
    }

    internal void SetLocalScale(Vector3 value, long stamp)
    {
        localScaleValue = value;
        changeStamp = stamp;
    }
}
