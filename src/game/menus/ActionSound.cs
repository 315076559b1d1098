using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Plays a clip through the sound manager a set time after its object is shown.</summary>
public class ActionSound : Component
{
    public AudioClip? clip;
    public float waitTime;
    public bool loop;

    protected override void OnEnable() => Invoke(nameof(PlaySound), waitTime);

    protected override void OnDisable()
    {
        CancelInvoke(nameof(PlaySound));
        if (loop) SoundManager.Instance?.FX_StopLoop();
    }

    public void PlaySound()
    {
        if (loop) SoundManager.Instance?.FX_PlayLoop(clip);
        else SoundManager.Instance?.FX_PlaySound(clip);
    }
}
