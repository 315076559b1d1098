using Bellarune.Platform;

namespace Bellarune.Game;

/// <summary>
/// The star-rating prompt shown at some level completions. Four or five stars open the game's store
/// page; any submitted rating is remembered so the prompt is not offered again. Closing it (later or
/// done) lets the level controller go on to its good-job box.
/// </summary>
public class RateUsCanvas : Component
{
    /// <summary>"Rated": 1 once a rating was submitted, whatever its value.</summary>
    public const string RatedKey = GameManager.RatedKey;

    /// <summary>Ratings above this open the store page.</summary>
    public const int StoreRatingAbove = 3;

    public Animator? MyAnim;
    public int Rating;
    public SceneObject? star_Panel;
    public SceneObject[] Stars = [];
    public SceneObject? feedback_Panel;
    public Button? Submit_Btn;

    protected override void Start()
    {
        MyAnim = GetComponent<Animator>();
        if (Submit_Btn != null) Submit_Btn.interactable = false;
        ShowStars(0);
    }

    /// <summary>A star button: its count of stars, 1 to 5.</summary>
    public void PickStar(int value)
    {
        if (Submit_Btn != null) Submit_Btn.interactable = true;
        Rating = value;
        ShowStars(value);
    }

    void ShowStars(int count)
    {
        foreach (var s in Stars) s?.SetActive(false);
        for (int i = 0; i < count && i < Stars.Length; i++) Stars[i]?.SetActive(true);
    }

    public void SubmitRating()
    {
        if (Rating > StoreRatingAbove) GameManager.Instance?.RateUs();
        star_Panel?.SetActive(false);
        feedback_Panel?.SetActive(true);
        PlayerPrefs.SetInt(RatedKey, 1);
    }

    public void Later() => Close();

    public void RatingDone() => Close();

    void Close()
    {
        gameObject.SetActive(false);
        GameManager.Instance?.ShowGoodJobbox();
    }
}
