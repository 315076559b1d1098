using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>One dialogue line: what is said, the talk clip whose state the speaker plays, and who speaks.</summary>
public class DialogueControl
{
    public string DialogueStatment = "";
    public AnimationClip? talk;
    public Animator? player;

    /// <summary>The speaker plays the state named like the line's talk clip.</summary>
    public void PlayTalk()
    {
        if (talk != null && player != null && player.Alive) player.Play(talk.name);
    }

    public void SetBool(string name, bool value)
    {
        if (player != null && player.Alive) player.SetBool(name, value);
    }
}
