/*
 * Builds a SoundManager with sources and clips for the sound and settings tests, clearing the
 * static Instance first because a manager that finds another in use removes itself.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Flow;

static class SoundFixture
{
    /// <summary>A sound manager with its two sources, made the one in use.</summary>
    public static SoundManager Manager(string name = "Sound")
    {
        SoundManager.Instance = null;
        var o = new SceneObject(name);
        // Stays hidden until the sources and clips are assigned, so the manager finds them when it
        // wakes.
        o.SetActive(false);
        var m = o.AddComponent<SoundManager>();
        m.musicSource = o.AddComponent<AudioSource>();
        m.soundSource = o.AddComponent<AudioSource>();
        m.backgroundMusic = new AudioClip { name = "music" };
        m.buttonClickSound = new AudioClip { name = "click" };
        o.SetActive(true);
        return m;
    }
}
