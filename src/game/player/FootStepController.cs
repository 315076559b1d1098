/*
 * Start copies the shared template under this object and wires the copy's children into its
 * FootPrint_Instan, which then runs the trail.
 */
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Lays a footprint trail from the player to this spot, from the level controller's trail template.</summary>
public class FootStepController : Component
{
    public SceneObject? FootPrintsTemplate => GameManager.Instance?.FootPrintsTemplate;

    protected override void Start()
    {
        var template = FootPrintsTemplate;
        // Child 0 is the mark and child 1 the walker, so fewer than two cannot make a trail.
        if (template == null || template.transform.childCount < 2) return;
        var copy = Instantiate(template, transform.position, transform.rotation);
        copy.transform.SetParent(transform, true);
        copy.SetActive(true);
        var trail = copy.GetComponent<FootPrint_Instan>();
        if (trail == null) return;
        trail.NavObj = copy.transform.GetChild(1).gameObject;
        trail.FootPrint = copy.transform.GetChild(0).gameObject;
        // Enabled last, because the trail's own Start gives up while NavObj is null.
        trail.enabled = true;
    }
}
