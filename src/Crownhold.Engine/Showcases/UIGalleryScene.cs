/*
 * Builds a developer scene wholly in code, with fixed sample values in place of game data.
 * Register hands Build to a scene source under SceneName; Build makes one canvas, hangs each
 * screen section from it, and then adds a label that carries its own world canvas. The sections
 * share no fields: each receives its parent object, so a parent has to exist before its children.
 * Nearly every object comes from the Rect, Image and Text helpers, which return what they made so
 * that the caller can adjust pivot, colour or alignment afterwards. Panel positions are
 * hand-placed numbers, so resizing one panel means checking its neighbours.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.UI;

/// <summary>
/// A developer scene that shows every UI element at once: counters, panels, texts, fills, buttons, a
/// scrolling grid of 40 cells, the joystick and a label in the world.
/// </summary>
public static class UIGalleryScene
{
    public const string SceneName = "dev/ui-gallery";

    /// <summary>
    /// Passes Build as a delegate instead of a finished scene, and returns what Add returns so that
    /// registrations can be chained.
    /// </summary>
    public static CodeSceneSource Register(CodeSceneSource source) => source.Add(SceneName, Build, inBuild: false);

    /// <summary>A fixed camera for the gallery's world label: at (0, 2, 0) looking along +z.</summary>
    public static UIView DefaultView(Vector2 screenSize)
    {
        var eye = new Vector3(0, 2, 0);
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, eye + Vector3.UnitZ, Vector3.UnitY);
        // The vertical field of view is 60 degrees and the aspect is width over height, about 1.78
        // for 1920 by 1080. Max keeps a height of zero, as a minimised window may report, from
        // dividing by zero.
        var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 3f, screenSize.X / MathF.Max(1, screenSize.Y), 0.1f, 100f);
        // System.Numerics multiplies row vectors, so the view has to come before the projection.
        // The identity rotation agrees with the +z direction used for the view matrix.
        return new UIView(view * projection, eye, Quaternion.Identity);
    }

    public static void Build(Scene scene)
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<UIRect>();
        canvasObj.AddComponent<Canvas>();

        Counters(canvasObj);
        TextsPanel(canvasObj);
        FillsPanel(canvasObj);
        ButtonsPanel(canvasObj);
        ScrollPanel(canvasObj);
        JoystickZone(canvasObj);
        // Takes no canvas because the label is a root object with its own.
        WorldLabel();
    }

    private static void Counters(SceneObject canvas)
    {
        // Anchored to the top-left corner with y pointing up, so -20 means 20 units below the top
        // edge. Three counters of 230 and two gaps of 20 need 730 of the 760 width.
        var bar = Rect(canvas, "Counters", new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -20), new Vector2(760, 84));
        // Rect leaves the pivot alone; setting it to the anchored corner makes the position
        // measure from corner to corner. The same step recurs wherever an object is placed by its
        // edge.
        bar.GetComponent<UIRect>()!.pivot = new Vector2(0, 1);
        var row = bar.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 20;
        // Counter gives each child its own 230 by 84 size, so the row is told not to control
        // either dimension.
        row.childControlWidth = false;
        row.childControlHeight = false;
        Counter(bar, "Coins", UISprites.Coin, "1 250");
        Counter(bar, "Crowns", UISprites.Crown, "36");
        Counter(bar, "Scrolls", UISprites.Scroll, "4");

        // Anchors and pivot share x = 0.5, which keeps this counter centred at the top for any
        // canvas width.
        var night = Rect(canvas, "NightCounter", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(320, 84));
        night.GetComponent<UIRect>()!.pivot = new Vector2(0.5f, 1);
        Image(night, UISprites.Panel, UIImageType.Sliced);
        Text(night, "Label", "NIGHT 3/10", 40).GetComponent<UIRect>()!.Stretch();
    }

    private static void Counter(SceneObject parent, string name, Sprite icon, string value)
    {
        // The position stays zero because the parent's layout group places the counter.
        var c = Rect(parent, name, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(230, 84));
        Image(c, UISprites.Panel, UIImageType.Sliced);
        var i = Rect(c, "icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(72, 72));
        i.GetComponent<UIRect>()!.pivot = new Vector2(0, 0.5f);
        Image(i, icon).preserveAspect = true;
        var t = Text(c, "count", value, 40);
        var tr = t.GetComponent<UIRect>()!;
        tr.Stretch();
        // The icon spans x from 12 to 84, so starting the text at 90 leaves a gap of 6. With 14
        // kept free on the right, the value has 126 of the 230 units.
        tr.offsetMin = new Vector2(90, 0);
        tr.offsetMax = new Vector2(-14, 0);
        t.GetComponent<UIText>()!.alignment = UIAlignment.MiddleLeft;
    }

    /// <summary>
    /// Makes the framed box shared by the sections and returns it as the parent for their content.
    /// topLeft is measured from the parent's top-left corner with y up, so a panel further down has
    /// a more negative y.
    /// </summary>
    private static SceneObject Panel(SceneObject parent, string name, Vector2 topLeft, Vector2 size, string title)
    {
        var p = Rect(parent, name, new Vector2(0, 1), new Vector2(0, 1), topLeft, size);
        p.GetComponent<UIRect>()!.pivot = new Vector2(0, 1);
        Image(p, UISprites.Panel, UIImageType.Sliced);
        var t = Text(p, "Title", title, 40);
        var tr = t.GetComponent<UIRect>()!;
        tr.anchorMin = new Vector2(0, 1);
        tr.anchorMax = new Vector2(1, 1);
        tr.pivot = new Vector2(0.5f, 1);
        // With anchors at both sides, a width of -60 means 60 less than the panel. The title
        // starts 22 below the top and is 56 high, so it ends at 78; content added by callers has
        // to start below that.
        tr.sizeDelta = new Vector2(-60, 56);
        tr.anchoredPosition = new Vector2(0, -22);
        return p;
    }

    private static void TextsPanel(SceneObject canvas)
    {
        var p = Panel(canvas, "TextsPanel", new Vector2(24, -128), new Vector2(570, 400), "Texts");
        var col = Rect(p, "Column", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var cr = col.GetComponent<UIRect>()!;
        // These insets leave 498 by 280 of the 570 by 400 panel. The top inset of 90 clears the
        // title, which ends at 78, by 12.
        cr.offsetMin = new Vector2(36, 30);
        cr.offsetMax = new Vector2(-36, -90);
        var v = col.AddComponent<VerticalLayoutGroup>();
        v.spacing = 12;
        v.childForceExpandWidth = true;

        // Sets no outline flag, so this sample depends on the default of UIText; the samples after
        // it switch the outline off explicitly.
        var a = Text(col, "Outlined", "White text with a dark outline", 32).GetComponent<UIText>()!;
        a.alignment = UIAlignment.MiddleLeft;
        var b = Text(col, "Wrapped", "A longer line in brown that wraps inside its panel and keeps to the margins on both sides.", 28).GetComponent<UIText>()!;
        b.outline = false;
        b.color = UISprites.DarkBrown;
        b.alignment = UIAlignment.UpperLeft;
        var s = Text(col, "Shadowed", "Gold with a shadow", 34).GetComponent<UIText>()!;
        // The outline goes off so that the shadow is seen by itself.
        s.outline = false;
        s.shadow = true;
        s.color = UISprites.Gold;
        s.alignment = UIAlignment.MiddleLeft;

        var fitBox = Rect(col, "BestFitBox", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 70));
        // The height is stated as a preferred height too, so the column's layout has a value to
        // read for a box that holds only an image and a child.
        fitBox.AddComponent<LayoutElement>().preferredHeight = 70;
        Image(fitBox, UISprites.RoundedBar, UIImageType.Sliced).color = new Color(0.35f, 0.24f, 0.14f);
        var fit = Text(fitBox, "BestFit", "Best fit shrinks this sentence until it fits", 60).GetComponent<UIText>()!;
        // On a stretched rect the negative size is a margin: 12 at the left and right, 4 above and
        // below, which leaves 62 of the 70 height.
        fit.GetComponent<UIRect>()!.Stretch().sizeDelta = new Vector2(-24, -8);
        fit.bestFit = true;
        // Without wrapping, the sentence has to shrink to fit on one line instead of breaking into
        // several; the size is searched between minSize and maxSize.
        fit.wrap = false;
        fit.maxSize = 60;
        fit.minSize = 12;
    }

    private static void FillsPanel(SceneObject canvas)
    {
        var p = Panel(canvas, "FillsPanel", new Vector2(620, -128), new Vector2(640, 420), "Fills");

        for (int i = 0; i < 2; i++)
        {
            // The printed percentage below is a separate literal, so change both together: 0.7
            // with "70%" and 0.35 with "35%".
            float amount = i == 0 ? 0.7f : 0.35f;
            // The second bar is 70 lower than the first, at -180; with a height of 44 that leaves
            // 26 between them.
            var back = Rect(p, i == 0 ? "HealthBar" : "XpBar", new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -110 - (i * 70)), new Vector2(330, 44));
            back.GetComponent<UIRect>()!.pivot = new Vector2(0, 1);
            Image(back, UISprites.RoundedBar, UIImageType.Sliced).color = new Color(0.3f, 0.22f, 0.15f);
            // Stretched and 10 smaller each way, the fill leaves a rim of 5 units of the
            // background visible on every side.
            var fill = Rect(back, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-10, -10));
            var img = Image(fill, UISprites.RoundedBar, UIImageType.Filled);
            img.fillMethod = UIFillMethod.Horizontal;
            img.fillAmount = amount;
            img.color = i == 0 ? new Color(0.36f, 0.78f, 0.3f) : new Color(0.35f, 0.62f, 0.95f);
            Text(back, "Value", i == 0 ? "70%" : "35%", 28).GetComponent<UIRect>()!.Stretch();
        }

        // The bars end at x = 370, so the column at 400 stands 30 clear of them and ends at 450,
        // 30 before the dial.
        var vback = Rect(p, "VerticalBar", new Vector2(0, 1), new Vector2(0, 1), new Vector2(400, -100), new Vector2(50, 280));
        vback.GetComponent<UIRect>()!.pivot = new Vector2(0, 1);
        Image(vback, UISprites.RoundedBar, UIImageType.Sliced).color = new Color(0.3f, 0.22f, 0.15f);
        var vfill = Rect(vback, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-10, -10));
        var vimg = Image(vfill, UISprites.RoundedBar, UIImageType.Filled);
        vimg.fillMethod = UIFillMethod.Vertical;
        vimg.fillAmount = 0.55f;
        vimg.color = UISprites.Gold;

        var dial = Rect(p, "Dial", new Vector2(0, 1), new Vector2(0, 1), new Vector2(480, -100), new Vector2(130, 130));
        dial.GetComponent<UIRect>()!.pivot = new Vector2(0, 1);
        // The same ring, dark and partly transparent, lies behind the gold one at equal size, so
        // the unfilled 35% still shows as a track.
        Image(dial, UISprites.Ring).color = new Color(0.3f, 0.22f, 0.15f, 0.6f);
        var dfill = Rect(dial, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var dimg = Image(dfill, UISprites.Ring, UIImageType.Filled);
        dimg.fillMethod = UIFillMethod.Radial360;
        dimg.fillOrigin = 2;
        dimg.fillAmount = 0.65f;
        dimg.color = UISprites.Gold;
        Text(dial, "Value", "65%", 32).GetComponent<UIRect>()!.Stretch();

        var caption = Text(p, "Caption", "bars, column and dial", 26).GetComponent<UIText>()!;
        caption.color = UISprites.DarkBrown;
        caption.outline = false;
        var capr = caption.GetComponent<UIRect>()!;
        // Text creates its object centred in the parent, so the caption is moved to the
        // bottom-left corner here. Its width of 330 matches the bars above.
        capr.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 30), new Vector2(330, 40));
        caption.alignment = UIAlignment.MiddleLeft;
    }

    private static void ButtonsPanel(SceneObject canvas)
    {
        var p = Panel(canvas, "ButtonsPanel", new Vector2(620, -576), new Vector2(640, 480), "Buttons");
        // The buttons are 190 apart and 150 wide, which leaves 40 between neighbours.
        Round(p, "BattleButton", new Vector2(120, -210), new Color(0.86f, 0.22f, 0.2f), 150);
        Round(p, "GoButton", new Vector2(310, -210), new Color(0.3f, 0.72f, 0.28f), 150);
        Round(p, "PressedButton", new Vector2(500, -210), new Color(0.25f, 0.55f, 0.92f), 150);

        // The row is 60 narrower than the panel, so 580 wide. Three buttons of 160 and two gaps of
        // 18 take 516, and forced expansion has the other 64 to share out.
        var row = Rect(p, "Row", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 40), new Vector2(-60, 90));
        row.GetComponent<UIRect>()!.pivot = new Vector2(0.5f, 0);
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 18;
        h.childForceExpandWidth = true;
        // Each label serves as object name, visible text and switch: "OFF" selects both the grey
        // colour and the disabled state, so renaming it means changing both comparisons.
        foreach (var label in new[] { "PLAY", "SHOP", "OFF" })
        {
            var b = Rect(row, label, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(160, 90));
            var img = Image(b, UISprites.RoundedBar, UIImageType.Sliced);
            img.color = label == "OFF" ? new Color(0.6f, 0.6f, 0.6f) : UISprites.Gold;
            var button = b.AddComponent<UIButton>();
            button.interactable = label != "OFF";
            Text(b, "Label", label, 34).GetComponent<UIRect>()!.Stretch();
        }
    }

    private static void Round(SceneObject parent, string name, Vector2 centre, Color color, float size)
    {
        var b = Rect(parent, name, new Vector2(0, 1), new Vector2(0, 1), centre, new Vector2(size, size));
        Image(b, UISprites.RoundButton).color = color;
        b.AddComponent<UIButton>();
        // The arrow is half the button's size, 75 for a button of 150, and is shifted by 4 units
        // right and up from the middle.
        var icon = Rect(b, "icon", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(4, 4), new Vector2(size * 0.5f, size * 0.5f));
        Image(icon, UISprites.Arrow);
    }

    private static void ScrollPanel(SceneObject canvas)
    {
        var p = Panel(canvas, "ScrollPanel", new Vector2(1290, -128), new Vector2(606, 928), "Scroll list");
        var view = Rect(p, "Viewport", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var vr = view.GetComponent<UIRect>()!;
        // The viewport is what remains under the title: 606 - 44 = 562 wide and 928 - 116 = 812
        // high.
        vr.offsetMin = new Vector2(22, 26);
        vr.offsetMax = new Vector2(-22, -90);
        Image(view, UISprites.White).color = new Color(0.35f, 0.24f, 0.14f, 0.18f);
        // The mask sits on the viewport and not on the content, so the clipping area stays put
        // while the content moves beneath it.
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollView>();

        // The content spans the viewport's width and starts with no height; the fitter below
        // supplies the height. The pivot at the top makes it grow downwards, so the first row
        // stays at the top.
        var content = Rect(view, "Content", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 0));
        var cr = content.GetComponent<UIRect>()!;
        cr.pivot = new Vector2(0, 1);
        var grid = content.AddComponent<GridLayoutGroup>();
        // Four cells of 124, three gaps of 14 and a padding of 12 on both sides come to exactly
        // 562, the viewport's width. Changing any of these, or the column count, breaks that fit.
        grid.cellSize = new Vector2(124, 136);
        grid.spacing = new Vector2(14, 14);
        grid.padding = UIPadding.All(12);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 4;
        grid.childAlignment = UIAlignment.UpperCenter;
        // Forty cells in four columns give ten rows: 1360 for cells, 126 for gaps and 24 for
        // padding, 1510 in all. That exceeds the viewport's 812, so there is something to scroll.
        content.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        scroll.content = cr;

        Sprite[] icons = [UISprites.Coin, UISprites.Crown, UISprites.Scroll];
        for (int i = 0; i < 40; i++)
        {
            // The size repeats grid.cellSize, so keep the two equal. Names count from 0 while the
            // printed number counts from 1: Cell39 shows 40.
            var cell = Rect(content, "Cell" + i, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(124, 136));
            Image(cell, UISprites.Panel, UIImageType.Sliced);
            var icon = Rect(cell, "icon", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(68, 68));
            icon.GetComponent<UIRect>()!.pivot = new Vector2(0.5f, 1);
            // The remainder cycles through the three icons, so cells 0, 3 and 6 show the coin; it
            // has to match the length of the array.
            Image(icon, icons[i % 3]).preserveAspect = true;
            var count = Text(cell, "count", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 30);
            count.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(110, 40));
        }
    }

    private static void JoystickZone(SceneObject canvas)
    {
        var zone = Rect(canvas, "JoystickZone", Vector2.Zero, Vector2.Zero, new Vector2(24, 24), new Vector2(570, 300));
        // With anchor and pivot both at the bottom-left corner, the zone stands 24 units in from
        // the left and bottom edges.
        zone.GetComponent<UIRect>()!.pivot = Vector2.Zero;
        Image(zone, UISprites.RoundedBar, UIImageType.Sliced).color = new Color(1, 1, 1, 0.12f);
        var hint = Text(zone, "Hint", "Joystick zone: press and drag", 26).GetComponent<UIText>()!;
        hint.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(540, 40));

        var bg = Rect(zone, "Base", Vector2.Zero, Vector2.Zero, new Vector2(170, 130), new Vector2(200, 200));
        Image(bg, UISprites.Circle).color = new Color(0.1f, 0.08f, 0.05f, 0.35f);
        // The handle is a child of the base, so it follows when the base moves. At rest it is
        // centred, with 45 units between its edge and the edge of the 200-wide base.
        var handle = Rect(bg, "Handle", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
        Image(handle, UISprites.RoundButton).color = new Color(0.96f, 0.9f, 0.78f);
        // The component goes on the zone, not on the base, to match the hint that the whole zone
        // takes the press. It needs both rects assigned, which is why they are built first.
        var stick = zone.AddComponent<Joystick>();
        stick.background = bg.GetComponent<UIRect>();
        stick.handle = handle.GetComponent<UIRect>();
    }

    private static void WorldLabel()
    {
        var label = new SceneObject("WorldLabel");
        // Seen through DefaultView at 1920 by 1080, this point lands near pixel (307, 643). With
        // one canvas unit per pixel, that is the middle of the gap between the texts panel, ending
        // at 528, and the joystick zone, starting at 756.
        label.transform.position = new Vector3(-4.19f, 1.34f, 6);
        // The label is laid out in the same large units as the screen panels and scaled down: 420
        // by 190 becomes 2.52 by 1.14 world units.
        label.transform.localScale = new Vector3(0.006f, 0.006f, 0.006f);
        var r = label.AddComponent<UIRect>();
        r.sizeDelta = new Vector2(420, 190);
        var c = label.AddComponent<Canvas>();
        c.renderMode = CanvasRenderMode.WorldSpace;
        Image(label, UISprites.Panel, UIImageType.Sliced);
        var name = Text(label, "name", "Farm", 52);
        name.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(380, 66));
        var level = Text(label, "level", "LVL 2", 34).GetComponent<UIText>()!;
        level.color = UISprites.DarkBrown;
        level.outline = false;
        level.GetComponent<UIRect>()!.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(30, 28), new Vector2(150, 56));
        var price = Rect(label, "price", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 24), new Vector2(190, 64));
        // The pivot at the bottom-right corner keeps the price box 24 units inside the label's
        // right and bottom edges.
        price.GetComponent<UIRect>()!.pivot = new Vector2(1, 0);
        var coin = Rect(price, "coin", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(56, 56));
        Image(coin, UISprites.Coin);
        var amount = Text(price, "amount", "120", 40).GetComponent<UIText>()!;
        amount.GetComponent<UIRect>()!.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(120, 60));
        // Right alignment keeps the last digit at the edge, so a longer amount grows towards the
        // coin.
        amount.alignment = UIAlignment.MiddleRight;
    }

    /// <summary>
    /// Creates a child with a UIRect and leaves its pivot at the default. Where the two anchors are
    /// equal, size is the real size; where they differ, size is added to the span between them, so
    /// Vector2.Zero fills the parent and (-10, -10) leaves a margin of 5.
    /// </summary>
    private static SceneObject Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        var r = obj.AddComponent<UIRect>();
        r.anchorMin = anchorMin;
        r.anchorMax = anchorMax;
        r.anchoredPosition = position;
        r.sizeDelta = size;
        return obj;
    }

    /// <summary>
    /// Adds the image to an existing object instead of making a child, so a background and its
    /// layout share one rect.
    /// </summary>
    private static UIImage Image(SceneObject obj, Sprite sprite, UIImageType type = UIImageType.Simple)
    {
        var img = obj.AddComponent<UIImage>();
        img.sprite = sprite;
        img.imageType = type;
        return img;
    }

    private static SceneObject Text(SceneObject parent, string name, string text, float size)
    {
        // The box is centred, 300 wide and 1.4 times the font size high, so 56 for size 40.
        // Callers that need another place or width change the rect afterwards.
        var obj = Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, size * 1.4f));
        var t = obj.AddComponent<UIText>();
        t.text = text;
        t.fontSize = size;
        // Labels lie on top of buttons and the joystick zone; leaving them out of raycasts lets a
        // press reach the control beneath.
        t.raycastTarget = false;
        return obj;
    }
}
