using Tovabell.Engine;

/// <summary>A scene's bet bar: binds its text and its raise, lower and max buttons to the bet manager.</summary>
public class BetHandler : Component
{
    public Text? betTxt;
    public Button? increaseBetBtn;
    public Button? decreaseBetBtn;
    public Button? maxBetBtn;

    public override void Start()
    {
        var bets = BetManager.instance;
        if (!bets.Exists())
        {
            Log.Warning($"BetHandler on '{name}': no bet manager is running; the bet bar stays idle.");
            return;
        }
        bets.betText = betTxt;
        increaseBetBtn?.onClick.AddListener(bets.IncreaseBet);
        decreaseBetBtn?.onClick.AddListener(bets.DecreaseBet);
        maxBetBtn?.onClick.AddListener(bets.SetMaxBetForCurrentLevel);
        bets.UpdateBetText();
    }
}
