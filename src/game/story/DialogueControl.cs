using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>One dialogue line: what is said, the talk clip whose state the speaker plays, and who speaks.</summary>
public class DialogueControl : IContentCheck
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

    /// <summary>
    /// A speaker seated from the start (an <see cref="AnimatorPreset"/> with the "sit" or "Sit" bool)
    /// talks with a state above the base layer: a base-layer talk replaces the sitting pose, so they
    /// would stand up out of the chair to speak.
    /// </summary>
    public IEnumerable<string> CheckContent()
    {
        if (talk == null || player == null || !SeatedByPreset(player.gameObject)) yield break;
        if (player.runtimeAnimatorController is not AnimatorController c) yield break;
        int layer = c.layers.FindIndex(l => l.states.Exists(s => s.name == talk.name));
        if (layer == 0)
            yield return $"{player.gameObject.name} sits, but the talk \"{talk.name}\" is a base-layer state that stands them up; use a seated talk (on the arms layer)";
    }

    static bool SeatedByPreset(SceneObject who)
    {
        for (var t = who.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<AnimatorPreset>() is { } p && p.bools.Exists(b => b is "sit" or "Sit"))
                return true;
        return false;
    }
}
