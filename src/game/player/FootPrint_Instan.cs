/*
 * Start looks up the walker's components and hands over to two coroutines in turn. StartPrinting
 * puts the walker at the player and switches its movement on; InstantiateFootPrint then lays marks
 * until the walker arrives. NavObj and FootPrint must be set before Start runs, since without
 * NavObj no trail begins.
 */
using System.Collections;
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Runs one footprint trail: an invisible walker sets off from the player and leaves a mark every 0.4 s.</summary>
public class FootPrint_Instan : Component
{
    public NavMeshMove? agent;
    public NavMeshAgent? MeshAgent;
    public SceneObject? NavObj;
    public SceneObject? FootPrint;
    public float heightAdjustment;

    protected override void Start()
    {
        if (NavObj == null) return;
        agent = NavObj.GetComponent<NavMeshMove>();
        MeshAgent = NavObj.GetComponent<NavMeshAgent>();
        StartCoroutine(StartPrinting());
    }

    IEnumerator StartPrinting()
    {
        var player = GameManager.Instance?.player;
        // Moved before its agents are enabled, so navigation begins from the player's position.
        if (player != null && NavObj != null) NavObj.transform.position = player.position;
        if (agent != null) agent.enabled = true;
        if (MeshAgent != null) MeshAgent.enabled = true;
        yield return new WaitForSeconds(0.1f);
        StartCoroutine(InstantiateFootPrint());
    }

    IEnumerator InstantiateFootPrint()
    {
        while (NavObj != null && NavObj.Alive && FootPrint != null)
        {
            var walker = NavObj.transform;
            var mark = Instantiate(FootPrint, walker.position + new Vector3(0f, heightAdjustment, 0f), walker.rotation);
            // Keeps its world pose but belongs to the trail, so it outlasts the walker.
            mark.transform.SetParent(transform, true);
            mark.SetActive(true);
            yield return new WaitForSeconds(0.4f);
            // Tested only after a mark and a wait, so even a walker already at its goal, or one
            // without a NavMeshMove, leaves one print.
            if (agent != null && agent.distance > agent.StoppingDistance) continue;
            Destroy(NavObj);
            yield break;
        }
    }
}
