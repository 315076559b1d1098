using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// Lays its shown children out in rows of <see cref="constraintCount"/> cells, left to right and
/// top to bottom, centred in its own rectangle; buttons made at run time line up by themselves.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class GridLayoutGroup : Component
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing = new(10, 10);
    public int constraintCount = 4;

    protected internal override void Update() => Arrange();

    protected internal override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var shown = new List<RectTransform>();
        foreach (var c in transform.Children)
            if (c.gameObject.activeSelf && c is RectTransform rt) shown.Add(rt);
        if (shown.Count == 0) return;
        int cols = Math.Max(1, Math.Min(constraintCount, shown.Count));
        int rows = (shown.Count + cols - 1) / cols;
        float w = cols * cellSize.X + (cols - 1) * spacing.X;
        float h = rows * cellSize.Y + (rows - 1) * spacing.Y;
        for (int i = 0; i < shown.Count; i++)
        {
            int r = i / cols, col = i % cols;
            var rt = shown[i];
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = cellSize;
            rt.anchoredPosition = new Vector2(-w / 2 + cellSize.X / 2 + col * (cellSize.X + spacing.X),
                                              h / 2 - cellSize.Y / 2 - r * (cellSize.Y + spacing.Y));
        }
    }
}
