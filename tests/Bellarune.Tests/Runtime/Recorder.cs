/*
 * A probe component for tests: its lifecycle overrides append "label.call" to a list the test can
 * share between several recorders, so the order of entries is the order of calls. Ping, Pong and
 * the later steps of Sequence also add the frame number, which lets a test tell in which frame
 * they ran.
 */
using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Tests.Runtime;

/// <summary>Writes each lifecycle call it receives into a shared journal.</summary>
public class Recorder : Component
{
    public List<string> journal = new();
    public string label = "r";
    public Recorder? other;

    void Note(string what) => journal.Add($"{label}.{what}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    public void Ping() => Note("Ping@" + Bellarune.Platform.Time.frameCount);
    public void Pong() => Note("Pong@" + Bellarune.Platform.Time.frameCount);

    /// <summary>
    /// As an iterator it runs nothing until first advanced, so "seq0" marks the first step and not
    /// the call. The same wait object is yielded twice.
    /// </summary>
    public IEnumerator Sequence(object wait)
    {
        Note("seq0");
        yield return wait;
        Note("seq1@" + Bellarune.Platform.Time.frameCount);
        yield return wait;
        Note("seq2@" + Bellarune.Platform.Time.frameCount);
    }
}
