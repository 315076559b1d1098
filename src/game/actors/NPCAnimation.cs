/*
 * Translates the ticked flags into animator bools, once, in Start; flags changed later have no
 * effect. Three groups are handled one after the other: walking, the change between standing and
 * sitting, and the seat with its talk variants. Within a group the first ticked flag in code order
 * wins, and CheckContent reports the contradictory pairs.
 */
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Gives a non-player character its standing, walking, seated or seated-talking pose once, when the scene starts.</summary>
public class NPCAnimation : Component, IContentCheck
{
    public SceneObject? mainModel;
    public Animator? mainAnimator;
    public bool idle;
    public bool walk;
    public bool standToSit;
    public bool sitToStand;
    public bool sit;
    public bool sit1;
    public bool sit2;
    public bool sit3;

    protected override void Start()
    {
        mainAnimator = Poses.AnimatorOf(mainModel);
        var a = mainAnimator;
        if (a == null) return;
        // With neither idle nor walk ticked, "walk" keeps the value the controller already has.
        if (idle) a.SetBool("walk", false);
        else if (walk) a.SetBool("walk", true);
        if (standToSit) a.SetBool("standtosit", true);
        else if (sitToStand) a.SetBool("standtosit", false);
        if (!sit)
        {
            a.SetBool("sit", false);
            // Leaving here means the talk flags count only together with sit.
            return;
        }
        a.SetBool("sit", true);
        if (sit1) a.SetBool("sittalk1", true);
        else if (sit2) a.SetBool("sittalk2", true);
        else if (sit3) a.SetBool("sittalk3", true);
        else
        {
            // Seated without a talk flag: all three talk bools are cleared, which gives the silent
            // pose.
            a.SetBool("sittalk1", false);
            a.SetBool("sittalk2", false);
            a.SetBool("sittalk3", false);
        }
    }

    public IEnumerable<string> CheckContent()
    {
        if (mainModel == null) yield return "has no mainModel to pose";
        else if (Poses.AnimatorOf(mainModel) == null) yield return $"mainModel {mainModel.name} has no animation controller";
        if (idle && walk) yield return "sets both idle and walk";
        if (standToSit && sitToStand) yield return "sets both standToSit and sitToStand";
        if (!sit && (sit1 || sit2 || sit3)) yield return "sets a seated talk (sit1, sit2, sit3) without sit";
    }
}
