namespace Bellarune.Game;

/// <summary>
/// Whatever is running a dialogue (a cutscene chat or a dialogue checkpoint); the dialogue panel's
/// next button advances it through the level controller.
/// </summary>
public interface IDialogueOwner
{
    /// <summary>Cutscenes answer before plain dialogues when both sit on one object.</summary>
    bool IsCutscene { get; }

    /// <summary>Hides the next button and moves to the next line, when this owner is ready for it.</summary>
    void AdvanceDialogue();
}
