using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The baby's milk feeder rig (feeder, cover, milk box): switches their hop animations and the
/// sparkles that draw the eye to the part to use next.
/// </summary>
public class Feeder_Milk : Component
{
    public Animator? animator;
    public SceneObject? milkBox;
    public ParticleSystem? milkParticle;
    public SceneObject? feeder;
    public ParticleSystem? feederParticle;

    protected override void Start() => animator = GetComponent<Animator>();

    Animator? Anim => animator ??= GetComponent<Animator>();

    public void FeederJump()
    {
        feederParticle?.gameObject.SetActive(true);
        Anim?.SetBool("feederjump", true);
    }

    public void FeederStop()
    {
        feederParticle?.gameObject.SetActive(false);
        Anim?.SetBool("feederjump", false);
    }

    public void FeederCoverJump() => Anim?.SetBool("feedercoverjump", true);

    public void FeederCoverStop() => Anim?.SetBool("feedercoverjump", false);

    public void MilkJump()
    {
        milkParticle?.gameObject.SetActive(true);
        Anim?.SetBool("milkjump", true);
    }

    public void MilkStop()
    {
        milkParticle?.gameObject.SetActive(false);
        Anim?.SetBool("milkjump", false);
    }
}
