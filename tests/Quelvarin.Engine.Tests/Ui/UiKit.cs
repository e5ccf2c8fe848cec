using Quelvarin.Engine.Ui;

namespace Quelvarin.Engine.Tests.Ui;

/// <summary>Small builders and real input for interface tests (screen 1280x720, pointer in pixels with y up).</summary>
internal static class UiKit
{
    public static Canvas Canvas(float scale = 1f, string name = "Canvas")
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.ScaleFactor = scale;
        return canvas;
    }

    /// <summary>A rectangle with its anchors at one point of the parent.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Fill(Transform parent, string name) => RectTransform.Create(name, parent).FillParent();

    /// <summary>A solid image at a rectangle given by its bottom-left corner in its parent (anchored at the parent's bottom-left).</summary>
    public static Image Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var image = Rect(parent, name, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h)).GameObject.AddComponent<Image>();
        return image;
    }

    public static T Add<T>(this Component c)
        where T : Component, new() => c.GameObject.AddComponent<T>();

    public static void Move(HeadlessHost host, Vector2 p, int frames = 1)
    {
        host.Input.SetMousePosition(p);
        host.RunFrames(frames);
    }

    public static void Press(HeadlessHost host, Vector2 p, int button = 0)
    {
        host.Input.SetMousePosition(p);
        host.Input.SetMouseButton(button, true);
        host.RunFrames(1);
    }

    public static void Release(HeadlessHost host, Vector2 p, int button = 0)
    {
        host.Input.SetMousePosition(p);
        host.Input.SetMouseButton(button, false);
        host.RunFrames(1);
    }

    public static void Click(HeadlessHost host, Vector2 p, int button = 0)
    {
        Press(host, p, button);
        Release(host, p, button);
    }

    /// <summary>Presses at one point, moves to another over some frames and releases there.</summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int steps = 5)
    {
        Press(host, from);
        for (var i = 1; i <= steps; i++)
        {
            Move(host, Vector2.Lerp(from, to, i / (float)steps));
        }

        Release(host, to);
    }

    /// <summary>Presses keys (the held ones stay down during the frame) and lets them go.</summary>
    public static void Keys(HeadlessHost host, KeyCode key, params KeyCode[] held)
    {
        foreach (var h in held)
        {
            host.Input.SetKey(h, true);
        }

        host.Input.SetKey(key, true);
        host.RunFrames(1);
        host.Input.SetKey(key, false);
        foreach (var h in held)
        {
            host.Input.SetKey(h, false);
        }

        host.RunFrames(1);
    }

    public static void Type(HeadlessHost host, string text)
    {
        host.Input.AddText(text);
        host.RunFrames(1);
    }

    /// <summary>Screen-space centre of a rectangle (pixels, y up).</summary>
    public static Vector2 Centre(RectTransform rt) => RectTransformUtility.ScreenRect(rt).Center;

    public static Vector2 Centre(Component c) => Centre(c.GameObject.GetComponent<RectTransform>()!);

    /// <summary>A label for drawing or layout.</summary>
    public static Label Label(Transform parent, string name, string text, float w = 200, float h = 40, float size = 14)
    {
        var label = Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(w, h)).GameObject.AddComponent<Label>();
        label.FontSize = size;
        label.Text = text;
        return label;
    }

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void AssertNear(float expected, float actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
