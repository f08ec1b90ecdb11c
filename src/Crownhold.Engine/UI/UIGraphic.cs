using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.UI;

/// <summary>Something drawn in its object's rect: an image or a text.</summary>
public abstract class UIGraphic : Component
{
    public Color color = Color.white;

    /// <summary>The pointer can hit this graphic (and so the controls above it in the tree).</summary>
    public bool raycastTarget = true;

    internal abstract void Populate(UIDrawList list, Canvas canvas, in UINodeState node);

    /// <summary>Emits a quad given by local-space corners and uvs (lower-left, upper-left, upper-right, lower-right).</summary>
    private protected static void Quad(UIDrawList list, Canvas canvas, in UINodeState node, UITexture tex, Color c, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax)
    {
        var m = node.toRoot;
        list.AddQuad(
            tex,
            UIDrawList.Vertex(canvas.ToScreen(Vector2.Transform(min, m)), new Vector2(uvMin.X, uvMin.Y), c),
            UIDrawList.Vertex(canvas.ToScreen(Vector2.Transform(new Vector2(min.X, max.Y), m)), new Vector2(uvMin.X, uvMax.Y), c),
            UIDrawList.Vertex(canvas.ToScreen(Vector2.Transform(max, m)), new Vector2(uvMax.X, uvMax.Y), c),
            UIDrawList.Vertex(canvas.ToScreen(Vector2.Transform(new Vector2(max.X, min.Y), m)), new Vector2(uvMax.X, uvMin.Y), c));
    }
}
