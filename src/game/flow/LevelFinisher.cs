using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>A trigger volume that completes the level when the player or the player's car reaches it.</summary>
public class LevelFinisher : Component, ICheckpoint
{
    bool finished;

    public override void OnTriggerEnter(Collider other)
    {
        if (finished) return;
        if (other.CompareTag("Player") || other.CompareTag("Car")) OnFinish();
    }

    public void OnFinish()
    {
        // A second contact in the same frame must not complete the level twice.
        finished = true;
        foreach (var child in transform.Children.ToArray()) child.gameObject.SetActive(false);
        GameManager.Instance?.LevelComplete();
        Destroy(gameObject);
    }
}
