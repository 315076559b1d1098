/*
 * Tests the skinned bodies that are melted together from a figure's separate parts, mostly by
 * baking their surfaces on the CPU and measuring the points. A test instantiates a prefab, runs a
 * few frames so the body is built, and may then set a pose, a cut or the belly weight before it
 * measures. Body finds the component on the figure's first child, a layout that one of the tests
 * pins down. Side and Steps serve the weight check, which compares the joints a vertex follows
 * with the joint of its part. The two gallery classes at the end load whole scenes with a host of
 * their own.
 */
using System.Numerics;
using Bellarune.Platform;
using Bellarune.Tests.Content;

namespace Bellarune.Tests.Animation;

/// <summary>The people's smooth skinned bodies: weighted soundly, posed by every state, the belly and the skirt move with them.</summary>
public class SmoothBodyTests : CharacterPrefabTest
{
    /// <summary>
    /// Read by the vertex weight theory alone; the other tests name their own figures.
    /// </summary>
    public static TheoryData<string> People() => new()
    {
        "mother", "husband", "nurse", "doctor_alex", "doctor_jacob", "doctor_selene", "pharmacist", "boy", "girl", "baby", "guest1", "guest2", "guest3", "guest4",
    };

    SmoothBody Body(SceneObject c) => c.transform.GetChild(0).GetComponent<SmoothBody>()!;

    /// <summary>
    /// The product of two sides is negative only for a left and a right joint, so a middle joint,
    /// which gives 0, goes with either side.
    /// </summary>
    static int Side(string name) => name.EndsWith("_L") ? -1 : name.EndsWith("_R") ? 1 : 0;

    /// <summary>
    /// Counts the links between two joints through their nearest shared ancestor. From knee_L to
    /// knee_R, the first list holds knee_L, leg_L, hips; climbing from knee_R meets hips after 2
    /// steps at index 2, which gives 4. A joint compared with itself gives 0.
    /// </summary>
    static int Steps(Transform a, Transform b)
    {
        var up = new List<Transform>();
        for (var t = a; t != null; t = t.parent) up.Add(t);
        int n = 0;
        for (var t = b; t != null; t = t.parent, n++)
        {
            int i = up.IndexOf(t);
            if (i >= 0) return i + n;
        }
        // Joints without a common ancestor lie further apart than any limit a caller sets.
        return int.MaxValue;
    }

    /// <summary>Vertices weighted unsoundly or to a joint outside the region of the part they were made from.</summary>
    internal static List<string> WeightProblems(SmoothBody body)
    {
        var problems = new List<string>();
        for (int si = 0; si < body.Surfaces.Count; si++)
        {
            var s = body.Surfaces[si];
            var data = s.mesh!.GetData();
            // The vertex index is used for the positions and the bone data alike, so the arrays
            // have to be of equal length.
            Assert.Equal(data.positions.Length, s.boneIndices.Length);
            for (int v = 0; v < s.boneIndices.Length; v++)
            {
                var w = s.boneWeights[v];
                // The four weights must sum to 1 within a thousandth, and the smallest must not be
                // negative. A vertex that fails is reported once and its joints are not looked at.
                if (MathF.Abs(w.X + w.Y + w.Z + w.W - 1f) > 1e-3f || MathF.Min(MathF.Min(w.X, w.Y), MathF.Min(w.Z, w.W)) < 0)
                { problems.Add($"{s.material!.name} vertex {v}: weights {w}"); continue; }
                // The joint of the part the vertex was made from; a skirt may follow both legs.
                var part = body.Parts[body.PartOfVertex[si][v]];
                if (part.gameObject.name.Contains("skirt")) continue;
                var home = part.transform.parent!;
                for (int i = 0; i < 4; i++)
                {
                    // A slot with no weight does not pull on the vertex, whatever bone index it
                    // holds.
                    if (w[i] <= 0) continue;
                    var bone = s.bones[s.boneIndices[v][i]];
                    // Three links are allowed: a part on knee_L may follow the spine (leg_L, hips,
                    // spine) but not the chest, which is a fourth link away. A joint of the
                    // opposite side is refused at any distance.
                    if (Side(bone.name) * Side(home.name) < 0 || Steps(bone, home) > 3)
                        problems.Add($"{s.material!.name} vertex {v} of {part.gameObject.name} follows {bone.name}");
                }
            }
        }
        return problems;
    }

    [Theory]
    [MemberData(nameof(People))]
    public void Every_vertex_is_weighted_only_to_joints_of_its_own_region(string prefab)
    {
        var c = lib.Instantiate(prefab);
        host.Run(2);
        var body = Body(c);
        // Without a surface the weight check would have nothing to look at and would pass.
        Assert.NotEmpty(body.Surfaces);
        var problems = WeightProblems(body);
        // At most ten problems are handed on, which keeps a failure readable when a whole region
        // is weighted wrongly.
        Assert.Empty(problems.Take(10));
        // Melted parts stop drawing themselves; the face and hair keep drawing on their joints.
        Assert.All(body.Parts, p => Assert.False(p.enabled));
        Assert.Contains(c.GetComponentsInChildren<Renderer>(), r => r.enabled && r.gameObject.name.StartsWith("eye_"));
        Assert.Empty(warnings);
    }

    [Fact]
    public void Bodies_of_one_build_share_their_mesh()
    {
        var a = Body(lib.Instantiate("husband"));
        var b = Body(lib.Instantiate("husband"));
        host.Run(1);
        // The mesh is one object for both figures, but each has a renderer of its own, so one can
        // be hidden, faded or posed without the other.
        Assert.Same(a.Surfaces[0].mesh, b.Surfaces[0].mesh);
        Assert.NotSame(a.Surfaces[0], b.Surfaces[0]);
    }

    [Theory]
    [InlineData("mother")]
    [InlineData("husband")]
    [InlineData("nurse")]
    public void With_nothing_drawn_nothing_melts_and_the_figure_keeps_its_parts(string who)
    {
        var drawn = lib.Instantiate(who);
        host.Run(2);
        // The first figure is built with drawing on, to learn which parts melt. Cutting the
        // figure's own name off each path lets the same parts be found in the second figure.
        var meltedParts = Body(drawn).Parts.Select(p => p.transform.Path[drawn.name.Length..]).ToHashSet();
        // Has to be switched off before the second figure is instantiated, so that its body is
        // never built with drawing on.
        host.Engine.Draws = false;
        var c = lib.Instantiate(who);
        host.Run(2);
        var body = Body(c);
        Assert.Empty(body.Surfaces);
        // The body object still carries one skinned renderer of its own, although no surface was
        // made.
        Assert.Single(body.GetComponents<SkinnedMeshRenderer>());
        var parts = c.GetComponentsInChildren<MeshRenderer>(true).Where(r => meltedParts.Contains(r.transform.Path[c.name.Length..])).ToList();
        Assert.Equal(meltedParts.Count, parts.Count);
        Assert.All(parts, p => Assert.True(p.enabled));
        Assert.All(c.GetComponentsInChildren<SmoothHair>(true), h => Assert.Null(h.Surface));
        // A new cut has nothing to melt either.
        body.Fit("dress", [new PartFit { part = "skirt", scale = new Vector3(1.2f, 1.4f, 1.2f) }]);
        host.Run(2);
        Assert.Empty(body.Surfaces);
        Assert.Empty(warnings);
    }

    // Every state the human controller has, by a bool, a float or its name.
    public static TheoryData<string> HumanStates()
    {
        var data = new TheoryData<string>();
        foreach (var n in "walk Sit sit TrayPick holdstretcher righthandpick lefthandpick Hold wakeup talk jog lunges squats stepups dips washhand washface stars plant basket pickcan watering throwfeed run PickBread DropBread pickfruit pickjuice cheer cheerknee vomit standtosit sittalk1 sittalk2 sittalk3 Turn Pick Idle Stand Turn90 Type hold drink sitbed".Split(' '))
            data.Add(n);
        foreach (var n in new[] { "walkBlend=1", ">Jump", ">PickUp", ">PutDown", ">Wave", ">Talk1", ">Celebrate", ">Clap", ">Dance", ">Die" }) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(HumanStates))]
    public void Every_human_state_poses_the_smooth_body_whole_and_quietly(string state)
    {
        // The three figures take turns in one host, and each is destroyed before the next is made.
        foreach (var who in new[] { "mother", "husband", "nurse" })
        {
            var c = lib.Instantiate(who);
            host.Run(2);
            var a = c.GetComponent<Animator>()!;
            // Copied, so the rest pose stays as it was whatever a later bake does with its
            // buffers. The comparison below pairs surfaces and vertices by index, so it relies on
            // their order staying the same while the state plays.
            var rest = Body(c).Surfaces.Select(s => s.BakeSkinned().positions.ToArray()).ToList();
            // Three spellings are understood: ">Jump" plays the state Jump, "walkBlend=1" sets
            // that float to 1, and a plain word switches on a bool. The number is read in the
            // invariant culture, so the machine's locale cannot change it.
            if (state.StartsWith('>')) a.Play(state[1..]);
            else if (state.Contains('=')) a.SetFloat(state.Split('=')[0], float.Parse(state.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
            else a.SetBool(state, true);
            host.RunSeconds(0.8f);
            float moved = 0;
            var surfaces = Body(c).Surfaces;
            for (int s = 0; s < surfaces.Count; s++)
            {
                var (pos, nrm) = surfaces[s].BakeSkinned();
                for (int v = 0; v < pos.Length; v++)
                {
                    // A coordinate that is infinite or not a number spoils the sum, so one test
                    // covers all three.
                    Assert.True(float.IsFinite(pos[v].X + pos[v].Y + pos[v].Z) && float.IsFinite(nrm[v].X), $"{who} {state}: a vertex went astray");
                    // Nothing tears away from the figure: every vertex stays within reach of her.
                    Assert.True(pos[v].Length() < 2.4f, $"{who} {state}: a vertex of {surfaces[s].material!.name} at {pos[v]}");
                    moved = MathF.Max(moved, Vector3.Distance(pos[v], rest[s][v]));
                }
            }
            Assert.True(moved > 0.04f, $"{who} {state}: the body does not move ({moved:0.000})");
            Component.Destroy(c);
            host.Frame();
        }
        Assert.Empty(warnings);
    }

    [Fact]
    public void The_belly_grows_under_her_clothes()
    {
        var c = lib.Instantiate("mother");
        host.Run(2);
        var body = Body(c);
        // The belly weight is set on this renderer and measured on the body's surfaces.
        var shell = c.transform.GetChild(0).GetComponent<SkinnedMeshRenderer>()!;
        // Her middle, from the hips to under the bust, seen in profile.
        IEnumerable<(string mat, Vector3 p)> Middle() => body.Surfaces.SelectMany(s => s.BakeSkinned().positions
            .Where(p => p.Y > 0.95f && p.Y < 1.25f && MathF.Abs(p.X) < 0.12f).Select(p => (s.material!.name, p)).ToArray());
        // Max throws on an empty sequence, so a garment with no point in her middle fails the test
        // instead of being passed over.
        float Front(string mat) => Middle().Where(v => v.mat == mat).Max(v => v.p.Z);
        var rest = Middle().ToArray();
        float flatFront = rest.Max(v => v.p.Z), back = rest.Min(v => v.p.Z), flatShirt = Front("mother_shirt"), flatDress = Front("mother_dress");
        // Forward is positive Z, so the depth is the front less the back. The growth found at each
        // weight is kept in last, which starts at 0, so even the lightest weight must push her
        // front out.
        float depth = flatFront - back, last = 0f;
        // Weight, and how far her front comes forward, as a share of her middle's depth at rest.
        foreach (var (w, least, most) in new[] { (10f, 0.01f, 0.1f), (50f, 0.2f, 0.4f), (100f, 0.5f, 0.8f) })
        {
            // No frame runs between setting the weight and baking, so the weight has to reach the
            // surfaces at once.
            shell.SetBlendShapeWeight(0, w);
            var now = Middle().ToArray();
            var front = now.MaxBy(v => v.p.Z);
            // With a front at 0.12 and a back at -0.10 the depth is 0.22; a front pushed out to
            // 0.24 has then grown by 0.12 / 0.22, about 0.55, which lies inside the band for full
            // weight.
            float grown = (front.p.Z - flatFront) / depth;
            Assert.InRange(grown, least, most);
            Assert.True(grown > last, $"{w}: her front is no further out than at the weight before");
            last = grown;
            // What she wears stays outside her: the front-most point of her middle is clothes, and her back stays put.
            Assert.NotEqual("mother_skin", front.mat);
            Assert.Equal(back, now.Min(v => v.p.Z), 2);
        }
        // The bump shows through what she wears there: the shirt above and the dress below.
        Assert.True(Front("mother_shirt") - flatShirt > 0.1f, $"shirt {flatShirt:0.00} -> {Front("mother_shirt"):0.00}");
        // The weight is still 100 here, the last the loop set, and each garment is compared with
        // its own front at rest.
        Assert.True(Front("mother_dress") - flatDress > 0.1f, $"dress {flatDress:0.00} -> {Front("mother_dress"):0.00}");
    }

    [Fact]
    public void A_cut_changed_while_she_is_hidden_or_faded_comes_back_with_the_rest_of_her()
    {
        var c = lib.Instantiate("mother");
        host.Run(2);
        var body = Body(c);
        // This renderer is held across both refits and used to hide, fade and show her, so the
        // test relies on the first surface outliving a refit.
        var skin = body.Surfaces[0];
        body.Fit("dress", [new PartFit { part = "skirt", off = true }]);
        // Refit is called directly, so the new cut can be checked without running a frame.
        body.Refit();
        Assert.DoesNotContain(body.Surfaces, s => s.material!.name == "mother_dress");

        // Hidden (the camera inside her) and faded, the skirt comes back as a surface of its own.
        skin.enabled = false;
        skin.alpha = 0.4f;
        host.Run(1);
        // Passing null drops the "dress" cut, and the skirt it had switched off returns.
        body.Fit("dress", null);
        body.Refit();
        host.Run(1);
        var dress = body.Surfaces.Single(s => s.material!.name == "mother_dress");
        // The new surface must take over the hidden state and the fade that were set while it did
        // not exist.
        Assert.False(dress.enabled);
        Assert.Equal(0.4f, dress.alpha);

        skin.enabled = true;
        host.Run(1);
        Assert.All(body.Surfaces, s => Assert.True(s.enabled, $"{s.material!.name} stays hidden"));
    }

    [Fact]
    public void The_light_reads_the_round_belly_on_her_skin_and_her_clothes()
    {
        var c = lib.Instantiate("mother");
        host.Run(2);
        var body = Body(c);
        body.Surfaces[0].SetBlendShapeWeight(0, 100);
        float turnedSum = 0, keptSum = 0; int count = 0;
        var lean = new List<(float y, float ny)>();
        foreach (var s in body.Surfaces)
        {
            var data = s.mesh!.GetData();
            var (pos, nrm) = s.BakeSkinned();
            // Copied because the surface is baked again just below, and these values must survive
            // that whatever happens to the buffers.
            pos = (Vector3[])pos.Clone(); nrm = (Vector3[])nrm.Clone();
            // The same body with its normals as meshed, for comparison.
            var turn = s.shapeNormalDeltas;
            // Emptied for a single bake and put back straight after, so the renderer is left as it
            // was found.
            s.shapeNormalDeltas = [];
            var plain = (Vector3[])s.BakeSkinned().normals.Clone();
            s.shapeNormalDeltas = turn;
            // The surface's own facing, from its triangles as they stand (wound clockwise from outside).
            var facing = new Vector3[pos.Length];
            for (int t = 0; t < data.indices.Length; t += 3)
            {
                int a = data.indices[t], b = data.indices[t + 1], d = data.indices[t + 2];
                // Taking the edges in the order d, b turns the cross product outwards for
                // clockwise triangles. Its length is twice the triangle's area, so larger
                // triangles count for more in a vertex's facing.
                var f = Vector3.Cross(pos[d] - pos[a], pos[b] - pos[a]);
                facing[a] += f; facing[b] += f; facing[d] += f;
            }
            for (int v = 0; v < pos.Length; v++)
            {
                // Only vertices standing at least 0.03 from their place in the mesh count as moved
                // by the belly. One whose triangles cancel out or have no area has no direction to
                // normalise and is skipped.
                if ((pos[v] - data.positions[v]).Length() < 0.03f || facing[v].LengthSquared() < 1e-14f) continue;
                var g = Vector3.Normalize(facing[v]);
                turnedSum += Vector3.Dot(nrm[v], g);
                keptSum += Vector3.Dot(plain[v], g);
                count++;
                // Keeps the strip along her middle, where the normal's height tells whether the
                // surface faces up or down.
                if (MathF.Abs(pos[v].X) < 0.06f) lean.Add((pos[v].Y, nrm[v].Y));
            }
        }
        Assert.True(count > 50, $"only {count} vertices moved with the belly");
        float turned = turnedSum / count, kept = keptSum / count;
        // Both figures are mean cosines between the shading normal and the true facing, so 1 is
        // full agreement and 0.95 is about 18 degrees off. The lead of 0.03 over the unturned
        // normals shows that the shape's own normal deltas bring the agreement.
        Assert.True(turned > 0.95f && turned > kept + 0.03f, $"shading normals agree with the belly's shape {turned:0.000} (unturned {kept:0.000})");
        // Down its middle, the underside of the bump turns to the floor, into its own shade.
        lean.Sort();
        // The pairs sort by height first, so this is the lowest quarter of the strip: of 40
        // points, the 10 lowest.
        var under = lean.Take(lean.Count / 4).Average(l => l.ny);
        Assert.True(under < -0.12f, $"the underside of the bump faces {under:0.00} up");
    }

    [Theory]
    [InlineData("plant")]
    [InlineData("cheerknee")]
    [InlineData("Sit")]
    [InlineData("squats")]
    public void The_skirt_bends_with_her_legs_and_never_rises_above_her_waist(string pose)
    {
        var c = lib.Instantiate("mother");
        host.Run(2);
        c.GetComponent<Animator>()!.SetBool(pose, true);
        host.RunSeconds(1.2f);
        // Single also fails the test if the dress is missing or split into two surfaces.
        var dress = Body(c).Surfaces.Single(s => s.material!.name == "mother_dress");
        var chest = c.transform.Find("hips/spine/chest")!;
        // Baked positions are in the renderer's own space and must be brought into the world
        // before they are compared with a joint.
        float top = dress.BakeSkinned().positions.Max(p => Vector3.Transform(p, dress.transform.localToWorldMatrix).Y);
        Assert.True(top < chest.position.Y, $"{pose}: the dress reaches {top:0.00}, her chest is at {chest.position.Y:0.00}");
        var knee = c.transform.Find("hips/leg_L/knee_L")!.position;
        // A skirt left hanging while the leg lifts would leave no point this close to the knee.
        float nearKnee = dress.BakeSkinned().positions.Min(p => Vector3.Distance(Vector3.Transform(p, dress.transform.localToWorldMatrix), knee));
        Assert.True(nearKnee < 0.25f, $"{pose}: the hem is {nearKnee:0.00} from her knee");
    }

    [Theory]
    [InlineData("doctor_alex")]
    [InlineData("doctor_jacob")]
    [InlineData("doctor_selene")]
    public void A_doctors_coat_hangs_to_just_above_the_knees(string doctor)
    {
        var c = lib.Instantiate(doctor);
        host.Run(2);
        var knee = c.transform.Find("hips/leg_L/knee_L")!;
        // Shown labels each point with its object and then its material, so the ending picks out
        // the coat, which is drawn in the doctor's shirt material.
        float hem = Shown(c).Where(v => v.what.EndsWith(doctor + "_shirt")).Min(v => v.p.Y);
        // The hem may hang up to 0.02 below the knee joint or end up to 0.08 above it.
        Assert.InRange(hem - knee.position.Y, -0.02f, 0.08f);
    }

    // Who sits, and the bool that seats them: the doctors in their coats, the women and the girl in their skirts.
    [Theory]
    [InlineData("doctor_alex", "sit")]
    [InlineData("doctor_jacob", "sit")]
    [InlineData("doctor_selene", "sit")]
    [InlineData("mother", "Sit")]
    [InlineData("guest1", "sit")]
    [InlineData("girl", "sit")]
    public void Seated_nothing_of_a_person_goes_through_the_chair_seat(string who, string sit)
    {
        var c = lib.Instantiate(who);
        host.Run(2);
        c.GetComponent<Animator>()!.SetBool(sit, true);
        host.RunSeconds(1.5f);
        var knee = c.transform.Find("hips/leg_L/knee_L")!;
        // The seat carries the thighs: its top is under them, their bone less its round.
        var leg = c.transform.Find("hips/leg_L")!;
        var hips = c.transform.Find("hips")!.position;
        // No chair is loaded; the seat's height follows from the pose. With the leg joint at 0.50
        // and a thigh 0.16 wide, the seat is at 0.50 - 0.04 = 0.46, and points below 0.425 count
        // as going through.
        float seat = leg.position.Y - 0.25f * leg.Find("thigh_L")!.lossyScale.X;
        // Nothing of them goes through it, between the back of the seat and the knees (what hangs
        // over its front edge may); cloth may settle a few centimetres into the cushion.
        var through = Shown(c).Where(v => v.p.Z > hips.Z - 0.2f && v.p.Z < knee.position.Z - 0.1f && MathF.Abs(v.p.X) < 0.25f && v.p.Y < seat - 0.035f).ToList();
        // The test for an empty list has to come first, because building the message takes the
        // lowest point, and MinBy and Min throw when there is none.
        if (through.Count > 0)
            Assert.Fail($"{who}: {through.Count} points below the seat, the lowest of {through.MinBy(v => v.p.Y).what} {seat - through.Min(v => v.p.Y):0.00} under it");
        // Nor out behind the chair's back, a hand's breadth behind the hips.
        Assert.True(Shown(c).Where(v => v.p.Y < hips.Y + 0.3f).Min(v => v.p.Z) > hips.Z - 0.2f, $"{who}: something juts out behind the hips");
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData("mother", "Body hips LookAt WinCamera Hold")]
    [InlineData("husband", "Body hips LookAt WinCamera Hold")]
    [InlineData("nurse", "Body hips LookAt WinCamera Hold")]
    [InlineData("doctor_alex", "Body hips")]
    [InlineData("doctor_jacob", "Body hips")]
    [InlineData("doctor_selene", "Body hips")]
    [InlineData("baby", "Body hips")]
    public void A_person_keeps_the_child_layout_the_game_relies_on(string prefab, string children)
    {
        var c = lib.Instantiate(prefab);
        host.Run(1);
        // Comparing the joined names pins the order as well as the set, which matters because the
        // body is fetched as child 0 by index.
        Assert.Equal(children, string.Join(' ', c.transform.Children.Select(t => t.name)));
        foreach (var joint in new[] { "hips/spine/belly", "hips/spine/chest/neck/head", "hips/spine/chest/shoulder_L/elbow_L/hand_L", "hips/leg_R/knee_R/foot_R" })
            Assert.NotNull(c.transform.Find(joint));
        Assert.NotNull(c.transform.GetChild(0).GetComponent<SkinnedMeshRenderer>());
    }
}

/// <summary>
/// Loads the body gallery scene and checks that its exhibits are there under the expected names. It
/// sets up its own host, and both the asset resolver and the scene provider must be registered
/// before the scene is loaded.
/// </summary>
public class BodyGalleryTests
{
    [Fact]
    public void The_gallery_shows_the_belly_at_0_50_and_100_and_every_pose()
    {
        var host = new HeadlessHost();
        AssetRegistry.RegisterResolver(BuiltinAssets.Find);
        host.Engine.Scenes.AddProvider(AllContentTests.GameLibrary());
        var scene = host.Engine.Scenes.LoadNow("BodyGallery");
        host.Run(3);
        foreach (var w in new[] { 0, 50, 100 })
        {
            // The named object is only a holder: its first child is the figure, whose first child
            // in turn is the body with the blend shape.
            var mom = scene.FindPath($"belly_{w}")!.transform.GetChild(0);
            Assert.Equal(w, mom.GetChild(0).GetComponent<SkinnedMeshRenderer>()!.GetBlendShapeWeight(0));
        }
        // Three figures in seven poses make 21 objects, each found by a name of the form
        // mother_walk.
        foreach (var who in new[] { "mother", "husband", "nurse" })
            foreach (var pose in new[] { "idle", "walk", "sit", "lie", "kneel", "carry", "celebrate" })
                Assert.NotNull(scene.FindPath($"{who}_{pose}"));
    }
}

/// <summary>
/// Loads the character gallery scene, compares its figures with the prefab files on disk, and
/// projects their drawn points through the scene's camera to see that nobody is cut off.
/// </summary>
public class CharacterGalleryTests
{
    [Fact]
    public void The_character_gallery_shows_every_character_whole_in_a_wide_view()
    {
        var host = new HeadlessHost();
        AssetRegistry.RegisterResolver(BuiltinAssets.Find);
        host.Engine.Scenes.AddProvider(AllContentTests.GameLibrary());
        var scene = host.Engine.Scenes.LoadNow("CharacterGallery");
        host.Run(3);
        // A root counts as a person if an Animator is found in it, which leaves out the camera and
        // the scenery.
        var people = scene.Roots.Where(r => r.GetComponentInChildren<Animator>() != null).ToList();
        // Everyone the game has: one of each character prefab.
        var prefabs = Directory.GetFiles(Path.Combine(AllContentTests.RepoContent(), "prefabs", "characters"), "*.yaml");
        // The count of different names and the plain count must both equal the number of files, so
        // a doubled figure cannot make up for a missing one. A prefab added to the folder fails
        // this until the gallery shows it.
        Assert.Equal(prefabs.Length, people.Select(p => p.name).Distinct().Count());
        Assert.Equal(prefabs.Length, people.Count);

        // Every point of every one of them is inside the picture at 16:9, clear of its edges.
        var camera = scene.FindPath("Camera")!.GetComponent<Camera>()!;
        // Multiplying by pi / 360 halves the angle and turns it into radians at once. A field of
        // view of 60 degrees gives 1 / tan(30°), about 1.73.
        float f = 1f / MathF.Tan(camera.fieldOfView * MathF.PI / 360f), aspect = 16f / 9f;
        foreach (var who in people)
            foreach (var r in who.GetComponentsInChildren<Renderer>().Where(r => r.enabled && r.mesh != null))
            {
                var m = r.transform.localToWorldMatrix;
                // A skinned renderer's mesh holds the unposed shape, so its points are baked;
                // other meshes are used as they are.
                var pts = r is SkinnedMeshRenderer s ? s.BakeSkinned().positions.ToArray() : r.mesh!.GetData().positions;
                foreach (var p in pts)
                {
                    var c = Vector3.Transform(Vector3.Transform(p, m), camera.worldToCameraMatrix);
                    // This also keeps the division by depth below away from zero.
                    Assert.True(c.Z > 0.5f, $"{who.name} is behind the camera");
                    // The edges of the picture lie at -1 and 1. With f at 1.73, a point 8 to the
                    // side at a depth of 10 lands at 8 * 1.73 / 1.78 / 10, about 0.78, and is
                    // inside.
                    float x = c.X * f / aspect / c.Z, y = c.Y * f / c.Z;
                    Assert.True(MathF.Abs(x) < 0.97f && MathF.Abs(y) < 0.97f, $"{who.name}'s {r.gameObject.name} is out of the picture at ({x:0.00}, {y:0.00})");
                }
            }
    }
}
