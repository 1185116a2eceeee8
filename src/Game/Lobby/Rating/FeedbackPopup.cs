using System.Net;
using Tovabell.Engine;
using Tovabell.Services;

/// <summary>Composes a feedback mail to the game's feedback addresses in the player's mail app.</summary>
public class FeedbackPopup : Component
{
    public const string Subject = "Tovabell Feedback";

    public InputField? feedbackInput;
    public string[] feedbackEmails = [];

    public void OnSubmitFeedback()
    {
        var text = (feedbackInput?.text ?? "").Trim();
        if (text.Length == 0)
        {
            Log.Info("Please enter feedback before submitting.");
            return;
        }
        var subject = EscapeURL(Subject);
        var body = EscapeURL(text);
        var recipients = string.Join(",", feedbackEmails.Where(e => !string.IsNullOrWhiteSpace(e)).Select(e => e.Trim()));
        Links.Open("mailto:" + recipients + "?subject=" + subject + "&body=" + body);
        RatePopup.MarkRated();
        sceneObject.SetActive(false);
    }

    /// <summary>Form-data escaping (UTF-8, percent escapes) with spaces as %20, as mail apps expect.</summary>
    public static string EscapeURL(string? text) =>
        (WebUtility.UrlEncode(text ?? "") ?? "").Replace("+", "%20");
}
