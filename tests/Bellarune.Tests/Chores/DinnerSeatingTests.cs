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
        var dinner = scene.FindPath("/Level7/Dinner")!;
        var eat = scene.FindPath("/Level7/Eat")!;
        var seat = scene.FindPath("/Level7/MumSeat")!;
        var roomChair = scene.FindPath("/Environment/House/Kitchen/Chair3")!;
        var walkingDad = scene.FindPath("/Level7/BeforeDinner/Dad")!;
        Autoplay.Start(host.Engine);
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
}
