using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Flow;

namespace Bellarune.Tests.Playthrough;

/// <summary>Level 11, Baby Shower: the friends drive up, walk in ahead of Mum and cheer in the living room.</summary>
public class BabyShowerTests : AuthoredSceneTest
{
    static bool InLivingRoom(Vector3 p) => p.X < -1.3f && p.X > -12f && p.Z > -6f && p.Z < 2f;

    [Fact]
    public void The_friends_park_in_the_driveway_walk_in_and_cheer_before_the_party_starts()
    {
        var scene = LoadLevel(11);
        var car = scene.FindPath("/Level11/FriendsCar")!;
        var guests = new[] { "Maya", "Ben", "Grace" }.Select(n => scene.FindPath("/Level11/Guests/" + n)!).ToArray();
        var greet = scene.FindPath("/Level11/Greet")!;
        var line = scene.FindPath("/StoryCanvas/DialoguePanel/Line")!.GetComponent<Text>()!;
        var lines = new HashSet<string>();
        Vector3[]? atGreet = null;
        Vector3 carAtGreet = default;
        var frontDoor = scene.FindPath("/Level11/FrontDoor")!;
        bool? guestsOutWhenDoorShows = null;
        var driver = Autoplay.Start(host.Engine);
        for (int i = 0; i < 300 * 60 && driver.Outcome == AutoplayOutcome.Playing; i++)
        {
            host.Frame();
            if (line.gameObject.activeInHierarchy && line.text.Length > 0) lines.Add(line.text);
            // Until she opens the door her friends are still in the car.
            if (guestsOutWhenDoorShows == null && frontDoor.activeSelf) guestsOutWhenDoorShows = guests.Any(g => g.activeSelf);
            if (atGreet == null && greet.activeInHierarchy)
            {
                atGreet = guests.Select(g => g.transform.position).ToArray();
                carAtGreet = car.transform.position;
            }
        }
        Assert.Equal(AutoplayOutcome.GoodJob, driver.Outcome);
        Assert.False(guestsOutWhenDoorShows);
        Assert.NotNull(atGreet);
        // The party starts with every friend in the living room and the car parked behind the family car.
        Assert.All(atGreet!, p => Assert.True(InLivingRoom(p), $"a friend at {p} is in the living room"));
        Assert.InRange(carAtGreet.X, 13.8f, 16.8f);
        Assert.InRange(carAtGreet.Z, -12.5f, -8.3f);
        // The first two cheer as they reach their places, in lines the player reads.
        Assert.Contains("Maya: Congratulations, Mum-to-be! Look at that bump!", lines);
        Assert.Contains("Ben: Hooray! Three cheers for the mum-to-be!", lines);
        Assert.True(driver.GameSeconds >= 60, $"a level of at least a minute ({driver.GameSeconds:0.0} s)");
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
