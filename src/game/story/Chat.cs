using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// A dialogue checkpoint: walking in stops the player and opens the dialogue panel; the next button
/// steps through the lines while the speakers act. After the last line the controls come back and the
/// next checkpoint is released (or the level completes). The wake-up variants wake sleeping speakers
/// line by line instead of playing their talk states.
/// </summary>
public class Chat : Component, IDialogueOwner, ICheckpoint
{
    public SceneObject? NextCheckPoint;
    public SceneObject? Player;
    public int i;
    public DialogueControl[] dialogue = [];
    public Image? DialoguePanel;
    public Text? DialogueText;
    public Button? Next;
    public bool joystickOff;
    public bool positionSet;
    public bool rotationSet;
    public bool AfterCheckpoint_rot;
    public float rot_value;
    public bool levelOne1;
    public bool levelOne2;
    public bool needlerp;
    public Transform? TargetPosition;

    static GameManager? GM => GameManager.Instance;

    public bool IsCutscene => false;

    public void AdvanceDialogue()
    {
        Hide(Next);
        NextDialogue();
    }

    protected override void Start() => Hide(Next);

    public override void OnTriggerEnter(Collider other)
    {
        var obj = other.gameObject;
        if (!obj.CompareTag("Player")) return;
        // Once the last line has been said there is nothing left to show (the object goes 1 s later).
        if (i >= dialogue.Length) return;
        Player = obj;
        var gm = GM;
        if (gm != null) gm.TriggerParticle = gameObject;
        Checkpoint.ClearMarker(gameObject);
        gm?.PlayerControlsOff();
        gm?.HideMap();
        gm?.HideCoins();
        Show(DialoguePanel);
        SetText(i);
        dialogue[i].PlayTalk();
        Invoke(nameof(showButton), 1f);
        if (positionSet) Player.transform.position = transform.position;
        if (rotationSet) Player.transform.rotation = transform.rotation;
        if (needlerp && TargetPosition != null) ChatMove?.CameraMove(TargetPosition);
    }

    /// <summary>The next button was pressed (and hidden): the next line, or the end of the dialogue.</summary>
    public void NextDialogue()
    {
        int a = i;
        if (a >= dialogue.Length) return;
        i = a + 1;
        if (i < dialogue.Length)
        {
            if (levelOne1 && a == 0)
            {
                dialogue[1].SetBool("wakeup", true);
                Invoke(nameof(showButton), 1f);
                SetText(1);
                return;
            }
            if (levelOne2 && !levelOne1 && a <= 1)
                dialogue[i].SetBool("wakeup", true);
            else
                dialogue[i].PlayTalk();
            Invoke(nameof(showButton), 1f);
            SetText(i);
            return;
        }

        Hide(DialoguePanel);
        if (joystickOff) GM?.PlayerControlsOff();
        else
        {
            Invoke(nameof(Onjoystick), 1f);
            Invoke(nameof(showMap), 1f);
            Invoke(nameof(showCoins), 1f);
        }
        if (NextCheckPoint == null) GM?.LevelComplete();
        else Invoke(nameof(OnNextCheckpoint), 1f);
        Destroy(gameObject, 1f);
    }

    void SetText(int line)
    {
        if (DialogueText != null) DialogueText.text = dialogue[line].DialogueStatment ?? "";
    }

    public void showButton() => Show(Next);

    public void Onjoystick() => GM?.PlayerControlsOn();

    public void showMap() => GM?.ShowMap();

    public void showCoins() => GM?.ShowCoins();

    public void OnNextCheckpoint()
    {
        if (needlerp && !AfterCheckpoint_rot) ChatMove?.CameraMoveBack();
        NextCheckPoint?.SetActive(true);
        ChangePlayerRotation_towards_Nextcheckpoint();
    }

    public void ChangePlayerRotation_towards_Nextcheckpoint()
    {
        if (!AfterCheckpoint_rot) return;
        if (Player != null) Player.transform.rotation = Poses.Yaw(rot_value);
        MainCamera.Instance?.CameraRotaionWithPlayer();
        if (needlerp) ChatMove?.CameraMoveBack();
    }

    /// <summary>The chat framing behaviour on the gameplay camera.</summary>
    static CameraMoveChat? ChatMove =>
        GM?.mainCamera?.GetComponent<CameraMoveChat>() ?? (Lives.InGame(MainCamera.Instance) ? MainCamera.Instance!.GetComponent<CameraMoveChat>() : null);

    static void Show(Component? c)
    {
        if (c != null && c.Alive) c.gameObject.SetActive(true);
    }

    static void Hide(Component? c)
    {
        if (c != null && c.Alive) c.gameObject.SetActive(false);
    }
}
