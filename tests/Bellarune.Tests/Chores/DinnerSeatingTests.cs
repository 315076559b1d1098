/*
 * Lets autoplay play the authored dinner level and checks who sits where at two moments: when the
 * meal starts and during the table talk before it. Both tests look up scene objects by path, start
 * autoplay, run the inherited host until a level object switches on or is destroyed, and then read
 * poses and active flags. Each ends by requiring an engine error count of zero, so an error logged
 * along the way also fails the test.
 */
using System.Numerics;
using Bellarune.Game;
using Bellarune.Platform;
using Bellarune.Tests.Flow;

namespace Bellarune.Tests.Chores;

/// <summary>Family Dinner's own seating rule, seen in the authored level while autoplay plays it.</summary>
public class DinnerSeatingTests : AuthoredSceneTest
{
    [Fact]
    public void At_dinner_she_sits_in_her_chair_with_the_family_seated_and_the_food_served()
    {
        var scene = LoadLevel(TaskControl.DinnerLevel);
        // These are looked up before autoplay starts and kept, so the same objects can be compared
        // after the level has switched them.
        var dinner = scene.FindPath("/Level7/Dinner")!;
        var eat = scene.FindPath("/Level7/Eat")!;
        var seat = scene.FindPath("/Level7/MumSeat")!;
        var roomChair = scene.FindPath("/Environment/House/Kitchen/Chair3")!;
        var walkingDad = scene.FindPath("/Level7/BeforeDinner/Dad")!;
        Autoplay.Start(host.Engine);
        // Alive is asked before activeSelf because the level can destroy its objects. The budget
        // is 60 * 120 = 7200, after which the message is reported.
        Assert.True(host.RunUntil(() => eat.Alive && eat.activeSelf, 60 * 120), "she never sat down to dinner");
        var gm = GameManager.Instance!;
        var mum = gm.playerMom!;
        Assert.Equal(TaskControl.DinnerLevel, gm.levelID);
        Assert.True(Vector3.Distance(seat.transform.position, mum.transform.position) < 0.05f);
        Assert.True(Poses.AnimatorOf(mum)!.GetBool("Sit"));
        Assert.False(gm.joystick!.activeSelf);
        Assert.True(dinner.activeInHierarchy && scene.FindPath("/Level7/Dinner/MumPlate")!.activeInHierarchy);
        // The room's chair makes way for the one she sits in, and Dad is now in his seat, not on his feet.
        Assert.False(roomChair.activeInHierarchy);
        Assert.True(scene.FindPath("/Level7/Dinner/MumChair")!.activeInHierarchy);
        Assert.False(walkingDad.activeInHierarchy);
        Assert.True(Poses.AnimatorOf(scene.FindPath("/Level7/Dinner/Dad"))!.GetBool("sit"));
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Fact]
    public void At_the_table_talk_everyone_speaks_from_their_chair()
    {
        var scene = LoadLevel(TaskControl.DinnerLevel);
        var talk = scene.FindPath("/Level7/TableTalk")!;
        var eat = scene.FindPath("/Level7/Eat")!;
        // A list, because Mum joins as the fourth entry once the GameManager knows her. Its order
        // pairs each animator with the same index in talked.
        var family = new[] { "Boy", "Girl", "Dad" }.Select(n => Poses.AnimatorOf(scene.FindPath("/Level7/Dinner/" + n))!).ToList();
        Autoplay.Start(host.Engine);
        Assert.True(host.RunUntil(() => talk.Alive && talk.activeInHierarchy && GameManager.Instance!.playerMom != null, 60 * 120), "the table talk never began");
        family.Add(Poses.AnimatorOf(GameManager.Instance!.playerMom)!);
        var talked = new bool[family.Count];
        var stoodUp = new List<string>();
        // The poses are sampled before each frame, since a short gesture or a brief rise from the
        // chair would be gone by the time the talk ends.
        host.BeforeFrame += _ =>
        {
            if (!talk.Alive) return;
            for (int i = 0; i < family.Count; i++)
            {
                var a = family[i];
                var legs = a.GetCurrentAnimatorStateInfo(0);
                // Layer 0 carries the legs. Either sitting state is accepted; any other state on
                // any sampled frame records the name, so repeats are possible and Distinct trims
                // them later.
                if (!legs.IsName("SitNPC") && !legs.IsName("Sit")) stoodUp.Add(a.gameObject.name);
                // The layers above 0 carry the arms. One sighting of SeatedTalk1, 2 or 3 is
                // enough, because the flag is not cleared again.
                for (int l = 1; l < a.layerCount; l++)
                    for (int k = 1; k <= 3; k++)
                        if (a.GetCurrentAnimatorStateInfo(l).IsName("SeatedTalk" + k)) talked[i] = true;
            }
        };
        Assert.True(host.RunUntil(() => eat.Alive && eat.activeSelf && !talk.Alive, 60 * 60), "the table talk never ended");
        // Each of them had a line and said it with their arms, their legs still under the table.
        Assert.Empty(stoodUp.Distinct());
        Assert.All(talked, Assert.True);
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
