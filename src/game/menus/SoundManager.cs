using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>All music and interface sounds; one for the whole run of the app.</summary>
public class SoundManager : Component
{
    public static SoundManager? Instance;

    protected override void Awake()
    {
        if (Instance != null && Instance.Alive && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void FX_ButtonClick() { }
    public void FX_PlaySuccess() { }
    public void FX_PlayFail() { }
    public void FX_PlayPickDrop() { }
    public void FX_PlayText() { }
    public void FX_StopLoop() { }
    public void UpdateMusic() { }
    public void UpdateSound() { }
    public void UpdateVolume() { }
}
