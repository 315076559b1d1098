using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>A place where arriving characters stop and cheer, with an optional line and a laughing baby.</summary>
public class Congrats : Component
{
    public SceneObject? PlayerObject;
    public Image? dialoguePanel;
    public Text? dialogueText;
    public Button? nextDialogue;
    public string dialogue = "";
    public SceneObject? bot;
    public SceneObject? botPosition;
    public SceneObject? baby;
    public bool cheerKnee;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("AI_Bot"))
        {
            PlayerObject = other.gameObject;
            PlayerObject.GetComponent<Animator>()?.SetBool("walk", false);
        }
        ActionFun();
    }

    public void ActionFun()
    {
        if (!string.IsNullOrEmpty(dialogue))
        {
            nextDialogue?.gameObject.SetActive(false);
            dialoguePanel?.gameObject.SetActive(true);
            if (dialogueText != null) dialogueText.text = dialogue;
        }
        if (botPosition != null && PlayerObject != null) PlayerObject.transform.rotation = botPosition.transform.rotation;
        StartCoroutine(Destroy());
    }

    public IEnumerator Destroy()
    {
        if (bot == null) yield break;
        Invoke(nameof(OnCheer), 1f);
        yield return new WaitForSeconds(2f);
        // The panel is shared: a line said since (the next friend's, a chat she has walked into) keeps
        // it, or that dialogue would be left waiting for a Next button nobody can see.
        if (dialogueText != null && dialogueText.text != dialogue) yield break;
        nextDialogue?.gameObject.SetActive(true);
        dialoguePanel?.gameObject.SetActive(false);
        if (dialogueText != null) dialogueText.text = "";
    }

    public void OnCheer()
    {
        bot?.GetComponent<Animator>()?.SetBool(cheerKnee ? "cheerknee" : "cheer", true);
        baby?.GetComponent<BabySound>()?.StartLaughing();
    }
}
