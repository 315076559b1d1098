/*
 * Places boxes by hand before a camera and checks which bounds an OcclusionBuffer reports as
 * hidden. The buffer is driven in a fixed order: Looking begins a view, Wall queues solid boxes,
 * Draw puts the queue into the buffer, and Hidden is asked last. A second group of cases checks
 * which renderers StaticBatches accepts as occluders. The closing test joins the two: it groups a
 * small scene into batches, queues the occluders of those batches and asks about each batch's
 * bounds.
 */
using System.Numerics;
using Bellarune.Desktop;
using Bellarune.Platform;

namespace Bellarune.Tests.Desktop;

/// <summary>
/// What the walls hide: the view leaves out only what is wholly behind solid boxes, never what shows
/// round, over or between them, and never the walls themselves.
/// </summary>
public class OcclusionTests
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so no case shares a host with
    /// another.
    /// </summary>
    readonly HeadlessHost host = new();

    /// <summary>
    /// Ten metres before the origin at 1.5 m height. The walls at z = -5 stand halfway between the
    /// eye and the boxes placed about the origin.
    /// </summary>
    static readonly Vector3 Eye = new(0, 1.5f, -10);

    /// <summary>
    /// Both projections share the near plane at 0.1 and the far plane at 200. The orthographic one
    /// is 20 units high and about 35.6 wide, which is what a wall must exceed to fill that view.
    /// </summary>
    static OcclusionBuffer Looking(Vector3 eye, Vector3 at, bool orthographic = false)
    {
        // System.Numerics multiplies row vectors from the left, so the view comes before the
        // projection in the product below.
        var view = Matrix4x4.CreateLookAt(eye, at, Vector3.UnitY);
        var proj = orthographic
            ? Matrix4x4.CreateOrthographic(20 * 16f / 9, 20, 0.1f, 200f)
            : Matrix4x4.CreatePerspectiveFieldOfView(60 * MathF.PI / 180, 16f / 9, 0.1f, 200f);
        var o = new OcclusionBuffer();
        // W tells the two kinds of viewer apart: 1 marks a position, 0 a direction pointing back
        // at the viewer. For the orthographic eye at z = -30 looking at z = 0 the direction is (0,
        // 0, -1).
        o.Begin(view * proj, orthographic ? new Vector4(Vector3.Normalize(eye - at), 0) : new Vector4(eye, 1));
        return o;
    }

    /// <summary>
    /// Queues one solid box: a unit cube is scaled, turned and moved, its eight corners are taken
    /// in world space, and they go in together with the upright bounds around them. It takes effect
    /// at the next Draw.
    /// </summary>
    static void Wall(OcclusionBuffer o, Vector3 center, Vector3 size, float turnDegrees = 0)
    {
        var corners = new Vector3[8];
        // Scale, turn, move, in that order. Turning after the move would swing the wall round the
        // world's origin instead of its own middle.
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(turnDegrees * MathF.PI / 180) * Matrix4x4.CreateTranslation(center);
        OcclusionBuffer.Corners(new Bounds(Vector3.Zero, Vector3.One), world, corners);
        // The bounds must be gathered from the corners because a turned wall needs a larger
        // upright box: 6 x 0.2 m turned by 25 degrees spans about 5.5 m in x and 2.7 m in z.
        var lo = corners[0]; var hi = lo;
        foreach (var c in corners) { lo = Vector3.Min(lo, c); hi = Vector3.Max(hi, c); }
        o.Queue(corners, 0, Bounds.FromMinMax(lo, hi));
    }

    /// <summary>
    /// A wall 4 m wide and 3 m high, 5 m ahead of the eye (its face at z = -5.1), in one piece or in
    /// two halves meeting at x = 0, or with a 1 m window (two pieces with a gap) straight ahead.
    /// </summary>
    public static TheoryData<string, string, Vector3, Vector3, bool> Cases => new()
    {
        { "a box straight behind the wall", "whole", new(0, 1, 0), new(2, 2, 2), true },
        { "behind where two pieces of wall meet", "halves", new(0, 1, 0), new(2, 2, 2), true },
        { "behind the wall, turned at an angle", "turned", new(0, 1, 0), new(1, 1, 1), true },
        { "a box in front of the wall", "whole", new(0, 1, -7), new(1, 1, 1), false },
        { "a box beside the wall", "whole", new(6, 1, 0), new(2, 2, 2), false },
        { "a box taller than the wall, showing over it", "whole", new(0, 3, 5), new(2, 6, 2), false },
        { "a box seen through a window", "window", new(0, 1, 0), new(0.5f, 0.5f, 0.5f), false },
        { "a box seen through a slit 4 cm wide (under half a cell) between two thin boards", "slit", new(0, 1, 0), new(0.5f, 0.5f, 0.5f), false },
        { "a box poking 2 cm out of a wall seen almost edge on", "steep", Poking(), new(0.2f, 0.2f, 0.2f), false },
        { "a box behind a wall seen almost edge on", "steep", new(1, 1.5f, -2), new(0.2f, 0.2f, 0.2f), true },
        { "a box behind the wall beside the window", "window", new(-1.4f, 1, 0), new(0.5f, 0.5f, 0.5f), true },
        { "a box round the eye (crossing the near plane)", "whole", Eye, new(1, 1, 1), false },
        { "a box cut by the wall, half in front of it", "whole", new(0, 1, -5), new(1, 1, 2), false },
        { "the wall itself", "whole", new(0, 1.5f, -5), new(4, 3, 0.2f), false },
    };

    /// <summary>
    /// The steep wall's middle is 6 m ahead of the eye. Turned by 75 degrees, its long side runs 15
    /// degrees off the line of sight, so its front face is seen at a grazing angle.
    /// </summary>
    static readonly Vector3 SteepAt = new(0, 1.5f, -4);
    const float SteepTurn = 75;

    /// <summary>A 20 cm box whose front corner stands 2 cm out of the steep wall's front face, by its middle.</summary>
    static Vector3 Poking()
    {
        float a = SteepTurn * MathF.PI / 180;
        // The wall's front normal, (0, 0, -1), after the same turn about Y that Wall applies:
        // about (-0.97, 0, -0.26). It must follow SteepTurn, or the box would no longer stand out
        // by 2 cm.
        var front = new Vector3(-MathF.Sin(a), 0, -MathF.Cos(a));
        // How far the unturned box, 0.1 m from middle to side, extends along the normal: 0.1 *
        // (0.966 + 0.259) = 0.1225. From the wall's middle its corner must reach 0.1 + 0.02 =
        // 0.12, so the box's middle sits at -0.0025 along the normal.
        float reach = 0.1f * (MathF.Abs(front.X) + MathF.Abs(front.Z));
        return SteepAt + front * (0.1f + 0.02f - reach);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_what_is_wholly_behind_the_walls_is_left_out(string why, string wall, Vector3 at, Vector3 size, bool hidden)
    {
        var o = Looking(Eye, new Vector3(0, 1.5f, 0));
        // Gaps follow from middle and width. The slit's boards sit at x = ±0.77 and are 1.5 wide,
        // so their inner edges are at ±0.02; the window's pieces sit at ±1.25, which leaves -0.5
        // to 0.5 open. Seen from the eye, the hidden box beside the window comes no nearer the
        // middle than about x = -0.55 at the wall, just clear of that opening.
        switch (wall)
        {
            case "whole": Wall(o, new Vector3(0, 1.5f, -5), new Vector3(4, 3, 0.2f)); break;
            case "halves": Wall(o, new Vector3(-1, 1.5f, -5), new Vector3(2, 3, 0.2f)); Wall(o, new Vector3(1, 1.5f, -5), new Vector3(2, 3, 0.2f)); break;
            case "turned": Wall(o, new Vector3(0, 1.5f, -4), new Vector3(6, 3, 0.2f), 25); break;
            case "slit": Wall(o, new Vector3(-0.77f, 1.5f, -5), new Vector3(1.5f, 3, 0.02f)); Wall(o, new Vector3(0.77f, 1.5f, -5), new Vector3(1.5f, 3, 0.02f)); break;
            case "steep": Wall(o, SteepAt, new Vector3(6, 3, 0.2f), SteepTurn); break;
            case "window": Wall(o, new Vector3(-1.25f, 1.5f, -5), new Vector3(1.5f, 3, 0.2f)); Wall(o, new Vector3(1.25f, 1.5f, -5), new Vector3(1.5f, 3, 0.2f)); break;
        }
        o.Draw();
        Assert.True(hidden == o.Hidden(new Bounds(at, size)), why);
    }

    [Fact]
    public void A_wall_across_the_near_plane_hides_nothing_and_an_empty_view_hides_nothing()
    {
        var o = Looking(Eye, new Vector3(0, 1.5f, 0));
        // Drawing with nothing queued must leave a buffer that hides nothing. The same view is
        // then used again: the wall is queued after this Draw and goes in with the next one.
        o.Draw();
        Assert.False(o.Hidden(new Bounds(new Vector3(0, 1, 0), Vector3.One)));

        // The eye stands inside this wall: what it hides is not known, so nothing is left out.
        Wall(o, new Vector3(0, 1.5f, -10), new Vector3(4, 3, 1));
        o.Draw();
        Assert.False(o.Hidden(new Bounds(new Vector3(0, 1, 0), Vector3.One)));
    }

    [Fact]
    public void An_orthographic_view_hides_what_is_behind_a_wall()
    {
        var o = Looking(new Vector3(0, 1.5f, -30), new Vector3(0, 1.5f, 0), orthographic: true);
        // At 40 x 30 the wall is larger than the orthographic view, so depth alone decides: the
        // box at z = 0 lies behind it, while the one at z = -8 ends at -7, before the wall's face
        // at -5.1.
        Wall(o, new Vector3(0, 1.5f, -5), new Vector3(40, 30, 0.2f));
        o.Draw();
        Assert.True(o.Hidden(new Bounds(new Vector3(0, 1, 0), new Vector3(2, 2, 2))));
        Assert.False(o.Hidden(new Bounds(new Vector3(0, 1, -8), new Vector3(2, 2, 2))));
    }

    /// <summary>
    /// Makes a static renderer whose scale is its size in metres, given a unit mesh. Without a
    /// material it gets a plain white one, so a case that expects a refusal changes just the
    /// property it is about.
    /// </summary>
    static MeshRenderer Block(string name, Vector3 at, Vector3 size, string mesh = "box", Material? material = null)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        o.transform.localScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Find(mesh);
        r.material = material ?? new Material("m", Color.white);
        r.isStatic = true;
        return r;
    }

    /// <summary>
    /// The cases hold functions rather than renderers, so the scene objects are made inside the
    /// test, after its host exists. Size counts in two directions: the 10 x 8 m slab passes though
    /// it is 0.1 thick, while the shelf, 2 m long but 0.4 deep, does not.
    /// </summary>
    public static TheoryData<string, Func<MeshRenderer>, bool> OccluderCases => new()
    {
        { "a wall", () => Block("wall", new(0, 1.5f, 0), new(4, 3, 0.15f)), true },
        { "a floor slab", () => Block("floor", new(0, 0.03f, 0), new(10, 0.1f, 8)), true },
        { "a wall turned on its side", () => { var r = Block("wall", new(0, 1.5f, 0), new(4, 0.15f, 3)); r.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); return r; }, true },
        { "a box under a metre but in one size", () => Block("shelf", new(0, 1, 0), new(2, 0.05f, 0.4f)), false },
        { "a rounded box (its corners are cut)", () => Block("sofa", new(0, 0.5f, 0), new(2, 1, 1), "roundedbox"), false },
        { "a sphere", () => Block("bush", new(0, 1, 0), new(2, 2, 2), "sphere"), false },
        { "a plane (seen from one side only)", () => Block("mat", new(0, 0.01f, 0), new(2, 1, 2), "plane"), false },
        { "a see-through pane", () => Block("glass", new(0, 1.5f, 0), new(2, 2, 0.05f), material: new Material("g", new Color(1, 1, 1, 0.3f))), false },
        { "a box fading out", () => { var r = Block("wall", new(0, 1.5f, 0), new(4, 3, 0.15f)); r.alpha = 0.5f; return r; }, false },
    };

    [Theory]
    [MemberData(nameof(OccluderCases))]
    public void Only_solid_boxes_a_metre_across_hide_what_is_behind_them(string why, Func<MeshRenderer> make, bool occluder)
    {
        Assert.True(occluder == StaticBatches.IsOccluder(make()), why);
    }

    [Fact]
    public void A_room_behind_its_walls_is_left_out_while_its_front_wall_and_the_park_are_drawn()
    {
        // A closed room 6 x 6 m with a bed and a lamp in it, and a bench and a bush in the park in front.
        var members = new List<Renderer>
        {
            Block("north", new(0, 1.5f, 3), new(6.2f, 3, 0.2f)), Block("south", new(0, 1.5f, -3), new(6.2f, 3, 0.2f)),
            Block("east", new(3, 1.5f, 0), new(0.2f, 3, 6.2f)), Block("west", new(-3, 1.5f, 0), new(0.2f, 3, 6.2f)),
            Block("floor", new(0, 0.03f, 0), new(6, 0.1f, 6)),
            Block("bed", new(1, 0.3f, 1), new(1.6f, 0.6f, 2), "roundedbox"), Block("lamp", new(-1.5f, 1, 1.5f), new(0.4f, 2, 0.4f), "cylinder"),
            Block("bench", new(1, 0.4f, -9), new(1.5f, 0.8f, 0.5f), "roundedbox"), Block("bush", new(-2, 0.6f, -12), new(1.2f, 1.2f, 1.2f), "sphere"),
        };
        // A quilt of many triangles makes the room busy, so it is split.
        members[5].mesh = new Mesh("quilt", PrimitiveType.Sphere) { segments = 64 };
        // Member 5 is the bed, so the order of the list above matters. If the quilt did not exceed
        // the limit the room would not count as busy, and the split that the test relies on might
        // not happen.
        Assert.True(members[5].mesh!.GetData().indices.Length / 3 > StaticBatches.BusySquare);
        // The counts must cover all members before the first KeyOf call, since the key takes them
        // into account. The layer function answers 0 for any texture, so textures do not separate
        // the batches here.
        var triangles = new Dictionary<long, int>();
        StaticBatches.CountTriangles(members, triangles);
        var batches = members.GroupBy(r => StaticBatches.KeyOf(r, _ => 0, triangles)).Select(g => g.ToList()).ToList();
        Assert.Equal(members.Count, batches.Sum(b => b.Count));

        // The camera stands outside, 13 m before the south wall at z = -3, with the bush at -12
        // and the bench at -9 between them.
        var o = Looking(new Vector3(0, 1.6f, -16), new Vector3(0, 1, 0));
        foreach (var b in batches)
        {
            // Occluders come as one flat array of eight corners apiece, so Queue gets the array
            // and the offset of the box's first corner.
            var corners = StaticBatches.OccludersOf(b);
            for (int i = 0; i < corners.Length; i += 8)
            {
                var lo = corners[i]; var hi = lo;
                for (int k = 1; k < 8; k++) { lo = Vector3.Min(lo, corners[i + k]); hi = Vector3.Max(hi, corners[i + k]); }
                o.Queue(corners, i, Bounds.FromMinMax(lo, hi));
            }
        }
        // All walls go in before the first question; a batch asked about earlier would be judged
        // against part of the room.
        o.Draw();

        // Without a batch of nothing but bed and lamp, the check for hidden furniture below would
        // never run and the test would pass without proving it.
        Assert.Contains(batches, b => b.All(r => r.gameObject.name is "bed" or "lamp"));
        foreach (var b in batches)
        {
            var names = b.Select(r => r.gameObject.name).ToList();
            bool hidden = o.Hidden(StaticBatches.BoundsOf(b));
            if (names.All(n => n is "bed" or "lamp")) Assert.True(hidden, string.Join(", ", names));
            // One visible member is enough to keep a whole batch. The south wall is itself an
            // occluder, so this also shows that a wall does not hide its own batch.
            if (names.Any(n => n is "south" or "bench" or "bush")) Assert.False(hidden, string.Join(", ", names));
        }
    }
}
