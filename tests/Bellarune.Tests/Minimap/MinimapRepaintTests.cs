/*
 * Counts the work the minimap does, where other tests look at its picture. The texture's version
 * tells whether it was painted again, and planBakes how often the plan beneath was rebuilt. The
 * constructor brings a small scene to rest; each test then notes a counter, changes something,
 * runs frames and compares. Frames come sixty to the second, which is what turns the loops below
 * into time.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Minimap;

/// <summary>
/// The minimap is painted on the processor and uploaded, so it is painted again only when what it
/// shows changed: she moved or turned, or a marker appeared, went or moved; and its plan is baked
/// again only when something was shown or hidden.
/// </summary>
public class MinimapRepaintTests
{
    readonly HeadlessHost host = new();
    readonly MapCanvasController map;
    readonly Transform player;
    readonly MapMarker marker;

    /// <summary>
    /// Runs before each test, as xUnit makes a new instance for each one, so the counters start
    /// from the same settled state.
    /// </summary>
    public MinimapRepaintTests()
    {
        var floor = new SceneObject("Floor");
        floor.transform.localScale = new Vector3(40, 1, 40);
        floor.AddComponent<MeshRenderer>().mesh = Mesh.Find("plane");
        floor.GetComponent<MeshRenderer>()!.material = new Material("floor", new Color(0.9f, 0.9f, 0.9f));
        player = new SceneObject("Player").transform;
        var cp = new SceneObject("CP");
        cp.transform.position = new Vector3(-5, 0, 3);
        marker = cp.AddComponent<MapMarker>();
        map = new SceneObject("MiniMap").AddComponent<MapCanvasController>();
        map.playerTransform = player;
        map.radarDistance = 10f;
        host.Frame();
        map.mapTexture!.GetPixels();                // drawn once, as the window does
        // Lets any painting left over from the setup finish, so that it is not counted against the
        // change under test.
        host.RunSeconds(0.2f);
    }

    /// <summary>
    /// The text picks the case in the switch below, and "nothing" matches none on purpose. A new
    /// row needs a case with the same words, or it would test no change at all.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "she walks a metre", true },
        { "she turns", true },
        { "she shuffles 2 cm", false },
        { "the marker moves", true },
        { "the marker is switched off", true },
        { "a new marker appears", true },
        { "a switched-off marker moves", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_picture_is_painted_again_only_when_what_it_shows_changed(string change, bool repainted)
    {
        // Switching the marker off is itself a repaint, so it is done and settled before the
        // version is noted.
        if (change == "a switched-off marker moves") { marker.isActive = false; host.RunSeconds(0.2f); }
        int version = map.mapTexture!.version;
        switch (change)
        {
            case "she walks a metre": player.position += new Vector3(0, 0, 1); break;
            case "she turns": player.rotation = Mathf.Euler(0, 30, 0); break;
            // 2 cm is too little to count as a move, while the metre in the first case is enough.
            case "she shuffles 2 cm": player.position += new Vector3(0.02f, 0, 0); break;
            case "the marker moves": marker.transform.position += new Vector3(1, 0, 0); break;
            case "the marker is switched off": marker.isActive = false; break;
            case "a new marker appears": new SceneObject("CP2").AddComponent<MapMarker>().transform.position = new Vector3(4, 0, 4); break;
            case "a switched-off marker moves": marker.transform.position += new Vector3(1, 0, 0); break;
        }
        // Three frames are 0.05 s, longer than the 1/30 s that may lie between two paintings, so a
        // due repaint has had its turn.
        host.Run(3);
        Assert.Equal(repainted, map.mapTexture.version != version);
        // Once painted for the change, it stays as it is.
        version = map.mapTexture.version;
        host.RunSeconds(0.5f);
        Assert.Equal(version, map.mapTexture.version);
    }

    [Fact]
    public void While_she_walks_it_is_painted_at_most_thirty_times_a_second_and_not_while_hidden()
    {
        int version = map.mapTexture!.version;
        // Sixty frames make one second, and she moves 5 cm in each. Painting on every frame would
        // give 60, so the upper limit of 30 proves the throttle and the lower one of 20 that the
        // map keeps up.
        for (int i = 0; i < 60; i++) { player.position += new Vector3(0, 0, 0.05f); host.Frame(); }
        int painted = map.mapTexture.version - version;
        Assert.InRange(painted, 20, 30);

        // The animator is added only now, as Hide is tried against the same controller that the
        // other minimap tests use.
        map.gameObject.AddComponent<Animator>().runtimeAnimatorController = MinimapTests.ViewMap();
        map.Hide();
        Assert.False(map.isShown);
        version = map.mapTexture.version;
        for (int i = 0; i < 30; i++) { player.position += new Vector3(0, 0, 0.05f); host.Frame(); }
        Assert.Equal(version, map.mapTexture.version);
    }

    [Fact]
    public void The_plan_is_baked_again_when_something_is_shown_or_hidden_and_not_while_she_walks()
    {
        Assert.Equal(1, map.planBakes);
        // She covers 3.6 m in three seconds. The pixels are read after each frame, as a window
        // would, so a bake that waits for drawing would show up in the count.
        for (int i = 0; i < 180; i++) { player.position += new Vector3(0.02f, 0, 0); host.Frame(); map.mapTexture!.GetPixels(); }
        Assert.Equal(1, map.planBakes);

        var table = new SceneObject("Table");
        table.transform.position = new Vector3(2, 0.4f, 0);
        var r = table.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Find("box");
        r.material = new Material("table", new Color(0.5f, 0.3f, 0.1f));
        // A change in what is shown is noticed within about a second, so 1.1 s pass before the
        // pixels are read and the count is checked.
        host.RunSeconds(1.1f);
        map.mapTexture!.GetPixels();
        Assert.Equal(2, map.planBakes);

        table.SetActive(false);
        host.RunSeconds(1.1f);
        map.mapTexture.GetPixels();
        Assert.Equal(3, map.planBakes);

        // One thing shown as another is hidden leaves as many shown, and is still a change.
        table.SetActive(true);
        // The floor goes as the table returns, so comparing the number of shown objects would miss
        // this change.
        GameObjectNamed("Floor").SetActive(false);
        host.RunSeconds(1.1f);
        map.mapTexture.GetPixels();
        Assert.Equal(4, map.planBakes);
    }

    SceneObject GameObjectNamed(string name) => host.Engine.ActiveScene.AllObjects().First(o => o.name == name);
}
