/*
 * Plays a single timed spell on the character's animator: Start launches the Spell coroutine,
 * which shows the stars after 4 s and seats her at 9 s (4 + 5).
 */
using System.Collections;
using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>A dizzy spell: after a while stars circle the character's head, then she sits down.</summary>
public class Faint : Component
{
    public ParticleSystem? stars;
    public Animator? animator;

    public const float DizzyAfter = 4f;
    public const float DizzyFor = 5f;

    protected override void Start()
    {
        // This replaces any animator assigned beforehand with the one on this object.
        animator = GetComponent<Animator>();
        StartCoroutine(Spell());
    }

    IEnumerator Spell()
    {
        yield return new WaitForSeconds(DizzyAfter);
        animator?.SetBool("stars", true);
        if (stars != null)
        {
            stars.gameObject.SetActive(true);
            // Activating the object may already have started the particles, so Play is called just
            // when they are idle.
            if (!stars.isPlaying) stars.Play();
        }
        yield return new WaitForSeconds(DizzyFor);
        stars?.gameObject.SetActive(false);
        animator?.SetBool("stars", false);
        animator?.SetBool("sit", true);
    }
}
