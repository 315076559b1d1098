using System.Numerics;
using Bellarune.Desktop;
using Bellarune.Platform;

namespace Bellarune.Tests.Desktop;

/// <summary>
/// Which variant of the lit shader a draw gets: only the parts its surfaces need are compiled in,
/// and nothing a surface shows is left out.
/// </summary>
public class LitVariantTests
{
    [Theory]
    [InlineData("plain scenery in the sun", true, false, 0, true, false, new[] { "LAYERED", "LAMPS 0", "SHADOWED" })]
    [InlineData("textured, two lamps, no shadow taken", true, false, 2, false, true, new[] { "LAYERED", "TEXTURED", "LAMPS 2" })]
    [InlineData("a body with its own texture under four lamps", false, false, 4, true, true, new[] { "TEXTURED", "LAMPS 4", "SHADOWED" })]
    // Unlit surfaces show their colour and glow only, whatever lamps or sun are about.
    [InlineData("unlit", false, true, 3, true, false, new[] { "UNLIT" })]
    [InlineData("unlit, textured", true, true, 4, true, true, new[] { "LAYERED", "TEXTURED", "UNLIT" })]
    public void A_variant_compiles_in_what_its_surfaces_need_and_nothing_more(string why, bool layered, bool unlit, int lamps, bool shadowed, bool textured, string[] defines)
    {
        var v = LitVariant.Of(layered, unlit, lamps, shadowed, textured);
        Assert.Equal(defines.OrderBy(d => d), v.Defines().OrderBy(d => d));
        var source = Shaders.LitFragmentFor(true, v).Split('\n');
        Assert.True(source[0].Trim() == "#version 330", why + ": the version line must stay first");
        foreach (var d in defines.Append("SHADOW_SAMPLER")) Assert.Contains("#define " + d, source);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(9, LitVariant.MaxLamps)]
    public void The_lamps_compiled_in_stay_within_what_the_shader_holds(int lamps, int compiled)
    {
        Assert.Equal(compiled, LitVariant.Of(true, false, lamps, true, true).lamps);
        Assert.Equal(0, LitVariant.Of(true, true, lamps, true, true).lamps);
    }

    [Theory]
    // Lamps at x = 0, 10, 20 and 40, each reaching 6 m; a box of 2 m round x.
    [InlineData(5, 0b0011)]   // between the first two
    [InlineData(30, 0b0000)]  // out of every lamp's reach: no lamp loop at all
    [InlineData(40, 0b1000)]
    [InlineData(-7, 0b0000)]  // its near side exactly at the first lamp's reach
    public void A_batch_is_lit_by_the_lamps_that_reach_it_and_no_others(float x, int mask)
    {
        Vector4[] lamps = [new(0, 2, 0, 6), new(10, 2, 0, 6), new(20, 2, 0, 6), new(40, 2, 0, 6)];
        var box = new Bounds(new Vector3(x, 1, 0), new Vector3(2, 2, 2));
        int got = SceneRenderer.LampsReaching(lamps, box);
        Assert.Equal(mask, got);
        Assert.Equal(BitOperations.PopCount((uint)mask), LitVariant.Of(true, false, BitOperations.PopCount((uint)got), true, false).lamps);
    }

    static readonly Texture Wood = new ProceduralTexture("wood", TextureKind.Wood);

    [Theory]
    [InlineData(new[] { false, false }, false)]
    [InlineData(new[] { false, true, false }, true)]
    [InlineData(new bool[0], false)]
    public void A_merged_mesh_samples_its_texture_only_when_a_surface_has_one(bool[] textured, bool any)
    {
        var members = textured.Select((t, i) => new Material("m" + i, Color.white) { texture = t ? Wood : null }).ToList();
        Assert.Equal(any, LitVariant.AnyTextured(members, m => m));
    }

    [Theory]
    [InlineData(false, 0, new[] { 0 })]
    [InlineData(false, 2, new[] { 0, 1, 2 })]
    [InlineData(false, 7, new[] { 0, 1, 2, 3, 4 })] // never more than the shader holds
    [InlineData(true, 7, new[] { 0 })]              // unlit: one variant whatever the lamps
    public void A_level_start_readies_every_lamp_count_a_batch_may_come_to_need(bool unlit, int reach, int[] lamps)
    {
        var possible = LitVariant.Possible(true, unlit, reach, true, true).ToList();
        Assert.Equal(lamps, possible.Select(v => v.lamps));
        Assert.All(possible, v => Assert.True(v.layered && v.textured && v.unlit == unlit && v.shadowed == !unlit));
    }

    [Fact]
    public void Every_variant_a_draw_can_ask_for_is_compiled_ahead_once_the_commonest_first()
    {
        var ahead = LitVariant.All().ToList();
        Assert.Equal(ahead.Count, ahead.Distinct().Count());
        // Merged meshes layered or of one look, and meshes of their own (bodies and see-through
        // surfaces, as the see-through sheet met in the middle of Prenatal Yoga): textured or not,
        // unlit or lit by 0-4 lamps, with the shadow or without.
        (bool layered, bool merged, bool seeThrough)[] kinds = [(true, true, false), (false, true, false), (false, false, false), (false, false, true)];
        var every = (from k in kinds
                     from unlit in new[] { false, true }
                     from lamps in Enumerable.Range(0, LitVariant.MaxLamps + 1)
                     from shadowed in new[] { false, true }
                     from textured in new[] { false, true }
                     select (LitVariant.Of(k.layered, unlit, lamps, shadowed, textured), k.merged, k.seeThrough)).Distinct();
        Assert.Equal(every.OrderBy(x => x.ToString()), ahead.OrderBy(x => x.ToString()));
        // A level without its sun's shadow is the rare one, so its variants come last.
        Assert.True(ahead.FindLastIndex(x => x.variant.shadowed) < ahead.FindIndex(x => !x.variant.shadowed && !x.variant.unlit));
    }
}
