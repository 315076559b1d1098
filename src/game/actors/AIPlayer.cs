/*
 * Runs from Start and does its work through the components found on the listed objects rather than
 * by moving anything itself. Guests get their navigation agent and control component enabled or
 * disabled, while objects in bot get their AI_Bot_Patrol enabled. The two guest passes run in
 * sequence, so with guestOn and guestOff both set the guests end up switched off.
 */
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Starts or stops a group of guests and starts waypoint walkers, once, when first enabled.</summary>
public class AIPlayer : Component
{
    public bool guestOn;
    public bool guestOff;
    public RuntimeAnimatorController? animator;
    public SceneObject[]? Guests;
    public SceneObject[]? bot;

    protected override void Start() => ActionFun();

    public void ActionFun()
    {
        if (guestOn && Guests != null)
            foreach (var g in Guests)
            {
                // Empty array slots are skipped, so a gap in the list doesn't stop the rest.
                if (g == null) continue;
                GiveController(g);
                SetEnabled(g.GetComponent<NavMeshAgent>(), true);
                SetEnabled(g.GetComponent<NavMeshControl>(), true);
            }
        if (guestOff && Guests != null)
            foreach (var g in Guests)
            {
                if (g == null) continue;
                SetEnabled(g.GetComponent<NavMeshAgent>(), false);
                Poses.SetBool(g, "walk", false);
                SetEnabled(g.GetComponent<NavMeshControl>(), false);
            }
        if (bot != null)
            foreach (var b in bot)
            {
                if (b == null) continue;
                GiveController(b);
                SetEnabled(b.GetComponent<AI_Bot_Patrol>(), true);
            }
    }

    void GiveController(SceneObject o)
    {
        var a = Poses.AnimatorOf(o);
        // With no controller assigned here, the object keeps the one it has.
        if (a != null && animator != null) a.runtimeAnimatorController = animator;
    }

    static void SetEnabled(Component? c, bool on) { if (c != null) c.enabled = on; }
}
