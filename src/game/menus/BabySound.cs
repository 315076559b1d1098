using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>The baby's crying, cooing and laughing on its own audio source.</summary>
public class BabySound : Component
{
    public void StartCrying() { }
    public void StopCrying() { }
    public void StartLaughing() { }
    public void Stop() { }
}
