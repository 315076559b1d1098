using System.Numerics;

namespace Bellarune.Platform;

/// <summary>One shown UI object with where it sits on screen, in draw order.</summary>
public readonly struct UINode
{
    public readonly SceneObject obj;
    /// <summary>Screen rectangle in pixels, origin bottom-left.</summary>
    public readonly Rect rect;
    /// <summary>Screen area it may draw and be pressed in (scroll views and masks narrow it).</summary>
    public readonly Rect clip;
    /// <summary>Pixels per canvas unit at this object (the canvas scale times the local scales).</summary>
    public readonly Vector2 scale;
    /// <summary>Product of the canvas groups above it.</summary>
    public readonly float alpha;
    public readonly bool interactable, blocksRaycasts;
    public readonly Canvas canvas;

    public UINode(SceneObject obj, Rect rect, Rect clip, Vector2 scale, float alpha, bool interactable, bool blocksRaycasts, Canvas canvas)
    {
        this.obj = obj; this.rect = rect; this.clip = clip; this.scale = scale; this.alpha = alpha;
        this.interactable = interactable; this.blocksRaycasts = blocksRaycasts; this.canvas = canvas;
    }
}

/// <summary>
/// Lists the shown UI objects back to front: canvases by sortingOrder (then hierarchy order),
/// inside a canvas parents before children and later siblings over earlier ones.
/// Drawing walks the list forwards; presses look for the last object under the pointer.
/// </summary>
public static class UIWalker
{
    static readonly Rect Everywhere = new(-1e7f, -1e7f, 2e7f, 2e7f);

    public static List<UINode> Collect(Engine engine, List<UINode>? into = null)
    {
        var list = into ?? new List<UINode>();
        list.Clear();
        var es = engine.FindSystem<EventSystem>();
        if (es == null) return list;
        // Walked by the event system and the renderer every frame: the list is kept, the order compared in place.
        var layers = Layers;
        layers.Clear();
        foreach (var c in es.canvases)
        {
            if (!c.Alive || !c.isActiveAndEnabled) continue;
            if (c.isRootCanvas || c.overrideSorting) layers.Add(c);
        }
        layers.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : CompareHierarchy(a.transform, b.transform));
        foreach (var c in layers)
        {
            var t = c.transform;
            var (o, s) = RectTransformUtility.LocalToScreen(t);
            var local = t is RectTransform rt ? rt.rect : new Rect(0, 0, 0, 0);
            float alpha = 1; bool inter = true, blocks = true;
            var clip = Everywhere;
            // Groups above a nested canvas still apply to it.
            for (var p = t.parent; p != null; p = p.parent)
                if (p.gameObject.GetComponent<CanvasGroup>() is { enabled: true } g)
                {
                    alpha *= g.alpha; inter &= g.interactable; blocks &= g.blocksRaycasts;
                    if (g.ignoreParentGroups) break;
                }
            Walk(t, c, o, s, local, clip, alpha, inter, blocks, list, true);
        }
        return list;
    }

    [ThreadStatic] static List<Canvas>? layers;
    [ThreadStatic] static List<Transform>? pathA, pathB;
    static List<Canvas> Layers => layers ??= new List<Canvas>();

    /// <summary>Hierarchy order: the active scene before the kept-across-loads one, then sibling indices from the root down.</summary>
    static int CompareHierarchy(Transform a, Transform b)
    {
        int sa = a.gameObject.Scene?.name == "DontDestroyOnLoad" ? 1 : 0, sb = b.gameObject.Scene?.name == "DontDestroyOnLoad" ? 1 : 0;
        if (sa != sb) return sa.CompareTo(sb);
        var pa = Path(a, pathA ??= new List<Transform>());
        var pb = Path(b, pathB ??= new List<Transform>());
        for (int i = 0; i < pa.Count && i < pb.Count; i++)
        {
            int ia = pa[pa.Count - 1 - i].GetSiblingIndex(), ib = pb[pb.Count - 1 - i].GetSiblingIndex();
            if (ia != ib) return ia.CompareTo(ib);
        }
        return pa.Count.CompareTo(pb.Count);
    }

    static List<Transform> Path(Transform t, List<Transform> into)
    {
        into.Clear();
        for (var x = t; x != null; x = x.parent) into.Add(x);
        return into;
    }

    static void Walk(Transform t, Canvas canvas, Vector2 origin, Vector2 scale, Rect local, Rect clip,
        float alpha, bool inter, bool blocks, List<UINode> list, bool isLayerRoot)
    {
        var obj = t.gameObject;
        if (obj.GetComponent<CanvasGroup>() is { enabled: true } g)
        {
            if (g.ignoreParentGroups) { alpha = g.alpha; inter = g.interactable; blocks = g.blocksRaycasts; }
            else { alpha *= g.alpha; inter &= g.interactable; blocks &= g.blocksRaycasts; }
        }
        var a = origin + local.min * scale; var b = origin + local.max * scale;
        var rect = Rect.MinMaxRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        list.Add(new UINode(obj, rect, clip, scale, alpha, inter, blocks, canvas));
        if (obj.GetComponent<RectMask2D>() is { enabled: true } || obj.GetComponent<Mask>() is { enabled: true })
            clip = clip.Intersect(rect);
        foreach (var child in t.Children)
        {
            var co = child.gameObject;
            if (!co.activeSelf) continue;
            if (co.GetComponent<Canvas>() is { enabled: true, overrideSorting: true }) continue;
            Vector2 pivot; Rect childLocal;
            if (child is RectTransform rt) { pivot = rt.PivotInParent(local); childLocal = rt.LocalRect(local); }
            else { pivot = new Vector2(child.localPosition.X, child.localPosition.Y); childLocal = new Rect(0, 0, 0, 0); }
            var cs = scale * new Vector2(child.localScale.X, child.localScale.Y);
            Walk(child, canvas, origin + pivot * scale, cs, childLocal, clip, alpha, inter, blocks, list, false);
        }
    }
}
