using PMaterial = Bellarune.Platform.Material;

namespace Bellarune.Desktop;

/// <summary>
/// Which parts of the lit shader a draw needs. Software GL runs both sides of every branch and
/// all of a loop under masks, so a part a draw does not need (lamps out of its reach, a texture
/// it does not have, a shadow it does not take) still costs every pixel unless it is compiled
/// out: each combination is its own program, compiled on first use.
/// </summary>
readonly record struct LitVariant(bool layered, int lamps, bool shadowed, bool textured, bool unlit)
{
    /// <summary>The lamps one draw is lit by at most.</summary>
    public const int MaxLamps = 4;

    /// <summary>
    /// The variant for surfaces of one look lit by <paramref name="lamps"/> lamps. Unlit surfaces
    /// take their colour alone: no lamps, no shadow.
    /// </summary>
    public static LitVariant Of(bool layered, bool unlit, int lamps, bool shadowed, bool textured) =>
        unlit ? new(layered, 0, false, textured, true)
              : new(layered, Math.Clamp(lamps, 0, MaxLamps), shadowed, textured, false);

    /// <summary>
    /// Every variant surfaces of one look may come to need where <paramref name="reach"/> of the
    /// level's lamps reach them: as many of those as are among the frame's nearest, from none on.
    /// </summary>
    public static IEnumerable<LitVariant> Possible(bool layered, bool unlit, int reach, bool shadowed, bool textured)
    {
        var seen = new HashSet<LitVariant>();
        for (int k = 0; k <= Math.Min(reach, MaxLamps); k++)
            if (seen.Add(Of(layered, unlit, k, shadowed, textured))) yield return Of(layered, unlit, k, shadowed, textured);
    }

    /// <summary>
    /// Every variant a draw can ask for, each with the kind of mesh it is drawn with (merged, or a
    /// body or mesh of its own) and whether see-through (drawn over the scene without writing its
    /// depth): software GL compiles a program again for other vertex data or another state. The
    /// commonest first: shadowed before not, opaque before see-through.
    /// </summary>
    public static IEnumerable<(LitVariant variant, bool merged, bool seeThrough)> All()
    {
        foreach (bool shadowed in (bool[])[true, false])
        {
            foreach (var (layered, merged) in ((bool, bool)[])[(true, true), (false, false), (false, true)])
                foreach (var v in Lit(layered, shadowed)) yield return (v, merged, false);
            // See-through surfaces are drawn alone.
            foreach (var v in Lit(false, shadowed)) yield return (v, false, true);
        }

        static IEnumerable<LitVariant> Lit(bool layered, bool shadowed)
        {
            for (int lamps = shadowed ? -1 : 0; lamps <= MaxLamps; lamps++) // unlit takes no shadow: once is enough
                foreach (bool textured in (bool[])[true, false])
                    yield return lamps < 0 ? Of(layered, true, 0, false, textured) : Of(layered, false, lamps, shadowed, textured);
        }
    }

    /// <summary>Whether any of these surfaces has a texture (the others of a merged mesh show layer 0, white).</summary>
    public static bool AnyTextured<T>(List<T> members, Func<T, PMaterial?> material)
    {
        foreach (var r in members)
            if (material(r)?.texture != null) return true;
        return false;
    }

    /// <summary>The names the lit shader's fragment stage is compiled with for this variant.</summary>
    public IEnumerable<string> Defines()
    {
        if (layered) yield return "LAYERED";
        if (textured) yield return "TEXTURED";
        if (unlit) { yield return "UNLIT"; yield break; }
        yield return "LAMPS " + lamps;
        if (shadowed) yield return "SHADOWED";
    }
}
