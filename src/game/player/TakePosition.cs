using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// Sets up an actor when its level part becomes active: places a walker, a seated figure or a car
/// at this spot and starts it, or spawns short-lived copies of an object at several spots.
/// </summary>
public class TakePosition : Component
{
    public SceneObject? Obj;
    public bool meshOn;
    public bool run;
    public float runSpeed;
    public bool aICar;
    public bool aICarStart;
    public SceneObject? waypointsContainer;
    public bool sit;
    public AnimationClip? sitAnimation;
    public bool instantiate;
    public SceneObject? instantiateObject;
    public float waitTime;
    public Transform[]? instantiatePosition;

    protected override void Awake()
    {
        if (Obj != null) Place();
        if (aICar) AI_Car();
    }

    void Place()
    {
        Obj!.SetActive(true);
        Obj.transform.position = transform.position;
        Obj.transform.rotation = transform.rotation;
    }

    /// <summary>Hands the route to the car's AI driver; the driver comes with the vehicle kit.</summary>
    public void AI_Car()
    {
        var driver = Obj?.GetComponent<IRouteDriver>();
        if (driver == null) return;
        driver.SetRoute(waypointsContainer);
        if (aICarStart) driver.StartDriving();
    }

    protected override void Start()
    {
        if (Obj != null)
        {
            Place();
            var agent = Obj.GetComponent<NavMeshAgent>();
            if (meshOn)
            {
                if (agent != null)
                {
                    if (run) agent.speed = runSpeed;
                    agent.enabled = true;
                }
            }
            else
            {
                if (agent != null) agent.enabled = false;
                if (sit)
                {
                    Poses.SetBool(Obj, "sit", true);
                    Poses.Play(Obj, sitAnimation);
                }
            }
            Destroy(this);
            return;
        }
        if (!instantiate || instantiatePosition == null || instantiateObject == null) return;
        foreach (var spot in instantiatePosition)
        {
            if (spot == null) continue;
            var copy = Instantiate(instantiateObject, spot.position, spot.rotation);
            var agent = copy.GetComponent<NavMeshAgent>();
            if (agent != null) agent.enabled = false;
            Destroy(copy, waitTime);
        }
    }
}
