/*
 * Autoplay's driver is run headlessly against whole levels and judged by the report it returns and
 * the trace lines it adds to a list the test passes in. Fixture levels go through
 * Autoplay.PlayLevel, or are loaded on a HeadlessHost and handed to Autoplay.Run. With a host,
 * SavedData.CurrentLevel is set before LoadNow, and GameManager.Instance is changed only after it.
 * The console flag, preference store and current level are static state, so the constructor and
 * Dispose set up and restore part of it around each test.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Playthrough;

public class PlaythroughTests : IDisposable
{
    public PlaythroughTests()
    {
        Log.Console = false;
        // xUnit builds a new instance for each test case, so each theory row also starts with its
        // own preference store.
        PrefsStore.Current = new PrefsStore();
    }

    public void Dispose() => Log.Console = true;

    [Fact]
    public void The_fixture_scene_keeps_every_authoring_rule()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.AddProvider(new FixtureLevels());
        var scene = host.Engine.Scenes.LoadNow(FixtureLevels.SceneName);
        Assert.Empty(ContentChecks.Run(scene));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Autoplay_plays_each_fixture_level_to_its_good_job_box(int level)
    {
        var trace = new List<string>();
        var report = Autoplay.PlayLevel(level, new FixtureLevels(), maxGameSeconds: 300f, sceneName: FixtureLevels.SceneName, trace: trace);
        Assert.True(report.Reached, report + "\n" + string.Join("\n", trace.Where(t => !t.Contains("left)")).TakeLast(30)));
        // Both ends are anchored, so a good run prints no trailing reason, as in "level 2:
        // good-job game 74.3s wall 0.85s".
        Assert.Matches(@"^level \d+: good-job game \d+\.\ds wall \d+\.\d\ds$", report.ToString());
        if (level == 2)
        {
            // She drove there: the car round the block to the destination, with the car controls.
            Assert.Contains(trace, t => t.Contains("driving to CP2_Destination"));
            Assert.Contains(trace, t => t.Contains("walking to Finish"));
        }
        if (level == 3)
        {
            // She rode: nothing drove the car but its self-driver, then she walked on from where it stopped.
            Assert.DoesNotContain(trace, t => t.Contains("driving to"));
            Assert.Contains(trace, t => t.Contains("walking to Finish"));
        }
        if (level == 1)
        {
            // The stretch was held for the two seconds its bar takes to fill.
            int hold = trace.FindIndex(t => t.Contains("holding HoldButton"));
            // Zero is refused as well as the -1 of a missing line, because the next check reads
            // the line before this one.
            Assert.True(hold > 0);
            // Neighbouring lines at 12.0 and 14.1 would give a hold of 2.1 seconds, which passes.
            Assert.InRange(TimeOf(trace[hold + 1]) - TimeOf(trace[hold - 1]), 1.9, 2.3);
        }
    }

    [Fact]
    public void Autoplay_finds_its_way_through_the_real_gameplay_scene_HUD()
    {
        // The authored MainScene with a stand-in level: instructions, then a ring six steps ahead.
        ContentLibrary.RegisterAssembly(typeof(GameManager).Assembly);
        var host = new HeadlessHost();
        host.Engine.Scenes.AddProvider(new ContentLibrary());
        SavedData.CurrentLevel = 0;
        host.Engine.Scenes.LoadNow("MainScene");
        var root = new SceneObject("StandInLevel");
        // The root stays inactive while its parts are added; the test only hands it over through
        // GameManager.level.
        root.SetActive(false);
        var lm = root.AddComponent<LevelManager>();
        lm.InstructionAtStart = true;
        lm.levelStatement = "Walk to the ring.";
        lm.playerPosition = new SceneObject("Spawn");
        lm.playerPosition.transform.SetParent(root.transform, false);
        var finish = new SceneObject("Finish");
        finish.transform.SetParent(root.transform, false);
        finish.transform.localPosition = new System.Numerics.Vector3(0, 0, 6);
        var box = finish.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new System.Numerics.Vector3(2, 2, 2);
        // Centred at height 1, the box spans y 0 to 2, and z 5 to 7 around the finish.
        box.center = new System.Numerics.Vector3(0, 1, 0);
        new SceneObject("Ring").transform.SetParent(finish.transform, false);
        finish.AddComponent<LevelFinisher>();
        var floor = new SceneObject("StandInFloor");
        // Half the one-unit thickness below zero puts the walking surface at y 0.
        floor.transform.position = new System.Numerics.Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(40, 1, 40);
        floor.AddComponent<NavMeshFloor>();
        // The array now holds only this root, at index 0, matching both CurrentLevel and the level
        // passed to Run.
        GameManager.Instance!.level = [root];

        var trace = new List<string>();
        var report = Autoplay.Run(host, 0, 120f, trace);
        Assert.True(report.Reached, report + "\n" + string.Join("\n", trace.Where(t => !t.Contains("left)")).TakeLast(20)));
        Assert.Contains(trace, t => t.Contains("pressing OK"));
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Fact]
    public void A_level_that_cannot_be_played_is_reported_stuck_with_the_reason()
    {
        // Level 1's root has gone from the scene: nobody to play.
        var host = new HeadlessHost();
        host.Engine.Scenes.AddProvider(new FixtureLevels());
        SavedData.CurrentLevel = 1;
        host.Engine.Scenes.LoadNow(FixtureLevels.SceneName);
        GameManager.Instance!.level[1] = null!;
        var report = Autoplay.Run(host, 1, 300f);
        Assert.False(report.Reached);
        Assert.Equal(AutoplayOutcome.Stuck, report.Outcome);
        // A game time in the nineties, far below the 300 allowed, shows that lack of progress
        // ended the run and not the time limit.
        Assert.Matches(@"^level 1: stuck game 9\d\.\ds wall .* \(no progress: waiting for the player; no panel open; .*\)$", report.ToString());
    }

    /// <summary>The game time at the start of a trace line.</summary>
    static double TimeOf(string line) => double.Parse(line.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
}
