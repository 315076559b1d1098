/*
 * Reacts when something tagged AI_Bot or Chicken enters the volume. Both lead to ActionFun, but an
 * AI_Bot is first stored in PlayerObject, the character that is then halted and optionally moved
 * onto PositionSeter. The object lists, the vomit coroutine and the camera swap are independent of
 * that character being present. Once destination is set, Update keeps middleScene active from then
 * on.
 */
using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>The arrival volume of a walking character or a chicken: stops, places and swaps on arrival.</summary>
public class AITarget : Component
{
    public SceneObject? PlayerObject;
    public SceneObject? PositionSeter;
    public bool positionset;
    public bool rotationset;
    public bool destination;
    public SceneObject[]? OnItems;
    public SceneObject[]? OffItems;
    public SceneObject? middleScene;
    public Camera? chickenCamera;
    public bool vomit;
    public ParticleSystem? vomitFluid;
    public SceneObject[] guests = Array.Empty<SceneObject>();

    public override void OnTriggerEnter(Collider other)
    {
        // This comes before the tag check, so whatever collider enters hides the volume's
        // children. ToArray walks a snapshot of the child list.
        foreach (var child in transform.Children.ToArray()) child.gameObject.SetActive(false);
        var obj = other.gameObject;
        if (obj.CompareTag("AI_Bot"))
        {
            PlayerObject = obj;
            ActionFun();
        }
        else if (obj.CompareTag("Chicken")) ActionFun();
    }

    public void ActionFun()
    {
        // A chicken's arrival doesn't fill PlayerObject, so unless it was set beforehand the halt
        // and placement are skipped and the steps below still run.
        if (PlayerObject != null)
        {
            destination = true;
            Poses.SetBool(PlayerObject, "walk", false);
            var agent = PlayerObject.GetComponent<NavMeshAgent>();
            // Navigation is switched off before the position is written below, so the agent isn't
            // steering the character when it is placed.
            if (agent != null) agent.enabled = false;
            var control = PlayerObject.GetComponent<NavMeshControl>();
            if (control != null) control.enabled = false;
            if (PositionSeter != null)
            {
                if (positionset) PlayerObject.transform.position = PositionSeter.transform.position;
                if (rotationset) PlayerObject.transform.rotation = PositionSeter.transform.rotation;
            }
        }
        if (OnItems != null || OffItems != null) ObjectsChange();
        if (vomit) StartCoroutine(OnVomit());
        if (chickenCamera != null)
        {
            // The main camera goes on before the chicken camera goes off, so the handover doesn't
            // pass through a moment with both off.
            GameManager.Instance?.mainCamera?.gameObject.SetActive(true);
            chickenCamera.gameObject.SetActive(false);
        }
    }

    public void ObjectsChange()
    {
        // An object in both lists ends up inactive, because OffItems is applied second.
        if (OnItems != null) foreach (var o in OnItems) o?.SetActive(true);
        if (OffItems != null) foreach (var o in OffItems) o?.SetActive(false);
    }

    protected override void Update()
    {
        // destination isn't cleared here, so middleScene is switched on again each frame even if
        // something else hides it.
        if (destination && middleScene != null) middleScene.SetActive(true);
    }

    IEnumerator OnVomit()
    {
        // Animator and fluid are looked up once, so both bursts use the same pair. Fluid runs from
        // about 0.1 s to 0.9 s, then from 1.4 s to 2.15 s; in the first burst the animation leads
        // it by 0.1 s.
        var animator = Poses.AnimatorOf(PlayerObject);
        var fluid = vomitFluid?.gameObject;
        animator?.SetBool("vomit", true);
        yield return new WaitForSeconds(0.1f);
        fluid?.SetActive(true);
        yield return new WaitForSeconds(0.8f);
        fluid?.SetActive(false);
        animator?.SetBool("vomit", false);
        yield return new WaitForSeconds(0.5f);
        animator?.SetBool("vomit", true);
        fluid?.SetActive(true);
        yield return new WaitForSeconds(0.75f);
        fluid?.SetActive(false);
        animator?.SetBool("vomit", false);
    }
}
