using System.Numerics;

namespace Bellarune.Platform;

/// <summary>
/// How one garment's cut fits one part of a smooth body: how far down the part its cloth reaches
/// (a short sleeve, shorts, a tunic's hem over the hips), how loose it sits and how it flares.
/// Given to <see cref="SmoothBody.Fit"/>, which melts the body again in the new cut.
/// </summary>
public sealed class PartFit
{
    /// <summary>The part's name; without an "_L"/"_R" ending it fits both sides.</summary>
    public string part = "";
    /// <summary>The cloth on it; the part's own material when unset.</summary>
    public Material? material;
    /// <summary>The share of the part the cloth covers, from the end nearest the body (1 all, 0 none).</summary>
    public float cover = 1f;
    /// <summary>What shows below the hem; the body's first material (its skin) when unset.</summary>
    public Material? under;
    /// <summary>The part's size against its own: looser or slimmer.</summary>
    public Vector3 scale = Vector3.One;
    /// <summary>How much wider the part grows towards its far end (a wide trouser leg, a bell sleeve): 0.5 is half as wide again.</summary>
    public float flare;
    /// <summary>Left out of the body altogether (a skirt under everyday clothes).</summary>
    public bool off;

    /// <summary>Whether it fits the named part.</summary>
    public bool Fits(string name) => name == part || name == part + "_L" || name == part + "_R";
}
