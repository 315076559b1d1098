/*
 * Plays the TaskGallery scene for 30 seconds in a headless host and checks that its five stations
 * switch on their Done objects without an engine error.
 */
using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Chores;

public class TaskGalleryTests : IDisposable
{
    public TaskGalleryTests()
    {
        Log.Console = false;
        // A new store keeps preferences set by another test out of this run.
        PrefsStore.Current = new PrefsStore();
        // The scene names its components by class, so the game's assembly has to be registered
        // before LoadNow builds it.
        ContentLibrary.RegisterAssembly(typeof(GameManager).Assembly);
    }

    public void Dispose() => Log.Console = true;

    [Fact]
    public void Every_station_of_the_task_gallery_plays_its_chain_to_the_end()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.AddProvider(new ContentLibrary());
        var scene = host.Engine.Scenes.LoadNow("TaskGallery");
        var done = new[] { "/Oven/Done", "/Dinner/Done", "/Guests/Done", "/Patient/Done", "/Yard/Done" }
            .ToDictionary(p => p, p => scene.FindPath(p)!);
        var rack = scene.FindPath("/Dinner/Sink/Rack")!;
        var grain = scene.FindPath("/Yard/Feed/Grain20")!;
        var patient = Poses.AnimatorOf(scene.FindPath("/Patient/InBed"))!;
        host.RunSeconds(30f);
        foreach (var (path, o) in done) Assert.True(o.activeSelf, $"{path} reached");
        Assert.True(rack.activeSelf);
        Assert.True(grain.activeSelf);
        Assert.True(patient.GetBool("hold"));
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
