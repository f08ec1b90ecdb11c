using Crownhold.Engine.Core;

namespace Crownhold.Game.UI;

/// <summary>A widget that several screens share (coin bar, night counter, health bars layer...).</summary>
public abstract class UINode : Component
{
    public UINodeId? nodeId;

    public UINodeId? NodeId => nodeId;

    public virtual void Show(Action? callback) => callback?.Invoke();

    public virtual void Hide(Action? callback) => callback?.Invoke();
}
