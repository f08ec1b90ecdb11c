/*
 * Gives the UI tests a host with one canvas and short ways to add elements to it. Button builds on
 * Image and Image on Rect, so each element starts as a UIRect under the canvas or a given parent.
 * Tests then call Layout, or step the host, before reading results, and dispose the fixture to
 * release the host.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.UI;

namespace Crownhold.Engine.Tests.UI;

/// <summary>A headless host with one screen canvas, and helpers to add elements to it.</summary>
internal sealed class UIFixture : IDisposable
{
    public UIFixture(float width = 1920, float height = 1080)
    {
        host = new GameHost();
        // Scene objects are created without naming a scene, so one has to exist before the canvas
        // object.
        host.NewScene();
        host.screenSize = new Vector2(width, height);
        canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<UIRect>();
        canvas = canvasObject.AddComponent<Canvas>();
    }

    public GameHost host { get; }

    public SceneObject canvasObject { get; }

    public Canvas canvas { get; }

    public UIRect Rect(string name, SceneObject? parent = null, Vector2? size = null)
    {
        var obj = new SceneObject(name, parent ?? canvasObject);
        var r = obj.AddComponent<UIRect>();
        r.sizeDelta = size ?? new Vector2(100, 100);
        return r;
    }

    public UIImage Image(string name, SceneObject? parent = null, Vector2? size = null)
    {
        var r = Rect(name, parent, size);
        return r.sceneObject.AddComponent<UIImage>();
    }

    public UIButton Button(string name, Vector2 position, Vector2 size, SceneObject? parent = null)
    {
        var img = Image(name, parent, size);
        // The position is an offset from the anchor with y pointing up; zero is the parent's
        // centre unless a test changes the anchors.
        img.GetComponent<UIRect>()!.anchoredPosition = position;
        return img.sceneObject.AddComponent<UIButton>();
    }

    /// <summary>
    /// Runs the layout pass alone, without advancing a frame.
    /// </summary>
    public void Layout() => host.ui.RebuildLayoutNow();

    public void Dispose() => host.Dispose();
}
