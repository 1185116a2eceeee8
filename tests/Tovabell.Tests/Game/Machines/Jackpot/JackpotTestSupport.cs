using System.Numerics;
using Tovabell.Engine;
using Tovabell.Game.Machines.Jackpot;
using Tovabell.Tests.Game.Economy;

namespace Tovabell.Tests.Game.Machines.Jackpot;

/// <summary>
/// The jackpot objects of one machine on a 1920×1080 canvas, laid out as a scene would: four bars
/// with labels and fly targets, fly icon templates, the popup with its total, reward icons, OK
/// and coin burst. Built as one scene (so creation runs after every field is set) and loadable
/// by name, so a reload is a real scene change.
/// </summary>
internal sealed class JackpotRig<TM, TB, TC>
    where TM : JackpotManagerBase<TM, TB, TC>, new()
    where TB : JackpotProgressBarBase<TM, TB, TC>, new()
    where TC : JackpotUIControllerBase<TM, TB, TC>, new()
{
    public static readonly string SceneName = "JackpotRig_" + typeof(TM).Namespace;

    /// <summary>How many fly icons were ever made.</summary>
    public static int iconsMade;

    public static TM Manager => JackpotManagerBase<TM, TB, TC>.instance!;
    public static TC Ui => JackpotUIControllerBase<TM, TB, TC>.instance!;

    public static TB Bar(string tier) => tier switch
    {
        JackpotTiers.Grand => Ui.grandBar!,
        JackpotTiers.Major => Ui.majorBar!,
        JackpotTiers.Minor => Ui.minorBar!,
        _ => Ui.miniBar!,
    };

    public static string Label(string tier) => SceneObject.Find(tier + "Value")!.GetComponent<Text>()!.text;

    /// <summary>The tiers whose reward icon the popup shows.</summary>
    public static string[] IconsShown() => JackpotTiers.All.Where(t => SceneObject.Find(t + "Icon") != null).ToArray();

    public static SceneObject[] FlyIcons() => SceneObject.Find("FlyLayer")!.Children.Where(c => c.Exists()).ToArray();

    /// <summary>Registers the rig's scene; <paramref name="tweak"/> edits the controller as scene data would.</summary>
    public static void Register(Action<TC>? tweak = null)
        => SceneManager.Register(SceneName, () => Build(tweak), ScreenOrientation.LandscapeRight);

    /// <summary>Registers and loads the rig, and runs its first frame.</summary>
    public static void Open(EconomyHost e, Action<TC>? tweak = null)
    {
        Register(tweak);
        e.Host.Load(SceneName);
        e.Host.Step();
    }

    private static void Build(Action<TC>? tweak)
    {
        Screen.SetSize(1920, 1080);
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1920, 1080);
        canvas.AddComponent<Canvas>();
        var balance = Node(canvas, "BalancePanel", new Vector2(-700, 500));
        Node(balance, "CoinsText", Vector2.Zero).AddComponent<CoinsDisplay>();

        var machine = SceneObject.CreateUI("Jackpot", canvas);
        machine.AddComponent<TM>();
        var ui = machine.AddComponent<TC>();
        var bars = new Dictionary<string, TB>();
        foreach (var tier in JackpotTiers.All)
        {
            var frame = Node(canvas, tier + "Bar", new Vector2(-600 + 400 * JackpotTiers.All.ToList().IndexOf(tier), 440));
            var fill = Node(frame, "Fill", Vector2.Zero).AddComponent<Image>();
            fill.type = Image.Type.Filled;
            var bar = frame.AddComponent<TB>();
            bar.symbolName = tier;
            bar.fillImage = fill;
            bars[tier] = bar;
            Node(frame, tier + "Value", Vector2.Zero).AddComponent<Text>();
        }
        ui.grandBar = bars[JackpotTiers.Grand];
        ui.majorBar = bars[JackpotTiers.Major];
        ui.minorBar = bars[JackpotTiers.Minor];
        ui.miniBar = bars[JackpotTiers.Mini];
        Text ValueOf(string tier) => bars[tier].sceneObject.Children.First(c => c.name == tier + "Value").GetComponent<Text>()!;
        ui.grandValueText = ValueOf(JackpotTiers.Grand);
        ui.majorValueText = ValueOf(JackpotTiers.Major);
        ui.minorValueText = ValueOf(JackpotTiers.Minor);
        ui.miniValueText = ValueOf(JackpotTiers.Mini);
        ui.grandTarget = bars[JackpotTiers.Grand].transform;
        ui.majorTarget = bars[JackpotTiers.Major].transform;
        ui.minorTarget = bars[JackpotTiers.Minor].transform;
        ui.miniTarget = bars[JackpotTiers.Mini].transform;
        Blueprint Fly(string tier) => new(tier + "Fly", o =>
        {
            iconsMade++;
            o.rectTransform!.sizeDelta = new Vector2(80, 80);
            o.AddComponent<Image>().raycastTarget = false;
        });
        ui.grandFlyPrefab = Fly(JackpotTiers.Grand);
        ui.majorFlyPrefab = Fly(JackpotTiers.Major);
        ui.minorFlyPrefab = Fly(JackpotTiers.Minor);
        ui.miniFlyPrefab = Fly(JackpotTiers.Mini);
        ui.symbolParents = Node(canvas, "FlyLayer", Vector2.Zero);

        var popup = SceneObject.CreateUI("JackpotPopup", canvas);
        popup.rectTransform!.Stretch(0, 0, 0, 0);
        popup.AddComponent<Image>(); // takes every click meant for the machine beneath
        ui.jackpotPopup = popup;
        SceneObject Icon(string tier) => Node(popup, tier + "Icon", new Vector2(-300 + 200 * JackpotTiers.All.ToList().IndexOf(tier), 100));
        ui.grandRewardIcon = Icon(JackpotTiers.Grand);
        ui.majorRewardIcon = Icon(JackpotTiers.Major);
        ui.minorRewardIcon = Icon(JackpotTiers.Minor);
        ui.miniRewardIcon = Icon(JackpotTiers.Mini);
        ui.popupText = Node(popup, "Total", Vector2.Zero).AddComponent<Text>();
        var ok = Node(popup, "JackpotOk", new Vector2(0, -250));
        ok.AddComponent<Image>();
        ui.okButton = ok.AddComponent<Button>();
        // beside the popup, not in it: the coins fly on after the popup has closed
        var burst = Node(canvas, "JackpotBurst", new Vector2(0, -250)).AddComponent<CoinAnimationHandler>();
        burst.coinPrefab = new Blueprint("BurstCoin", o => o.AddComponent<Image>().raycastTarget = false);
        ui.jackpotOkBtnAnim = burst;
        tweak?.Invoke(ui);
    }

    private static SceneObject Node(SceneObject parent, string name, Vector2 pos)
    {
        var o = SceneObject.CreateUI(name, parent);
        o.rectTransform!.sizeDelta = new Vector2(120, 60);
        o.rectTransform.anchoredPosition = pos;
        return o;
    }
}

/// <summary>Playing a real machine scene through many spins: spin when the button is back, close what a spin opens.</summary>
internal static class MachinePlay
{
    /// <summary>One tap once the button is back (half a second after the last spin), run until the spin has ended.</summary>
    public static void SpinWhenReady(this MachineHost m)
    {
        var machine = m.Machine;
        m.Host.RunUntil(() => machine.spinButton!.interactable && !machine.IsPopupOpen(), 5f, "the spin button");
        m.Host.Click("SpinButton");
        Assert.True(machine.isSpinning, "the tap started a spin");
        m.RunUntilIdle();
    }

    /// <summary>Closes what a spin may open over the machine, except the jackpot popup.</summary>
    public static void ClearPopups(this MachineHost m)
    {
        for (int guard = 0; guard < 5; guard++)
        {
            if (m.Coins.currentWinPopup.Exists())
            {
                m.Host.RunFor(0.8f);
                m.Host.Click("Claim");
                m.Host.RunFor(1.1f);
            }
            else if (m.Shown("StartFreeSpins")) m.Host.Click("StartFreeSpins");
            else if (m.Shown("FreeSpinWinOk"))
            {
                m.Host.RunFor(0.5f);
                m.Host.Click("FreeSpinWinOk");
                m.Host.RunFor(1.1f);
            }
            else return;
        }
    }
}

internal static class JackpotHost
{
    /// <summary>Moves the bet to a step of the table, free of the level's cap.</summary>
    public static void SetBetStep(this EconomyHost e, int step)
    {
        var levels = LevelHandler.Instance;
        LevelHandler.Instance = null;
        while (e.Bets.GetCurrentBetIndex() < step) e.Bets.IncreaseBet();
        while (e.Bets.GetCurrentBetIndex() > step) e.Bets.DecreaseBet();
        LevelHandler.Instance = levels;
    }
}
