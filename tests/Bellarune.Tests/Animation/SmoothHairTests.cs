using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Animation;

/// <summary>Hair of several pieces melted into one soft surface on the head: it covers the head, keeps the face clear and stays light.</summary>
public class SmoothHairTests : CharacterPrefabTest
{
    // Who wears hair of several pieces, and the most triangles the melted hair may take.
    public static TheoryData<string, int> Heads() => new()
    {
        { "mother", 900 },        // cap, back, side locks, fringe and ponytail
        { "nurse", 600 },         // cap and bun
        { "doctor_selene", 700 }, // cap and long back
        { "pharmacist", 700 },
        { "girl", 600 },          // cap and pigtails
        { "guest1", 700 },
        { "guest3", 600 },
    };

    /// <summary>The world-space triangles a renderer draws, as posed.</summary>
    static List<(Vector3 a, Vector3 b, Vector3 c)> Triangles(Renderer r)
    {
        var data = r.mesh!.GetData();
        var m = r.transform.localToWorldMatrix;
        var pos = (r is SkinnedMeshRenderer s ? s.BakeSkinned().positions : data.positions).Select(p => Vector3.Transform(p, m)).ToArray();
        var tris = new List<(Vector3, Vector3, Vector3)>();
        for (int t = 0; t + 2 < data.indices.Length; t += 3) tris.Add((pos[data.indices[t]], pos[data.indices[t + 1]], pos[data.indices[t + 2]]));
        return tris;
    }

    /// <summary>How far along the ray its last crossing of the triangles lies (0: none).</summary>
    static float Farthest(List<(Vector3 a, Vector3 b, Vector3 c)> tris, Vector3 from, Vector3 dir, float reach)
    {
        float far = 0f;
        foreach (var (a, b, c) in tris)
        {
            var e1 = b - a; var e2 = c - a;
            var p = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-12f) continue;
            var s = from - a;
            float u = Vector3.Dot(s, p) / det;
            if (u < 0 || u > 1) continue;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(dir, q) / det;
            if (v < 0 || u + v > 1) continue;
            float t = Vector3.Dot(e2, q) / det;
            if (t > 0 && t < reach) far = MathF.Max(far, t);
        }
        return far;
    }

    [Theory]
    [MemberData(nameof(Heads))]
    public void The_hair_is_one_soft_surface_over_the_crown_and_the_back_of_the_head_clear_of_the_face(string who, int budget)
    {
        var c = lib.Instantiate(who);
        host.Run(2);
        var head = c.transform.Find("hips/spine/chest/neck/head")!;
        var hair = head.GetComponent<SmoothHair>();
        Assert.NotNull(hair);
        var surface = hair!.Surface;
        Assert.NotNull(surface);
        Assert.True(surface!.enabled);
        // The pieces it was made of draw no more: no seams, no flat box faces.
        Assert.All(hair.parts, p => Assert.False(p.GetComponent<MeshRenderer>()!.enabled, $"{p.name} still draws"));
        int tris = surface.mesh!.GetData().indices.Length / 3;
        Assert.InRange(tris, 150, budget);
        // The whole person stays within what a person costs.
        int all = c.GetComponentsInChildren<Renderer>().Where(r => r.enabled && r.mesh != null).Sum(r => r.mesh!.GetData().indices.Length / 3);
        Assert.InRange(all, 3000, 5300);

        // From the middle of the skull, every line up through the crown and round the back of the
        // head leaves the hair after the skin: no scalp shows through.
        var hairTris = Triangles(surface);
        var skin = c.transform.GetChild(0).GetComponent<SmoothBody>()!.Surfaces.Single(s => s.material!.name == who + "_skin");
        var skinTris = Triangles(skin);
        var centre = head.TransformPoint(head.Find("skull")!.localPosition);
        var bare = new List<string>();
        for (int el = 0; el <= 90; el += 15)
            for (int az = 0; az < 360; az += 20)
            {
                // The face (forward, below the hairline) is meant to show.
                int fromFront = Math.Abs(((az + 180) % 360) - 180);
                if (el < 60 && fromFront < 110) continue;
                float e = el * MathF.PI / 180f, a = az * MathF.PI / 180f;
                var local = new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a));
                var dir = Vector3.Normalize(head.TransformDirection(local));
                float h = Farthest(hairTris, centre, dir, 0.5f), s = Farthest(skinTris, centre, dir, 0.25f);
                if (h <= s) bare.Add($"el {el} az {az}: hair {h:0.000} skin {s:0.000}");
            }
        Assert.True(bare.Count == 0, $"{who}: the scalp shows at {string.Join("; ", bare.Take(6))}");

        // The eyes look out past the hair.
        foreach (var side in new[] { "L", "R" })
        {
            var eye = head.Find("eye_" + side)!.position;
            var ahead = Farthest(hairTris, eye, Vector3.Normalize(head.TransformDirection(Vector3.UnitZ)), 0.5f);
            Assert.True(ahead == 0f, $"{who}: hair in front of the {side} eye, {ahead:0.000} ahead");
        }
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_head_of_one_piece_keeps_its_cap_and_heads_of_one_hair_share_a_mesh()
    {
        var husband = lib.Instantiate("husband");
        var a = lib.Instantiate("mother");
        var b = lib.Instantiate("mother");
        host.Run(2);
        Assert.Null(husband.transform.Find("hips/spine/chest/neck/head")!.GetComponent<SmoothHair>());
        Assert.True(husband.transform.Find("hips/spine/chest/neck/head/hair")!.GetComponent<MeshRenderer>()!.enabled);
        SmoothHair Hair(SceneObject m) => m.transform.Find("hips/spine/chest/neck/head")!.GetComponent<SmoothHair>()!;
        Assert.Same(Hair(a).Surface!.mesh, Hair(b).Surface!.mesh);
        Assert.NotSame(Hair(a).Surface, Hair(b).Surface);
    }
}
