using Tovabell.Engine;
using Tovabell.Services;

/// <summary>The share bridge: the invitation text with the store link, handed to the share flow.</summary>
public class ShareApp : Component
{
    public static ShareApp? _instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
    private static readonly PerWorld<ShareApp?> _instanceSlot = new();


    public string subject = "";
    public string body = "";

    public override void Start()
    {
        _instance = this;
        subject = StoreListing.productName;
        body = "Hey..! Spin smart, win big – Try it now! @ " + StoreListing.detailsPageLink;
    }

    public void ShareText()
    {
        Log.Info("sharing pop up");
        Share.SendText(subject, body);
    }
}
