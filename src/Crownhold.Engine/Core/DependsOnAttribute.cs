namespace Crownhold.Engine.Core;

/// <summary>
/// Scene-wide components this component needs from its <c>Awake</c> on. When a scene starts, each of
/// these must be somewhere in the scene (else the start fails and names what is missing), and the first
/// component of each type wakes before this one, whatever the order of the scene's objects.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class DependsOnAttribute : Attribute
{
    public DependsOnAttribute(params Type[] types) => this.types = types;

    public IReadOnlyList<Type> types { get; }
}
