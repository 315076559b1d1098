/*
 * Base for the UI tests: static helpers build canvases, elements and buttons, and instance helpers
 * feed pointer state to a headless host. The pointer helpers run the frames themselves, so a test
 * can check results straight after a call.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.UI;

/// <summary>Builds small canvases and drives the pointer the way a player's finger would.</summary>
public class UiFixture
{
    protected readonly HeadlessHost host = new();

    protected static SceneObject MakeCanvas(string name = "Canvas", int order = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<Canvas>().sortingOrder = order;
        return o;
    }

    /// <summary>An element of <paramref name="size"/> canvas units whose centre is at <paramref name="pos"/> from the parent's centre.</summary>
    protected static SceneObject Element(SceneObject parent, string name, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name);
        // Added first, so that o.transform below is already this RectTransform.
        var rt = o.AddComponent<RectTransform>();
        o.transform.SetParent(parent.transform, false);
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        // The Image makes the element something a press can hit.
        o.AddComponent<Image>();
        return o;
    }

    protected static (Button button, List<string> log) MakeButton(SceneObject parent, string name, Vector2 pos, Vector2 size, List<string>? log = null)
    {
        // Pass a log to record several buttons in one list, in click order; otherwise the button
        // gets its own.
        log ??= new List<string>();
        var o = Element(parent, name, pos, size);
        var b = o.AddComponent<Button>();
        var l = log;
        b.onClick.AddListener(() => l.Add(name));
        return (b, log);
    }

    protected static Vector2 Center(SceneObject o) => RectTransformUtility.ScreenCenter(o.transform);

    protected void PointerAt(Vector2 p, bool down)
    {
        host.Input.pointerPosition = p;
        host.Input.pointerDown = down;
        host.Frame();
    }

    /// <summary>
    /// Three frames: arrive with the pointer up, press, lift. Starting up makes the press a fresh
    /// one even if the pointer was down before.
    /// </summary>
    protected void Tap(Vector2 p) { PointerAt(p, false); PointerAt(p, true); PointerAt(p, false); }
    protected void Tap(SceneObject o) => Tap(Center(o));
}
