using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>A scenery car or bus that rolls straight ahead for a set time with its wheels spinning, then stands.</summary>
public class CarMove : Component
{
    public float duration;
    public float Speed = 1f;
    public SceneObject[]? childs;

    protected override void Start() => StartCoroutine(StopAfter());

    protected override void Update() =>
        transform.position += transform.forward * (Speed * Time.deltaTime);

    IEnumerator StopAfter()
    {
        yield return new WaitForSeconds(duration);
        enabled = false;
        if (childs == null) yield break;
        foreach (var wheel in childs)
        {
            var r = wheel?.GetComponent<Rotator>();
            if (r != null) r.enabled = false;
        }
    }
}
