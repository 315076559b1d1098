using Bellarune.Game;
using Bellarune.Platform;

namespace Bellarune.Tests.Playthrough;

/// <summary>
/// Level 5, First Check-up, played by autoplay in the authored gameplay scene with the player's own
/// choice on the doctor panel: the doctor in the chair is the one she booked, and the receptionist
/// and she call that doctor by name.
/// </summary>
public class FirstCheckUpTests : Flow.AuthoredSceneTest
{
    const int Level = 5;
    static readonly string[] Looks = ["Alex", "Jacob", "Selene"];

    [Theory]
    // the panel choice, coins at the start, coins left before the level's pay (never below zero)
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 0, 0)]
    [InlineData(1, 2500, 1500)]
    [InlineData(2, 2500, 1000)]
    public void The_doctor_she_meets_and_talks_to_by_name_is_the_one_she_booked(int choice, int coins, int left)
    {
        var scene = LoadLevel(Level);
        SavedData.TotalCoins = coins;
        var gm = GameManager.Instance!;
        var doctors = Looks.Select(n => scene.FindPath("/Level5/Doctor/" + n)!).ToArray();
        var checkUp = scene.FindPath("/Level5/CheckUp")!;
        var line = scene.FindPath("/StoryCanvas/DialoguePanel/Line")!.GetComponent<Text>()!;
        var booking = gm.doctorPanel!.gameObject.GetComponentsInChildren<Button>(true)
            .Single(b => b.onClick.calls.Exists(c => c.method == nameof(UserSelection.SelectDoctor) && c.argument == choice.ToString()));

        // She presses her choice as soon as the panel is up, before autoplay would book the cheapest.
        bool booked = false;
        var said = new HashSet<string>();
        var shownInRoom = new HashSet<int>();
        bool bookedTalked = false;
        var bookedArms = Poses.AnimatorOf(doctors[choice])!;
        host.BeforeFrame += _ =>
        {
            if (!booked && gm.doctorPanel.gameObject.activeInHierarchy && booking.gameObject.activeInHierarchy)
            {
                booking.Press();
                booked = true;
            }
            if (line.gameObject.activeInHierarchy) said.Add(line.text);
            if (checkUp.Alive && checkUp.activeInHierarchy)
            {
                for (int i = 0; i < doctors.Length; i++) if (doctors[i].activeInHierarchy) shownInRoom.Add(i);
                for (int l = 1; l < bookedArms.layerCount; l++)
                    if (bookedArms.GetCurrentAnimatorStateInfo(l).IsName("SeatedTalk1") || bookedArms.GetCurrentAnimatorStateInfo(l).IsName("SeatedTalk3"))
                        bookedTalked = true;
            }
        };

        var trace = new List<string>();
        var report = Autoplay.Run(host, Level, 300f, trace);
        Assert.True(report.Reached, report + "\n" + string.Join("\n", trace.TakeLast(25)));
        Assert.True(booked, "the doctor panel never opened");
        Assert.Equal(UserSelection.DoctorText(choice), gm.userCanvas!.GetComponent<UserSelection>()!.doneText!.text);

        // Only the booked doctor sits in the chair during the check-up, and it is that doctor who talks.
        Assert.Equal([choice], shownInRoom);
        for (int i = 0; i < doctors.Length; i++) Assert.Equal(i == choice, doctors[i].activeSelf);
        Assert.True(bookedTalked, $"Dr. {Looks[choice]} never talked");
        Assert.True(Poses.AnimatorOf(doctors[choice])!.GetBool("sit"));

        // Called in and thanked by the booked doctor's name; no line shows the placeholder.
        string name = UserSelection.DoctorNames[choice];
        Assert.Contains($"Dr. {name} is ready for you now. It's the door on the left, down the corridor.", said);
        Assert.Contains($"Oh, what a relief! Is there anything I should do, Dr. {name}?", said);
        Assert.DoesNotContain(said, s => s.Contains('{'));
        foreach (var other in UserSelection.DoctorNames.Where(n => n != name))
            Assert.DoesNotContain(said, s => s.Contains("Dr. " + other));

        // Booked whatever her purse: it takes what she has and never leaves a debt.
        Assert.Equal(left + SavedData.LevelCoins, SavedData.TotalCoins);
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
