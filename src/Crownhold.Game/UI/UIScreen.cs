using Crownhold.Engine.Core;

namespace Crownhold.Game.UI;

/// <summary>A full-canvas page of the UI. Showing and hiding never change its own active state.</summary>
public abstract class UIScreen : Component
{
    /// <summary>The node classes this screen needs.</summary>
    public virtual IReadOnlyList<Type> Nodes => [];

    public virtual void Show(Action? callback) => callback?.Invoke();

    public virtual void Hide(Action? callback) => callback?.Invoke();
}

/// <summary>A widget that several screens share.</summary>
public abstract class UINode : Component
{
    public virtual void Show(Action? callback) => callback?.Invoke();

    public virtual void Hide(Action? callback) => callback?.Invoke();
}
