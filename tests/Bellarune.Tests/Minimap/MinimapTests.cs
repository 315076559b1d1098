/*
 * Checks the map's logic without looking at pixels: which markers become blips, where they sit and
 * when the map counts as shown. Make builds a follower and a map with a radius of 10, and Marker
 * places objects around them. Blip positions are fractions of that radius, with x to the right and
 * y ahead of the follower. Many checks run no frame after a change, so they rely on Blips and
 * isShown giving the current state when read.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Minimap;

public class MinimapTests
{
    readonly HeadlessHost host = new();

    /// <summary>
    /// Builds a controller with two states, where the bool "viewmap" leads to Shown. The hidden
    /// clip's -1 is added to the resting scale of 1, which shrinks the map to 0.
    /// MinimapRepaintTests uses it too.
    /// </summary>
    internal static AnimatorController ViewMap() => new()
    {
        name = "minimap",
        transition = 0.2f,
        layers =
        {
            new AnimatorControllerLayer
            {
                // The map starts hidden until the bool is set.
                defaultState = "Hidden",
                states =
                {
                    new AnimatorState { name = "Shown", when = { "viewmap" }, motion = new AnimationClip { name = "map_shown", tracks = { new ClipTrack { joint = "." } } } },
                    new AnimatorState { name = "Hidden", motion = new AnimationClip { name = "map_hidden", tracks = { new ClipTrack { joint = ".", scale = new Vector3(-1, -1, -1) } } } },
                },
            },
        },
    };

    (MapCanvasController map, Transform player) Make(bool withAnimator = false)
    {
        var player = new SceneObject("Player").transform;
        var mapObj = new SceneObject("MiniMap");
        if (withAnimator) mapObj.AddComponent<Animator>().runtimeAnimatorController = ViewMap();
        var map = mapObj.AddComponent<MapCanvasController>();
        map.playerTransform = player;
        map.radarDistance = 10f;
        // One frame lets the new components start before a test uses them.
        host.Frame();
        return (map, player);
    }

    static MapMarker Marker(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        return o.AddComponent<MapMarker>();
    }

    [Fact]
    public void A_marker_shows_only_while_active_and_its_object_is_active()
    {
        var (map, _) = Make();
        var cp = Marker("CP1", new Vector3(0, 0, 5));
        host.Frame();
        Assert.Single(map.Blips);
        // 5 units ahead on a radius of 10 gives y = 0.5.
        Assert.Equal(new Vector2(0, 0.5f), map.Blips[0].position);

        // No frame runs between these steps, so the list must follow both switches at once: the
        // marker's own flag and its object's active state.
        cp.isActive = false;                        // a checkpoint that fired
        Assert.Empty(map.Blips);
        cp.isActive = true;
        cp.gameObject.SetActive(false);             // a checkpoint not yet released
        Assert.Empty(map.Blips);
        cp.gameObject.SetActive(true);
        Assert.Single(map.Blips);
    }

    [Fact]
    public void A_far_marker_is_pinned_to_the_rim_in_its_direction()
    {
        var (map, _) = Make();
        Marker("Far", new Vector3(30, 0, 0));
        var hidden = Marker("FarHidden", new Vector3(-30, 0, 0));
        hidden.showOutOfRange = false;
        host.Frame();
        // Both markers are 30 units away, three times the radius. One is held at length 1 on the
        // rim, and the one with showOutOfRange off is dropped, which leaves a single blip.
        var b = Assert.Single(map.Blips);
        Assert.True(b.pinned);
        Assert.Equal(1f, b.position.X, 4);
        Assert.Equal(0f, b.position.Y, 4);
    }

    [Fact]
    public void The_map_follows_the_transform_it_is_given_and_turns_with_its_heading()
    {
        var (map, player) = Make();
        var car = new SceneObject("Car").transform;
        car.position = new Vector3(20, 0, 0);
        Marker("CP", new Vector3(20, 0, 5));
        host.Frame();
        // The marker is about 20.6 units from the player but only 5 from the car, so changing the
        // follower decides whether it is pinned.
        Assert.True(map.Blips[0].pinned);           // far from the player on foot

        map.playerTransform = car;                  // getting into the car
        Assert.Equal(new Vector2(0, 0.5f), map.Blips[0].position);

        car.rotation = Mathf.Euler(0, 90, 0);       // facing +X: the marker at +Z is now on the left
        var p = map.Blips[0].position;
        Assert.Equal(-0.5f, p.X, 4);
        Assert.Equal(0f, p.Y, 4);
        // MapToWorld undoes the projection, heading included: 0.5 to the left of a car facing +X
        // is 5 units along +Z, back at (20, 0, 5).
        Assert.Equal(new Vector3(20, 0, 5).X, map.MapToWorld(p).X, 3);
        Assert.Equal(5f, map.MapToWorld(p).Z, 3);

        map.playerTransform = player;
        Assert.True(map.Blips[0].pinned);
    }

    [Fact]
    public void The_viewmap_bool_shows_and_hides_the_map()
    {
        var (map, _) = Make(withAnimator: true);
        host.Frame();
        Assert.False(map.isShown);
        Assert.Equal(0f, map.transform.localScale.X, 3);
        map.GetComponent<Animator>()!.SetBool("viewmap", true);
        // The state flips as soon as the bool is set, while the scale follows over the transition.
        Assert.True(map.isShown);
        // 0.3 s outlasts the 0.2 s transition, so the scale has reached its end value.
        host.RunSeconds(0.3f);
        Assert.Equal(1f, map.transform.localScale.X, 3);
        map.Hide();
        host.RunSeconds(0.3f);
        Assert.False(map.isShown);
        Assert.Equal(0f, map.transform.localScale.X, 3);
        Assert.Same(map, MapCanvasController.Instance);
    }
}
