using Crownhold.Engine.Core;

namespace Crownhold.Game.UI;

/// <summary>A full-canvas page of the UI. Showing and hiding never change its own active state;
/// the controller does that.</summary>
public abstract class UIScreen : Component
{
    /// <summary>The node classes this screen needs, in order.</summary>
    public virtual IReadOnlyList<Type> Nodes => [];

    /// <summary>Makes the screen appear; calls back when the appearance is finished.</summary>
    public virtual void Show(Action? callback) => callback?.Invoke();

    /// <summary>Makes the screen disappear; calls back when finished.</summary>
    public virtual void Hide(Action? callback) => callback?.Invoke();
}
