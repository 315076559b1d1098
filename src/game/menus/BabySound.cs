using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>The baby's crying, cooing and laughing on its own audio source.</summary>
public class BabySound : Component
{
    public AudioSource? audioSource;
    public AudioClip? cryClip;
    public AudioClip? cooClip;
    public AudioClip? laughClip;

    protected override void Awake()
    {
        audioSource ??= GetComponent<AudioSource>();
    }

    public void StartCrying() => PlayLoopingSound(cryClip);

    /// <summary>A calmed baby coos.</summary>
    public void StopCrying() => PlayLoopingSound(cooClip);

    public void StartLaughing() => PlayLoopingSound(laughClip);

    /// <summary>Lets the clip that is playing finish its current pass.</summary>
    public void Stop()
    {
        if (audioSource != null) audioSource.loop = false;
    }

    public void PlayLoopingSound(AudioClip? clip)
    {
        if (audioSource == null) return;
        audioSource.clip = clip;
        audioSource.loop = true;
        audioSource.Play();
    }
}
