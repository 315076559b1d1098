using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Desktop;

/// <summary>
/// The demo scene's little script: the camera circles the room with "Mouse X" (right-drag or the
/// drag pad), the figure walks with the joystick or WASD, and the panel's buttons call the
/// operations below by name.
/// </summary>
public sealed class DemoRoom : Component
{
    public Transform? cameraRig;
    public Transform? figure;
    public SkinnedMeshRenderer? body;
    public ParticleSystem? sparkles;
    public ParticleSystem? confetti;
    public AudioSource? sounds;
    public Text? status;
    public Image? timer;
    public Image? progress;
    public Text? coins;
    /// <summary>Fabrics the wardrobe swatches put on the figure's dress.</summary>
    public Texture[] fabrics = [];
    public float orbitSpeed = 3f;
    public float walkSpeed = 1.6f;

    float yaw, coinsShown = 1250;
    int coinsTarget = 1250;

    protected override void Update()
    {
        yaw += Input.GetAxis("Mouse X") * orbitSpeed;
        if (cameraRig != null) cameraRig.localRotation = Mathf.Euler(new Vector3(0, yaw, 0));
        if (figure != null)
        {
            var move = new Vector3(Input.GetAxis("Horizontal"), 0, Input.GetAxis("Vertical"));
            if (move.LengthSquared() > 0.01f)
            {
                // Walk relative to where the camera looks.
                var dir = Vector3.Transform(move, Mathf.Euler(new Vector3(0, yaw, 0)));
                float speed = walkSpeed * (Input.GetButton("Sprint") ? 2f : 1f);
                var p = figure.position + dir * speed * Time.deltaTime;
                p.X = Math.Clamp(p.X, -3.5f, 3.5f); p.Z = Math.Clamp(p.Z, -3f, 3f);
                figure.position = p;
                figure.rotation = Mathf.LookRotation(dir);
            }
        }
        if (timer != null) timer.fillAmount = 1 - Time.time % 10f / 10f;
        if (progress != null) progress.fillAmount = 0.15f + 0.85f * (MathF.Sin(Time.time * 0.4f) * 0.5f + 0.5f);
        coinsShown += (coinsTarget - coinsShown) * MathF.Min(1, Time.deltaTime * 6);
        if (coins != null) coins.text = ((int)MathF.Round(coinsShown)).ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }

    public void GrowBelly()
    {
        if (body == null) return;
        float w = body.GetBlendShapeWeight(0) + 25;
        body.SetBlendShapeWeight(0, w > 100 ? 0 : w);
        Say($"Belly at {body.GetBlendShapeWeight(0):0}%");
        sounds?.PlayOneShot(AudioClip.Find("coo"));
    }

    public void Celebrate()
    {
        confetti?.Play();
        sparkles?.Play();
        coinsTarget += 500;
        sounds?.PlayOneShot(AudioClip.Find("success"));
        Say("Good job! +500 coins");
    }

    public void PlaySound(string clip)
    {
        sounds?.PlayOneShot(AudioClip.Find(clip));
        Say($"Playing \"{clip}\"");
    }

    public void SetVolume(float v) => AudioListener.volume = v;

    /// <summary>Puts fabric <paramref name="index"/> on the dress, through the same texture slots the wardrobe uses.</summary>
    public void Wear(int index)
    {
        if (body?.material == null || index < 0 || index >= fabrics.Length) return;
        foreach (var slot in new[] { "_MainTex", "_OcclusionMap", "_EmissionMap" }) body.material.SetTexture(slot, fabrics[index]);
        sounds?.PlayOneShot(AudioClip.Find("pick"));
        Say($"Wearing {fabrics[index].name.Replace("demo_", "")}");
    }

    public void SetMusic(bool on)
    {
        var music = GetComponent<AudioSource>();
        if (music == null) return;
        music.mute = !on;
        Say(on ? "Music on" : "Music off");
    }

    void Say(string s) { if (status != null) status.text = s; }
}
