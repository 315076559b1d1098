/*
 * Builds tiny scenes of coloured blocks, lets MapCanvasController draw them and samples single
 * pixels of the picture. The first test places each object at a known distance from the follower,
 * so its pixel can be worked out from the map radius. The second adds a floor after the first
 * picture and waits for the plan to catch up. Colours are compared with loose limits and not exact
 * values.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Minimap;

public class MinimapDrawingTests
{
    readonly HeadlessHost host = new();

    static void Block(string name, Vector3 at, Vector3 size, Color color, string mesh = "box")
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        o.transform.localScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Find(mesh);
        r.material = new Material(name, color);
    }

    /// <summary>
    /// Reads one pixel of four bytes, red first and alpha last, from rows of n pixels. For x = 3, y
    /// = 2 and n = 100 the index is (200 + 3) × 4 = 812.
    /// </summary>
    static Color Pixel(byte[] px, int x, int y, int n)
    {
        int i = (y * n + x) * 4;
        return new Color(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f, px[i + 3] / 255f);
    }

    [Fact]
    public void The_picture_shows_the_plan_from_above_the_markers_and_the_follower()
    {
        Block("Floor", new Vector3(0, 0, 0), new Vector3(40, 1, 40), new Color(0.9f, 0.9f, 0.9f), "plane");
        Block("Wall", new Vector3(0, 1.2f, 8), new Vector3(10, 2.4f, 0.3f), new Color(1, 0, 0));
        // The roof lies over the floor and is pure blue. A floor pixel with plenty of red
        // therefore shows that it was left out.
        Block("Roof", new Vector3(0, 3.5f, 0), new Vector3(30, 0.2f, 30), new Color(0, 0, 1));
        var player = new SceneObject("Player").transform;
        var cp = new SceneObject("CP");
        cp.transform.position = new Vector3(-5, 0, 0);
        var marker = cp.AddComponent<MapMarker>();
        marker.markerColor = new Color(1, 1, 0);
        var mapObj = new SceneObject("MiniMap");
        var map = mapObj.AddComponent<MapCanvasController>();
        map.playerTransform = player;
        map.radarDistance = 10f;
        host.Frame();

        var tex = map.mapTexture!;
        int n = tex.width;
        var px = tex.GetPixels();
        Assert.Equal(n * n * 4, px.Length);
        Assert.Equal(0f, Pixel(px, 0, 0, n).a);                          // outside the disc
        // The disc reaches 0.94 of half the picture, and 8 of 10 units is 0.8 of that. Ahead is
        // towards smaller y, hence the minus: with n = 200, 100 - 75.2 gives row 24.
        var wall = Pixel(px, n / 2, (int)(n / 2 - 0.8f * 0.94f * n / 2), n); // 8 ahead on a 10 radius
        Assert.True(wall.r > 0.7f && wall.g < 0.3f, $"wall pixel {wall}");
        // A spot off the centre, clear of the arrow, the wall and the marker, where plain floor is
        // expected.
        var floor = Pixel(px, n / 2 + 20, n / 2 + 20, n);
        Assert.True(floor.b > 0.6f && floor.r > 0.6f, $"floor pixel {floor} (the roof must be left out)");
        var dot = Pixel(px, (int)(n / 2 - 0.5f * 0.94f * n / 2), n / 2, n); // marker 5 to the left
        Assert.True(dot.r > 0.9f && dot.g > 0.9f && dot.b < 0.2f, $"marker pixel {dot}");
        var arrow = Pixel(px, n / 2, n / 2, n);
        Assert.True(arrow.b > 0.8f && arrow.r < 0.4f, $"arrow pixel {arrow}");

        marker.isActive = false;
        host.Frame();
        // Pixels are fetched again after the frame, so the check looks at the new picture.
        px = tex.GetPixels();
        dot = Pixel(px, (int)(n / 2 - 0.5f * 0.94f * n / 2), n / 2, n);
        Assert.False(dot.r > 0.9f && dot.g > 0.9f && dot.b < 0.2f, "the switched-off marker is gone");
    }

    [Fact]
    public void Geometry_shown_after_the_first_picture_is_baked_in_within_a_second()
    {
        var player = new SceneObject("Player").transform;
        var map = new SceneObject("MiniMap").AddComponent<MapCanvasController>();
        map.playerTransform = player;
        map.radarDistance = 10f;
        host.Frame();
        var tex = map.mapTexture!;
        int n = tex.width;
        // Sampled before the floor exists, so the later blue can only come from the added
        // geometry.
        var before = Pixel(tex.GetPixels(), n / 2 + 30, n / 2 + 30, n);
        Block("Floor", Vector3.Zero, new Vector3(40, 1, 40), new Color(0.1f, 0.1f, 0.9f), "plane");
        // 1.1 s leaves a small margin over the promised second.
        host.RunSeconds(1.1f);
        var after = Pixel(tex.GetPixels(), n / 2 + 30, n / 2 + 30, n);
        Assert.True(before.b < 0.8f && after.b > 0.7f && after.r < 0.2f, $"{before} then {after}");
    }
}
