/*
 * Builds small control trees and plays pointer moves for the tests. Positions are logical points
 * relative to the parent, and a pointer helper steps the engine itself, so its effect can be
 * asserted as soon as it returns.
 */
using System.Numerics;

namespace Floeshot.Platform.Tests.UI;

/// <summary>Small builders and pointer moves for the screen-control tests.</summary>
internal static class UITestKit
{
    public static SceneObject Root(int order = 0)
    {
        var o = new SceneObject("Root" + order);
        o.AddComponent<UICanvas>().SortingOrder = order;
        o.AddComponent<UIRect>().Stretch();
        return o;
    }

    public static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<UIRect>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return o;
    }

    /// <summary>
    /// The returned function reads the live counter captured by the listener, so it can be called
    /// again after further taps.
    /// </summary>
    public static (UIButton Button, Func<int> Clicks) Button(SceneObject parent, float x, float y, float w = 100, float h = 60)
    {
        var o = Box(parent, "Button", x, y, w, h);
        o.AddComponent<UIPicture>();
        var b = o.AddComponent<UIButton>();
        int n = 0;
        b.OnClick.AddListener(() => n++);
        return (b, () => n);
    }

    /// <summary>A 300 × 200 view at (100, 100) over a column of 100-high items, 300 wide.</summary>
    public static (UIScrollView View, List<(UIButton B, Func<int> Clicks)> Items) ScrollColumn(SceneObject root, int count,
        UIScrollMovement movement = UIScrollMovement.Elastic)
    {
        var viewObj = Box(root, "View", 100, 100, 300, 200);
        viewObj.AddComponent<UIPicture>();
        viewObj.AddComponent<UIMask>();
        var content = new SceneObject("Content", viewObj.Transform);
        var cr = content.AddComponent<UIRect>();
        // Anchored across the top of the view: the width follows the view, while the height is
        // left to the stack.
        cr.AnchorMin = Vector2.Zero; cr.AnchorMax = new Vector2(1, 0); cr.Pivot = Vector2.Zero; cr.SizeDelta = Vector2.Zero;
        var stack = content.AddComponent<UIStack>();
        // Without gaps or padding, item i starts at 100 × i, which keeps scroll distances easy to
        // work out.
        stack.Spacing = 0; stack.PaddingStart = 0; stack.PaddingEnd = 0;
        var items = new List<(UIButton, Func<int>)>();
        for (int i = 0; i < count; i++) items.Add(Button(content, 0, 0, 300, 100));
        var view = viewObj.AddComponent<UIScrollView>();
        view.Content = cr;
        view.Movement = movement;
        return (view, items);
    }

    public static void Press(Vector2 p) { Input.Simulate(true, p); TestEngine.Frames(1); }
    public static void Move(Vector2 p) { Input.Simulate(true, p); TestEngine.Frames(1); }
    /// <summary>
    /// The up state needs its frame before the simulation ends, or the engine would miss the
    /// release.
    /// </summary>
    public static void Release(Vector2 p) { Input.Simulate(false, p); TestEngine.Frames(1); Input.Simulate(null, p); }
    public static void Tap(Vector2 p) { Press(p); Release(p); }

    public static void Drag(Vector2 from, Vector2 to, int steps = 6, bool release = true)
    {
        Press(from);
        // Dividing by a float keeps the fractions; the last step lands exactly on the target. With
        // six steps a drag takes eight frames, press and release included.
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        // Without the release the pointer stays down, and the caller has to end the press.
        if (release) Release(to);
    }
}
