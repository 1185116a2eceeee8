/*
 * Checks the rating popup and the feedback popup it opens: which buttons a star offers, when the
 * store page or a mail link is launched, and when the "Rated" setting is written. The constructor
 * builds both from the template and replaces the link launcher with one that records each target
 * in a list, so no browser or mail program starts. Star arguments are zero-based: index 4 means
 * five stars.
 */
using System.Diagnostics;
using Tovabell.Content.Templates;
using Tovabell.Engine;
using Tovabell.Services;
using Tovabell.Tests.Game.Economy;

namespace Tovabell.Tests.Game.Lobby.Rating;

public class RatePopupTests : IDisposable
{
    private readonly EconomyHost _env = new();
    private readonly List<string> _opened = new();
    private readonly RatePopup _rate;
    private readonly FeedbackPopup _feedback;

    public RatePopupTests()
    {
        // Single throws unless the launch has exactly one argument, so a link split into several
        // would fail the test. Returning true reports a successful launch.
        Links.Launcher = psi => { _opened.Add(psi.ArgumentList.Single()); return true; };
        var root = SceneObject.Instantiate(RatePopupTemplate.Blueprint);
        _env.Host.Step();
        _rate = root.GetComponent<RatePopup>()!;
        _feedback = _rate.feedbackPopup!.GetComponent<FeedbackPopup>()!;
    }

    public void Dispose() => _env.Dispose();

    private int Filled => _rate.starImages.Count(s => s.sprite == _rate.starFilled);

    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(2, 3, false)]
    [InlineData(3, 4, true)]
    [InlineData(4, 5, true)]
    public void Tapping_a_star_fills_up_to_it_and_offers_rate_or_feedback(int index, int filled, bool rateOffered)
    {
        // All five stars are filled first, so tapping a lower one must also empty those above it.
        // The rate button begins at index 3, four stars.
        _rate.OnStarClicked(4);
        _rate.OnStarClicked(index);
        Assert.Equal(filled, Filled);
        Assert.Equal(rateOffered, _rate.rateitBtn!.activeSelf);
        Assert.Equal(!rateOffered, _rate.feedbackBtn!.activeSelf);
        Assert.False(_rate.tapHereObj!.activeSelf);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void A_star_that_does_not_exist_changes_nothing(int index)
    {
        _rate.OnStarClicked(index);
        // -1 is the value for no selection, so a rejected tap leaves the popup as it was opened.
        Assert.Equal(-1, _rate.selectedStars);
        Assert.Equal(0, Filled);
        Assert.True(_rate.tapHereObj!.activeSelf);
    }

    [Fact]
    public void Submit_without_a_star_only_logs()
    {
        _rate.OnSubmitClicked();
        Assert.True(_env.Logged(" Please select a rating first."));
        Assert.True(_rate.ratePopup!.activeSelf);
        Assert.False(_rate.feedbackPopup!.activeSelf);
        Assert.Empty(_opened);
    }

    /// <summary>
    /// Submit is stricter than the buttons: four stars offer the rate button when tapped, yet
    /// Submit sends them to feedback and leaves "Rated" at 0.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void Submit_sends_five_stars_to_the_store_and_four_to_feedback(int index, bool store)
    {
        _rate.OnStarClicked(index);
        _rate.OnSubmitClicked();
        Assert.False(_rate.ratePopup!.activeSelf);
        Assert.Equal(!store, _rate.feedbackPopup!.activeSelf);
        Assert.Equal(store ? 1 : 0, Settings.GetInt("Rated"));
        Assert.Equal(store ? new[] { RatePopupTemplate.StoreUrl } : [], _opened);
    }

    [Fact]
    public void Rate_it_marks_rated_and_opens_the_store_page()
    {
        _rate.OnStarClicked(3);
        _rate.RateItBtn();
        Assert.Equal(1, Settings.GetInt("Rated"));
        Assert.Equal(new[] { RatePopupTemplate.StoreUrl }, _opened);
        Assert.False(_rate.ratePopup!.activeSelf);
    }

    [Fact]
    public void Feedback_composes_a_mail_to_every_address()
    {
        _rate.OnStarClicked(1);
        _rate.FeedbackBtn();
        Assert.True(_feedback.sceneObject.activeSelf);
        _feedback.feedbackEmails = ["a@tovabell.example", "b@tovabell.example"];
        _feedback.feedbackInput!.text = "  too slow \n";
        _feedback.OnSubmitFeedback();
        // The text is trimmed before escaping, so neither the outer spaces nor the line break
        // reach the body, and the addresses are joined by a comma.
        Assert.Equal(new[] { "mailto:a@tovabell.example,b@tovabell.example?subject=Tovabell%20Feedback&body=too%20slow" }, _opened);
        Assert.Equal(1, Settings.GetInt("Rated"));
        Assert.False(_feedback.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   \t ")]
    public void Blank_feedback_sends_nothing(string text)
    {
        _rate.FeedbackBtn();
        _feedback.feedbackInput!.text = text;
        _feedback.OnSubmitFeedback();
        Assert.Empty(_opened);
        // Blank input must not count as rated, and the popup stays open for another try.
        Assert.Equal(0, Settings.GetInt("Rated"));
        Assert.True(_feedback.sceneObject.activeSelf);
        Assert.True(_env.Logged("Please enter feedback before submitting."));
    }

    /// <summary>
    /// A raw &amp; would start a new field of the link, so it becomes %26. Other characters are
    /// escaped as their UTF-8 bytes: ü gives two, the emoji four. Null gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("Tovabell Feedback", "Tovabell%20Feedback")]
    [InlineData("1+1=2 & more?", "1%2B1%3D2%20%26%20more%3F")]
    [InlineData("süß 😀", "s%C3%BC%C3%9F%20%F0%9F%98%80")]
    [InlineData("a\nb", "a%0Ab")]
    [InlineData(null, "")]
    public void Escaping_keeps_a_mail_link_in_one_piece(string? text, string escaped) =>
        Assert.Equal(escaped, FeedbackPopup.EscapeURL(text));
}
