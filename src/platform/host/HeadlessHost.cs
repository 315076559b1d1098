namespace Bellarune.Platform;

/// <summary>
/// Steps an engine without a window at a fixed frame time, with scripted input.
/// Used by the tests and by the program's --headless mode.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public Engine Engine { get; }
    public float FrameTime { get; set; }

    /// <summary>Runs before each frame's logic; scripts feed input here.</summary>
    public event Action<HeadlessHost>? BeforeFrame;

    public HeadlessHost(Engine? engine = null, float frameTime = DefaultFrameTime)
    {
        Engine = engine ?? new Engine();
        FrameTime = frameTime;
    }

    public InputState Input => Engine.Input;

    public void Frame()
    {
        Engine.MakeCurrent();
        BeforeFrame?.Invoke(this);
        Engine.Step(FrameTime);
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs game seconds' worth of frames (rounded to whole frames).</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / FrameTime));

    /// <summary>Runs until <paramref name="done"/> holds, at most <paramref name="maxFrames"/>; returns whether it held.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }

    /// <summary>Holds a button for the next frames until released.</summary>
    public void Hold(string button, bool down = true) => Engine.Input.SetButton("script", button, down);
    public void Axis(string axis, float value) => Engine.Input.SetAxis("script", axis, value);
}
