/*
 * Pins down when coroutines start, resume and stop, using a Recorder whose Sequence logs seq0,
 * seq1 and seq2 with a wait between them. Make attaches the recorder to a scene object and lets
 * one frame pass, and the tests then advance the headless host and compare the journal. Entries
 * after the first carry the frame number, so a resume that is one frame early or late fails.
 */
using Bellarune.Platform;

namespace Bellarune.Tests.Runtime;

public class CoroutineTests
{
    readonly HeadlessHost host = new();
    readonly List<string> journal = new();

    Recorder Make()
    {
        var r = new Recorder { label = "s", journal = journal };
        new SceneObject("s").AddComponent(r);
        host.Frame();
        // Drops what the recorder logged while starting up, so the journal holds only what the
        // test causes.
        journal.Clear();
        return r;
    }

    IEnumerable<string> Steps => journal.Where(j => j.Contains("seq"));

    [Fact]
    public void A_sequence_runs_at_once_to_its_first_wait_then_once_per_frame()
    {
        var r = Make();
        int f = Time.frameCount;
        // A null wait means one frame, and seq0 is logged inside StartCoroutine itself, before any
        // frame runs.
        r.StartCoroutine(r.Sequence(null!));
        Assert.Equal(new[] { "s.seq0" }, Steps);
        host.Run(2);
        Assert.Equal(new[] { "s.seq0", $"s.seq1@{f + 1}", $"s.seq2@{f + 2}" }, Steps);
    }

    [Fact]
    public void Waits_of_game_seconds_resume_on_the_first_frame_at_or_after_them()
    {
        var r = Make();
        int f = Time.frameCount;
        r.StartCoroutine(r.Sequence(new WaitForSeconds(0.5f)));
        host.Run(60);
        // Half a second is 30 frames at 60 frames a second, and the second wait counts from the
        // first resume, hence f + 60.
        Assert.Equal(new[] { "s.seq0", $"s.seq1@{f + 30}", $"s.seq2@{f + 60}" }, Steps);
    }

    [Fact]
    public void Deactivation_stops_a_sequence_for_good()
    {
        var r = Make();
        r.StartCoroutine(r.Sequence(new WaitForSeconds(0.5f)));
        host.RunSeconds(0.25f);
        r.gameObject.SetActive(false);
        // Reactivating at once does not bring the sequence back: it was removed, not paused.
        r.gameObject.SetActive(true);
        host.RunSeconds(2f);
        Assert.Equal(new[] { "s.seq0" }, Steps);
        Assert.Equal(0, host.Engine.Coroutines.Count);
    }

    [Fact]
    public void Destruction_stops_a_sequence()
    {
        var r = Make();
        r.StartCoroutine(r.Sequence(new WaitForSeconds(0.5f)));
        Component.Destroy(r.gameObject);
        host.RunSeconds(1f);
        Assert.Equal(new[] { "s.seq0" }, Steps);
    }

    [Fact]
    public void Frozen_time_holds_game_waits_while_real_time_waits_go_on()
    {
        var game = Make();
        var realObj = new SceneObject("real");
        var realJournal = new List<string>();
        var real = new Recorder { label = "real", journal = realJournal };
        realObj.AddComponent(real);
        host.Frame();
        Time.timeScale = 0f;
        game.StartCoroutine(game.Sequence(new WaitForSeconds(0.2f)));
        real.StartCoroutine(real.Sequence(new WaitForSecondsRealtime(0.2f)));
        host.RunSeconds(1f);
        Assert.Equal(new[] { "s.seq0" }, Steps);
        // The two real-time waits need 0.4 s of the 1 s run, so the three steps are logged
        // although timeScale is 0.
        Assert.Equal(3, realJournal.Count(j => j.Contains("seq")));
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_update()
    {
        var r = Make();
        r.StartCoroutine(r.Sequence(new WaitForEndOfFrame()));
        // seq0 has already run inside StartCoroutine; clearing it leaves only the next frame's
        // entries to compare.
        journal.Clear();
        host.Frame();
        var frame = journal.Where(j => !j.StartsWith("s.seq2")).ToList();
        Assert.Equal(new[] { "s.Update", "s.LateUpdate" }, frame.Take(2));
        Assert.StartsWith("s.seq1", frame[2]);
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_refused()
    {
        var r = Make();
        r.gameObject.SetActive(false);
        // Refusal means a null result and no first step, so callers must allow for null.
        Assert.Null(r.StartCoroutine(r.Sequence(null!)));
        Assert.Empty(Steps);
    }
}
