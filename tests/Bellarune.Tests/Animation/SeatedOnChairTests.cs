using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Animation;

/// <summary>A seated person rests on the real chair they sit in: the thighs on its seat, a grown-up's feet on the floor.</summary>
public class SeatedOnChairTests : CharacterPrefabTest
{
    // Who sits, the bool that seats them, the chair and its seat part, and how far above the chair's floor
    // the level puts them (a child on a grown-up's chair is set on it, as level 7 seats the children).
    [Theory]
    [InlineData("doctor_alex", "sit", "chair", "Seat", 0f)]
    [InlineData("doctor_jacob", "sit", "chair", "Seat", 0f)]
    [InlineData("doctor_selene", "sit", "chair", "Seat", 0f)]
    [InlineData("mother", "Sit", "chair", "Seat", 0f)]
    [InlineData("mother", "Sit", "waiting_chairs", "Seat1", 0f)]
    [InlineData("husband", "sit", "chair", "Seat", 0f)]
    [InlineData("guest1", "sit", "chair", "Seat", 0f)]
    [InlineData("mother", "Sit", "sofa", "Seat1", 0f)]
    [InlineData("husband", "sit", "sofa", "Seat2", 0f)]
    [InlineData("guest2", "sit", "armchair", "Seat", 0f)]
    [InlineData("mother", "Sit", "rocking_chair", "Cushion", 0f)]
    [InlineData("girl", "sit", "chair", "Seat", ChildOnChair)]
    [InlineData("boy", "sit", "chair", "Seat", ChildOnChair)]
    public void The_thighs_rest_on_the_seat(string who, string sit, string chair, string seatPart, float lift)
    {
        var seat = lib.Instantiate(chair).transform.Find(seatPart)!;
        float top = seat.GetComponent<Renderer>()!.bounds.max.Y;
        var c = lib.Instantiate(who);
        c.transform.position = new Vector3(seat.position.X, lift, seat.position.Z);
        host.Run(2);
        c.GetComponent<Animator>()!.SetBool(sit, true);
        host.RunSeconds(1.5f);
        // The underside of the thigh: its bone less its round, as the melted body draws it.
        var leg = c.transform.Find("hips/leg_L")!;
        float under = leg.position.Y - 0.25f * leg.Find("thigh_L")!.lossyScale.X;
        var shoe = c.transform.Find("hips/leg_L/knee_L/foot_L")!.GetComponentsInChildren<Renderer>()[0];
        float sole = shoe.mesh!.GetData().positions.Min(p => Vector3.Transform(p, shoe.transform.localToWorldMatrix).Y);
        Assert.True(MathF.Abs(under - top) < 0.02f, $"{who} on the {chair}: the thighs are {under - top:+0.000;-0.000} from the seat top at {top:0.00}, soles {sole:0.00}");
        // A grown-up's feet stand on the floor, to the centimetre; a child's hang above it, never through it.
        if (lift == 0f) Assert.InRange(sole, -0.01f, 0.01f);
        else Assert.True(sole > 0.05f, $"{who}: the feet at {sole:0.00} reach down to the floor");
        Assert.Empty(warnings);
    }

    const float ChildOnChair = 0.26f;
}
