using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>One walkthrough phase: the button to press next and the hints shown after a wait.</summary>
public class TutorialObjects
{
    public Button? interactionButton;
    public OnOff onOff = new();
    public float waitOnOff;
}
