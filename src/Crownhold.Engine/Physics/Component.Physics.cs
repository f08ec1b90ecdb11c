using Crownhold.Engine.Physics;

namespace Crownhold.Engine.Core;

public abstract partial class Component
{
    /// <summary>A collider started to overlap a trigger of this object, or this object's collider entered a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Once per physics step while the overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>The overlap ended: the two moved apart, or one side was disabled or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other)
    {
    }
}
