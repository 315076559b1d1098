using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Vehicles;

/// <summary>The town's road network (content/world/roads.yaml) and the routes cars find on it.</summary>
public class RoadNetworkTests : IDisposable
{
    readonly HeadlessHost host = new();

    public RoadNetworkTests()
    {
        Log.Console = false;
        PrefsStore.Current = new PrefsStore();
        ContentLibrary.RegisterAssembly(typeof(GameManager).Assembly);
    }

    public void Dispose() => Log.Console = true;

    Scene Town()
    {
        host.Engine.Scenes.AddProvider(new ContentLibrary());
        SavedData.CurrentLevel = 0;
        return host.Engine.Scenes.LoadNow("MainScene");
    }

    [Fact]
    public void Every_road_node_is_reachable_from_every_other()
    {
        Town();
        var nodes = Component.FindObjectsOfType<RoadNode>();
        Assert.True(nodes.Length >= 10);
        foreach (var n in nodes)
        {
            var seen = RoadNetwork.Reachable(n);
            var missing = nodes.Where((_, i) => !seen[i]).Select(m => m.gameObject.name).ToList();
            Assert.True(missing.Count == 0, $"from {n.gameObject.name} no way to {string.Join(", ", missing)}");
        }
    }

    // Asphalt: the main street (z -22..-14), the far street (z -94..-86) and the two side streets
    // (x -62..-54 and 54..62), and the driveway (x 13.2..17.4, z -14..2.8).
    static float InsideTheRoad(Vector3 p)
    {
        float best = -99f;
        void Box(float x0, float x1, float z0, float z1) =>
            best = MathF.Max(best, MathF.Min(MathF.Min(p.X - x0, x1 - p.X), MathF.Min(p.Z - z0, z1 - p.Z)));
        Box(-62, 62, -22, -14);
        Box(-62, 62, -94, -86);
        Box(-62, -54, -94, -14);
        Box(54, 62, -94, -14);
        Box(13.2f, 17.4f, -22f, 2.8f);
        return best;
    }

    public static TheoryData<string, Vector3, float, Vector3> Trips => new()
    {
        // Out of the driveway (parked nose to the street) to the hospital's door and to the boutique's.
        { "driveway to the hospital", new(15.8f, 0, -5.5f), 180f, new(-38, 0, -19) },
        { "driveway to the boutique", new(15.8f, 0, -5.5f), 180f, new(23.5f, 0, -20.2f) },
        // Home again from where those drives park, facing the way they came.
        { "boutique to the driveway", new(20.6f, 0, -20.5f), 90f, new(15.8f, 0, -3f) },
        { "hospital to the driveway", new(-37, 0, -17.5f), 270f, new(15.8f, 0, -3f) },
    };

    [Theory]
    [MemberData(nameof(Trips))]
    public void A_route_sets_off_ahead_keeps_to_the_road_and_the_right_hand_lane_and_ends_at_the_goal(string trip, Vector3 from, float yaw, Vector3 to)
    {
        Town();
        var heading = Vector3.Transform(Vector3.UnitZ, Mathf.Euler(0, yaw, 0));
        var route = RoadNetwork.Route(from, to, heading)!;
        Assert.NotNull(route);
        var pts = new List<Vector3> { from };
        pts.AddRange(route);
        string where = trip + ": " + string.Join(" ", pts.Select(p => $"({p.X:0.0},{p.Z:0.0})"));

        Assert.True(Vector3.Distance(to, pts[^1]) < 1e-3f, "it ends at the goal: " + where);
        Assert.True(Vector3.Dot(pts[1] - from, heading) > 0, "it sets off the way the car faces: " + where);
        for (int i = 1; i < pts.Count - 1; i++)
        {
            var a = pts[i] - pts[i - 1];
            var b = pts[i + 1] - pts[i];
            if (a.Length() > 0.5f && b.Length() > 0.5f)
                Assert.True(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)) > -0.7f, $"no U-turn at {pts[i]}: {where}");
        }
        for (int i = 0; i < pts.Count - 1; i++)
        {
            var a = pts[i];
            var d = pts[i + 1] - a;
            float len = d.Length();
            for (float s = 0; s <= len; s += 0.5f)
            {
                var p = a + d * (s / MathF.Max(len, 1e-4f));
                // A car (1.9 wide) on this line is on the asphalt.
                Assert.True(InsideTheRoad(p) >= 0.95f, $"{p} is off the road: {where}");
                // Along a street, clear of the corners and of the ends, it is right of the centre line.
                bool street = len > 12f && s > 6f && s < len - 6f && i > 0 && i < pts.Count - 2;
                if (!street) continue;
                var right = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(d));
                float off = MathF.Abs(d.X) > MathF.Abs(d.Z)
                    ? Vector3.Dot(new Vector3(0, 0, p.Z - (p.Z > -50 ? -18 : -90)), right)
                    : Vector3.Dot(new Vector3(p.X - (p.X > 0 ? 58 : -58), 0, 0), right);
                Assert.True(off > 1f, $"{p} is not in the right-hand lane ({off:0.0}): {where}");
            }
        }
    }

    [Fact]
    public void From_the_boutique_facing_east_the_way_home_is_round_the_block()
    {
        Town();
        var route = RoadNetwork.Route(new(20.6f, 0, -20.5f), new(15.8f, 0, -3f), Vector3.UnitX)!;
        // East to the corner, down the east street, back along the far street, up the west street.
        Assert.Contains(route, p => p.X > 54 && p.Z < -80);
        Assert.Contains(route, p => p.X < -54 && p.Z < -80);
        Assert.Contains(route, p => p.X < -54 && p.Z > -24);
        int inDriveway = route.FindIndex(p => p.Z > -14);
        Assert.True(inDriveway > route.Count / 2 && route.Skip(inDriveway).All(p => p.Z > -14), "in the driveway only at the end");
    }

    // ------------------------------------------------------------ a small network of its own

    static RoadNode Node(string name, float x, float z, float lane = 2f)
    {
        var o = new SceneObject(name);
        o.transform.position = new Vector3(x, 0, z);
        var n = o.AddComponent<RoadNode>();
        n.lane = lane;
        return n;
    }

    static void Link(RoadNode a, RoadNode b) => a.links = [.. a.links, b.transform];

    [Fact]
    public void A_one_way_street_is_driven_only_its_way_so_a_goal_behind_is_reached_round_the_loop()
    {
        // A one-way triangle A -> B -> C -> A.
        var a = Node("A", 0, 0);
        var b = Node("B", 0, 100);
        var c = Node("C", 80, 50);
        Link(a, b); Link(b, c); Link(c, a);
        // Halfway up A -> B, facing along it; the goal is behind, near A.
        var route = RoadNetwork.Route(new(2, 0, 50), new(2, 0, 20), Vector3.UnitZ)!;
        Assert.True(Vector3.Distance(new Vector3(2, 0, 20), route[^1]) < 1e-3f);
        Assert.True(route[0].Z > 50, "it drives on first");
        Assert.Contains(route, p => p.X > 70);
    }

    [Fact]
    public void Out_of_a_dead_end_it_turns_back_and_from_off_the_road_it_starts_at_the_nearest_node()
    {
        var a = Node("A", 0, 0);
        var b = Node("B", 0, 60);
        Link(a, b); Link(b, a);
        // Facing the dead end at B, going to A: up to B, then back down the other lane.
        var route = RoadNetwork.Route(new(2, 0, 30), new(2, 0, 5), Vector3.UnitZ)!;
        Assert.True(route[0].Z > 55, "on to the end first");
        Assert.True(route[1].X < 0, "back down on the other side of the road");
        // From a field 30 away, the route begins at the nearest node.
        var off = RoadNetwork.Route(new(30, 0, 58), new(-2, 0, 10))!;
        Assert.True(Vector3.Distance(off[0], new Vector3(0, 0, 60)) < 3f, $"first point {off[0]}");
        Assert.True(Vector3.Distance(new Vector3(-2, 0, 10), off[^1]) < 1e-3f);
    }

    [Fact]
    public void Without_roads_there_is_no_route()
    {
        Assert.Null(RoadNetwork.Route(Vector3.Zero, new Vector3(10, 0, 10), Vector3.UnitZ));
    }

    static float Turn(Vector3 a, Vector3 b, Vector3 c) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(b - a), Vector3.Normalize(c - b)), -1f, 1f));

    [Theory]
    // East in the lane 2 south of a street at z 0, then south down one at x 30 (its lane at x 28):
    // right, round the near corner of the pavement at (26, -4); left, the other way round.
    [InlineData(true)]
    [InlineData(false)]
    public void Bends_are_rounded_into_arcs_a_car_can_drive_and_a_right_turn_clears_the_near_corner(bool right)
    {
        float side = right ? 1f : -1f;
        List<Vector3> corner = [new(0, 0, -2 * side), new(28, 0, -2 * side), new(28, 0, -40 * side)];
        var round = RoadNetwork.RoundBends(corner, 5.5f);
        Assert.Equal(corner[0], round[0]);
        Assert.Equal(corner[^1], round[^1]);
        Assert.True(round.Count > 6, "an arc of points");
        // No sharper than the radius: each step turns by no more than its length over the radius.
        for (int i = 1; i < round.Count - 1; i++)
        {
            float step = MathF.Min(Vector3.Distance(round[i - 1], round[i]), Vector3.Distance(round[i], round[i + 1]));
            Assert.True(Turn(round[i - 1], round[i], round[i + 1]) <= step / 5.5f + 0.02f, $"sharp at {round[i]}");
        }
        // Within the lane (0..4 from the centre lines) all the way, and a right turn a car's width
        // and more off the corner of the pavement.
        foreach (var p in round)
        {
            float offFirst = -p.Z * side, offSecond = 30f - p.X;
            if (p.X < 23f) Assert.InRange(offFirst, 0.9f, 4f);
            else if (offFirst > 6f) Assert.InRange(offSecond, 0.9f, 4f);
            else Assert.True(offFirst >= 0.9f && offSecond >= 0.9f, $"over a centre line at {p}");
        }
        float fromCorner = round.Min(p => Vector3.Distance(p, new Vector3(26, 0, -4 * side)));
        if (right) Assert.True(fromCorner > 1.2f, $"{fromCorner:0.00} from the corner");
    }

    [Fact]
    public void A_bend_between_short_stretches_gets_a_tighter_arc_that_fits()
    {
        List<Vector3> jog = [new(0, 0, 0), new(0, 0, 4), new(4, 0, 4), new(4, 0, 8)];
        var round = RoadNetwork.RoundBends(jog, 6f);
        // The arcs of neighbouring bends do not overlap: the points go on along the way, never back.
        for (int i = 1; i < round.Count; i++)
            Assert.True(round[i].Z >= round[i - 1].Z - 1e-3f && round[i].X >= round[i - 1].X - 1e-3f, $"back at {round[i]}");
        Assert.Equal(jog[^1], round[^1]);
    }
}
