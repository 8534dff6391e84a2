using System.Numerics;

namespace Engine.UI;

/// <summary>Small layouts that screens built in code share: a rectangle inset in its parent, a scrolling list of rows.</summary>
public static class PanelLayout
{
    /// <summary>Stretches <paramref name="rt"/> over its parent, inset by the given margins.</summary>
    public static void Stretch(RectTransform rt, float left, float right, float bottom, float top)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeOffset = new Vector2(-(left + right), -(bottom + top));
        rt.AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
    }

    /// <summary>A bar across the top of its parent: <paramref name="height"/> tall, inset by <paramref name="side"/> on each side and <paramref name="top"/> from the top.</summary>
    public static void TopBar(RectTransform rt, float height, float side = 12, float top = 6)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeOffset = new Vector2(-2 * side, height);
        rt.AnchoredPosition = new Vector2(0, -top);
    }

    /// <summary>
    /// A vertically scrolling list under <paramref name="parent"/>, inset by the margins: a faintly lit,
    /// masked view and its content, which stacks its children top down (full width, <paramref name="spacing"/>
    /// apart, <paramref name="padding"/> left, right, top, bottom) and grows with them. Rows go under the
    /// returned content.
    /// </summary>
    public static (ScrollView Scroll, RectTransform Content) VerticalList(Transform parent, float left, float right, float bottom, float top,
        Vector4 padding, float spacing)
    {
        var view = SceneObject.CreateUI("View", parent);
        Stretch(view.RectTransform!, left, right, bottom, top);
        view.AddComponent<Image>().Color = new Color(1, 1, 1, 0.04f);
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollView>();
        scroll.Horizontal = false;

        var content = SceneObject.CreateUI("Content", view.Transform);
        var rt = content.RectTransform!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeOffset = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayout>();
        layout.Padding = padding;
        layout.Spacing = spacing;
        layout.ExpandChildrenWidth = true;
        content.AddComponent<ContentSizeFitter>();
        scroll.Content = rt;
        return (scroll, rt);
    }
}
