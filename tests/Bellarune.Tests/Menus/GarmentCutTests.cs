using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Menus;

/// <summary>
/// The wardrobe's shirts and trousers come in cuts melted into her body: tried on in the wardrobe,
/// each covers her arms and legs as far as its cut says, follows the belly and stays weighted to
/// the joints it should bend with.
/// </summary>
public class GarmentCutTests : Flow.FlowTest
{
    static SmoothBody Body() => MenuWorld.Find<Player>().GetComponentInChildren<SmoothBody>()!;

    static void TryOn(TextureType slot, int index)
    {
        var sel = MenuWorld.Find<PlayerSelection>();
        sel.SelectTextureType(slot);
        sel.currentButtonsList[index].Press();
    }

    /// <summary>The share of a part's surface (both sides) that wears a material.</summary>
    static float Share(SmoothBody body, string part, string material)
    {
        int all = 0, wearing = 0;
        for (int s = 0; s < body.Surfaces.Count; s++)
            for (int v = 0; v < body.PartOfVertex[s].Length; v++)
            {
                var name = body.Parts[body.PartOfVertex[s][v]].gameObject.name;
                if (name != part + "_L" && name != part + "_R" && name != part) continue;
                all++;
                if (body.Surfaces[s].material!.name == material) wearing++;
            }
        return all == 0 ? 0f : wearing / (float)all;
    }

    // slot, index, what it is, part, material, least and most share of the part it covers (the
    // ends of a part melt into its neighbours: a shin meets the shoe, an upper arm the shoulder)
    public static TheoryData<TextureType, int, string, string, string, float, float> Cuts() => new()
    {
        { TextureType.Shirt, 0, "t-shirt", "upperarm", "mother_shirt", 0.3f, 0.85f },
        { TextureType.Shirt, 0, "t-shirt", "forearm", "mother_skin", 0.95f, 1f },
        { TextureType.Shirt, 1, "long sleeves", "forearm", "mother_shirt", 0.7f, 1f },
        { TextureType.Shirt, 2, "blouse with a hem over the hips", "pelvis", "mother_shirt", 0.25f, 0.9f },
        { TextureType.Shirt, 3, "rolled sleeves", "forearm", "mother_shirt", 0.2f, 0.7f },
        { TextureType.Shirt, 4, "tank", "upperarm", "mother_skin", 0.75f, 1f },
        { TextureType.Shirt, 5, "jumper", "forearm", "mother_shirt", 0.7f, 1f },
        { TextureType.Jean, 0, "jeans", "shin", "mother_trousers", 0.85f, 1f },
        { TextureType.Jean, 1, "capri", "shin", "mother_trousers", 0.3f, 0.75f },
        { TextureType.Jean, 2, "wide", "shin", "mother_trousers", 0.85f, 1f },
        { TextureType.Jean, 3, "shorts", "shin", "mother_skin", 0.85f, 1f },
        { TextureType.Jean, 3, "shorts", "thigh", "mother_trousers", 0.3f, 0.85f },
        { TextureType.Jean, 4, "leggings", "shin", "mother_trousers", 0.7f, 1f },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Each_cut_covers_her_as_far_as_it_is_cut_and_stays_weighted_to_her_joints(TextureType slot, int index, string what, string part, string material, float least, float most)
    {
        using var w = new MenuWorld();
        w.Open("CharacterSelection");
        TryOn(slot, index);
        w.Host.Frame();
        var body = Body();
        float share = Share(body, part, material);
        Assert.True(share >= least && share <= most, $"{what}: {share:P0} of the {part} wears {material}, not {least:P0}-{most:P0}");
        Assert.Empty(Animation.SmoothBodyTests.WeightProblems(body).Take(10));
        // Everyday clothes are worn instead of the dress: no skirt over the trousers.
        Assert.DoesNotContain(body.Surfaces, s => s.material!.name == "mother_dress");
    }

    [Fact]
    public void Cuts_change_her_outline_the_belly_swells_every_one_and_the_dress_brings_its_skirt_back()
    {
        using var w = new MenuWorld();
        w.Open("CharacterSelection");
        var body = Body();
        // How wide her trouser legs are just above the shoes, and how far her front reaches at 0 and 100.
        float Ankle()
        {
            float lo = float.MaxValue, x0 = float.MaxValue, x1 = float.MinValue;
            for (int s = 0; s < body.Surfaces.Count; s++)
            {
                if (body.Surfaces[s].material!.name != "mother_trousers") continue;
                foreach (var p in body.Surfaces[s].mesh!.GetData().positions) lo = MathF.Min(lo, p.Y);
            }
            for (int s = 0; s < body.Surfaces.Count; s++)
            {
                if (body.Surfaces[s].material!.name != "mother_trousers") continue;
                var data = body.Surfaces[s].mesh!.GetData().positions;
                for (int v = 0; v < data.Length; v++)
                    if (data[v].Y < lo + 0.06f && body.Parts[body.PartOfVertex[s][v]].gameObject.name == "shin_L") { x0 = MathF.Min(x0, data[v].X); x1 = MathF.Max(x1, data[v].X); }
            }
            return x1 - x0;
        }
        float Front(float belly)
        {
            body.Surfaces[0].SetBlendShapeWeight(0, belly);
            float front = float.MinValue;
            foreach (var s in body.Surfaces)
                if (s.material!.name == "mother_shirt") foreach (var p in s.BakeMesh()) front = MathF.Max(front, p.Z);
            return front;
        }
        TryOn(TextureType.Jean, 0);
        float jeans = Ankle();
        TryOn(TextureType.Jean, 2);
        Assert.True(Ankle() > 1.4f * jeans, $"wide legs {Ankle():0.000} against jeans {jeans:0.000} at the ankle");
        for (int i = 0; i < 6; i++)
        {
            TryOn(TextureType.Shirt, i);
            float flat = Front(0), round = Front(100);
            Assert.True(round - flat > 0.15f, $"shirt {i}: the belly pushes her front out only {round - flat:0.000}");
        }
        Front(0);

        TryOn(TextureType.Dress, 0);
        Assert.Contains(body.Surfaces, s => s.material!.name == "mother_dress");
        float Hem() => body.Surfaces.Where(s => s.material!.name == "mother_dress").SelectMany(s => s.mesh!.GetData().positions).Min(p => p.Y);
        float everyday = Hem();
        TryOn(TextureType.Dress, 4); // the full gown
        Assert.True(Hem() < everyday - 0.1f, $"the gown's hem {Hem():0.00} is not below the everyday dress's {everyday:0.00}");
    }

    [Fact]
    public void The_cut_gallery_shows_her_in_every_cut_of_the_wardrobe()
    {
        var host = new HeadlessHost();
        AssetRegistry.RegisterResolver(BuiltinAssets.Find);
        host.Engine.Scenes.AddProvider(Content.AllContentTests.GameLibrary());
        var scene = host.Engine.Scenes.LoadNow("CutGallery");
        host.Run(2);
        var looks = new HashSet<string>();
        foreach (var cut in new[] { "t-shirt", "long_sleeves", "blouse", "rolled_sleeves", "tank", "jumper", "jeans", "capri", "wide", "shorts", "leggings" })
        {
            var body = scene.FindPath(cut)!.transform.GetChild(0).GetComponentInChildren<SmoothBody>()!;
            Assert.DoesNotContain(body.Surfaces, s => s.material!.name == "mother_dress");
            // The jeans in front are worn with the t-shirt, as the t-shirt behind is with the jeans: one outfit twice.
            if (cut == "jeans") continue;
            Assert.True(looks.Add(string.Join(",", body.Surfaces.Select(s => s.mesh!.GetData().positions.Length))), $"{cut} looks like another cut");
        }
        Assert.True(Share(scene.FindPath("tank")!.transform.GetChild(0).GetComponentInChildren<SmoothBody>()!, "upperarm", "mother_skin") > 0.75f, "the tank leaves her arms bare");
    }
}
