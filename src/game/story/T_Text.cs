using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>Types the level's instruction text into its own label, one key click per character.</summary>
public class T_Text : Component
{
    public string Statement = "";
    public Text? MyText;
    public AudioClip? clip;

    public const string SoundOnPrefKey = "SoundOnPref";
    public const float TypeInterval = 0.04f;

    AudioSource? source;

    protected override void Start()
    {
        var label = GameManager.Instance?.instructionText;
        Statement = label?.text ?? "";
        if (label != null) label.text = "";
        StartCoroutine(StartText());
    }

    public IEnumerator StartText()
    {
        foreach (char c in Statement)
        {
            if (MyText != null) MyText.text += c;
            ButtonClick();
            yield return new WaitForSeconds(TypeInterval);
        }
    }

    public void ButtonClick()
    {
        if (clip == null) return;
        source ??= GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        source.PlayOneShot(clip, PlayerPrefs.GetInt(SoundOnPrefKey) != 0 ? 0f : 0.8f);
    }
}
