using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Content;

namespace Bellarune.Tests.Playthrough;

/// <summary>What playing one level of the real gameplay scene must show.</summary>
/// <param name="Authored">its tasks are written: it takes at least <see cref="LevelPlaythroughTests.MinAuthoredSeconds"/> of game time</param>
/// <param name="Shown">objects (by path) shown once the level is done</param>
/// <param name="Hidden">objects (by path) hidden once the level is done</param>
/// <param name="NextPresses">dialogue "Next" presses on the way, when it matters</param>
/// <param name="Holds">times the workout button is held, when it matters</param>
public sealed record LevelPlay(bool Authored, string[]? Shown = null, string[]? Hidden = null, int? NextPresses = null, int? Holds = null);

/// <summary>
/// Every level the autoplay driver plays through the authored gameplay scene, one row each: it
/// reaches the good-job box with no errors, and shows what its row expects.
/// </summary>
public class LevelPlaythroughTests : Flow.FlowTest
{
    public const double MinAuthoredSeconds = 45;

    /// <summary>One row per level; a level's issue adds its row here.</summary>
    public static readonly Dictionary<int, LevelPlay> Levels = new()
    {
        // Good Morning: the opening cutscenes, two wake-up dialogues (3 and 4 lines), the face wash, breakfast.
        [0] = new(Authored: true, NextPresses: 7, Holds: 0),
        // Morning Workout: jog and squats held on the workout button, a two-line breather, the hand wash.
        [1] = new(Authored: true, NextPresses: 2, Holds: 2),
        // The chore levels (0, 2, 3, 4, 8, 9, 12, ...) have their rows of what they leave behind in
        // ChoreLevelPlaythroughTests, which plays them through the same check.
        // Placeholders (instructions, a walk to the finish ring): one per character and kind of place.
        [19] = new(Authored: false),  // the nursery
        [6] = new(Authored: false),   // the pavement by the crossing
        [13] = new(Authored: false),  // the husband in the kitchen
        [16] = new(Authored: false),  // the park
        [26] = new(Authored: false),  // the nurse in the ward
        [32] = new(Authored: false),  // the bathroom
    };

    public static TheoryData<int> Rows => new(Levels.Keys.Order());

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_level_plays_to_its_good_job_box(int level) => Play(level, Levels[level]);

    /// <summary>Plays <paramref name="level"/> of the authored gameplay scene and checks what <paramref name="expect"/> says.</summary>
    internal static void Play(int level, LevelPlay expect)
    {
        PrefsStore.Current = new PrefsStore();
        Log.Console = false;
        try
        {
            var host = new HeadlessHost();
            host.Engine.Scenes.AddProvider(AllContentTests.GameLibrary());
            SavedData.CurrentLevel = level;
            var scene = host.Engine.Scenes.LoadNow("MainScene");
            // Held items move under the hands when first shown: look them up before.
            var shown = (expect.Shown ?? []).ToDictionary(p => p, p => scene.FindPath(p));
            var hidden = (expect.Hidden ?? []).ToDictionary(p => p, p => scene.FindPath(p));
            var trace = new List<string>();
            var report = Autoplay.Run(host, level, 400f, trace);

            Assert.True(report.Reached, report + "\n" + string.Join("\n", trace.Where(t => !t.Contains("left)")).TakeLast(30)));
            Assert.Equal(level, report.Level);
            var gm = GameManager.Instance!;
            Assert.True(gm.Goodjobbox!.gameObject.activeInHierarchy, "the good-job box shows");
            Assert.Equal(SavedData.LevelCoins, SavedData.TotalCoins);
            Assert.Equal(0, host.Engine.ErrorCount);
            if (expect.Authored)
                Assert.True(report.GameSeconds >= MinAuthoredSeconds, $"an authored level lasts at least {MinAuthoredSeconds} s: {report}");
            foreach (var (path, o) in shown) Assert.True(o?.activeSelf, $"{path} shown");
            foreach (var (path, o) in hidden) Assert.False(o?.activeSelf ?? true, $"{path} hidden");
            if (expect.NextPresses is int next) Assert.Equal(next, trace.Count(t => t.Contains("pressing Next")));
            if (expect.Holds is int holds) Assert.Equal(holds, trace.Count(t => t.Contains("holding WorkoutButton")));
        }
        finally { Log.Console = true; }
    }
}
