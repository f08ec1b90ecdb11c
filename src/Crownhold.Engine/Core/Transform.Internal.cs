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
    // No world pose below the bones may be read between taking the stamp and the last write with it: a
    // pose cached (or confirmed) at that tick would look current after the later writes.
    // Writing the value a bone already holds is no change: its version stays, so the parts it carries
    // keep their cached matrices (a held pose costs nothing downstream).
    internal void SetLocalPosition(Vector3 value, long stamp)
    {
        if (value == localPositionValue)
        {
            return;
        }

        localPositionValue = value;
        changeStamp = stamp;
    }

    internal void SetLocalRotation(Quaternion value, long stamp)
    {
        var q = Quaternion.Normalize(value);
        if (q == localRotationValue)
        {
            return;
        }

        localRotationValue = q;
        changeStamp = stamp;
    }

    internal void SetLocalScale(Vector3 value, long stamp)
    {
        if (value == localScaleValue)
        {
            return;
        }

        localScaleValue = value;
        changeStamp = stamp;
    }
}
