/*
 * Keeps the chosen star as a zero-based index in selectedStars, where -1 means none yet. A star
 * click stores the index, redraws the stars and picks which button shows; the button handlers then
 * open the store link or swap this popup for the feedback one. MarkRated is static so that
 * FeedbackPopup can call it too.
 */
using Tovabell.Engine;
using Tovabell.Services;

/// <summary>
/// Asks for one to five stars: high ratings go to the game's store page, low ones to the
/// feedback popup. Either road marks the game as rated.
/// </summary>
public class RatePopup : Component
{
    public const string RatedKey = "Rated";

    public Image[] starImages = [];
    public Sprite? starFilled;
    public Sprite? starEmpty;
    public SceneObject? tapHereObj;
    public SceneObject? ratePopup;
    public SceneObject? feedbackPopup;
    public int selectedStars = -1;
    public SceneObject? rateitBtn;
    public SceneObject? feedbackBtn;
    /// <summary>The game's page in the app store.</summary>
    public string storeUrl = "";

    public void OnStarClicked(int starIndex)
    {
        // Indices 0 to 4 pass even when fewer than five images are wired; a refused index leaves
        // the earlier choice standing.
        if (starIndex < 0 || starIndex >= Math.Max(starImages.Length, 5))
        {
            Log.Warning($"RatePopup: star {starIndex} does not exist; the rating stays as it was.");
            return;
        }
        selectedStars = starIndex;
        UpdateStars();
        tapHereObj?.SetActive(false);
        // Index 3 or 4 (four or five stars) shows the store button, 0 to 2 the feedback button.
        var high = starIndex > 2;
        rateitBtn?.SetActive(high);
        feedbackBtn?.SetActive(!high);
    }

    public void UpdateStars()
    {
        // Index 2 fills images 0, 1 and 2; -1 empties them all.
        for (int i = 0; i < starImages.Length; i++)
            if (starImages[i].Exists()) starImages[i].sprite = selectedStars < i ? starEmpty : starFilled;
    }

    public void RateItBtn()
    {
        MarkRated();
        OpenStorePage();
        ratePopup?.SetActive(false);
    }

    public void FeedbackBtn()
    {
        // Opening the form does not set the flag; FeedbackPopup sets it once non-empty text is
        // submitted.
        feedbackPopup?.SetActive(true);
        ratePopup?.SetActive(false);
    }

    public void OnSubmitClicked()
    {
        if (selectedStars < 0)
        {
            Log.Info(" Please select a rating first.");
            return;
        }
        if (selectedStars > 3)
        {
            MarkRated();
            OpenStorePage();
        }
        else
        {
            feedbackPopup?.SetActive(true);
        }
        ratePopup?.SetActive(false);
    }

    internal static void MarkRated()
    {
        Settings.SetInt(RatedKey, 1);
        Settings.Save();
    }

    private void OpenStorePage()
    {
        if (!storeUrl.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning($"RatePopup: store page '{storeUrl}' is not an https address; not opened.");
            return;
        }
        Links.Open(storeUrl);
    }
}
